namespace Tilewright.Bench;
public static class TmpBench
{
    public static IEnumerable<BenchFigure> Run()
    {
        using var dir = new BenchDirectory("tmp");
        using var store = new Tilewright.Engine.SqlitePreferenceStore(Path.Combine(dir.Path, "prefs.db"));
        int n = 0;
        string[] texts = ["On", "Off", ""];
        yield return new("tmp.int", Measure.AllocatedBytesPerCall(() => { store.SetInt("Money", n++); store.CommitFrame(); }, 320), "B");
        yield return new("tmp.float", Measure.AllocatedBytesPerCall(() => { store.SetFloat("F", n++); store.CommitFrame(); }, 320), "B");
        yield return new("tmp.string", Measure.AllocatedBytesPerCall(() => { store.SetString("S", texts[n++ % 3]); store.CommitFrame(); }, 320), "B");
        yield return new("tmp.delete", Measure.AllocatedBytesPerCall(() => { store.SetInt("D", n++); store.CommitFrame(); store.DeleteKey("D"); store.CommitFrame(); }, 320), "B");
    }
}
