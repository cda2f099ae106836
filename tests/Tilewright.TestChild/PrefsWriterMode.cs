using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.TestChild;

/// <summary>
/// <c>prefs-writer DBPATH [FRAMES]</c>: frame after frame sets "Counter" = i and "k{i}" = i and
/// commits, printing "committed i" once the commit returned. Continues after the stored Counter,
/// so a store can be written, killed and written again. Without FRAMES it runs until killed.
/// </summary>
internal static class PrefsWriterMode
{
    public static int Run(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: prefs-writer DBPATH [FRAMES]");
            return Program.UsageError;
        }

        var frames = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
        using var store = new SqlitePreferenceStore(args[0]);
        var first = store.GetInt("Counter", -1) + 1;
        Console.WriteLine($"ready {first.ToString(CultureInfo.InvariantCulture)}");
        for (var i = first; i - first < frames; i++)
        {
            store.SetInt("Counter", i);
            store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
            store.CommitFrame();
            Console.WriteLine($"committed {i.ToString(CultureInfo.InvariantCulture)}");
        }

        return 0;
    }
}
