namespace Tilewright.Bench;

/// <summary>A scratch data directory of its own, removed afterwards.</summary>
internal sealed class BenchDirectory(string name) : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tw-bench-" + name + "-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
