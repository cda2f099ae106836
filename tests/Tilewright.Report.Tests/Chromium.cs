namespace Tilewright.Report.Tests;

/// <summary>
/// The system's Chromium (Debian's `chromium` package), which the browser tests drive; they never
/// download a browser of their own. TILEWRIGHT_CHROMIUM names another binary.
/// </summary>
internal static class Chromium
{
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        string? chosen = Environment.GetEnvironmentVariable("TILEWRIGHT_CHROMIUM");
        if (!string.IsNullOrEmpty(chosen))
        {
            return File.Exists(chosen) ? chosen : null;
        }
        // The binary itself rather than /usr/bin/chromium, a shell script that adds flags of its own.
        string[] known = ["/usr/lib/chromium/chromium", "/usr/bin/chromium", "/usr/bin/chromium-browser"];
        return known.FirstOrDefault(File.Exists);
    }
}

/// <summary>A test that needs Chromium: skipped, not failed, on a machine without one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path is null)
        {
            Skip = "no Chromium installed (apt-get install chromium; .ci/run does)";
        }
    }
}
