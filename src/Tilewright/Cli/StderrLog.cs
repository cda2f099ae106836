using Tilewright.Engine;

namespace Tilewright.Cli;

/// <summary>
/// The log of a tester verb: what a store mended while opening (a damaged file moved aside, an
/// unreadable entry) is printed, one line each. Muted once the verb reports its own outcome.
/// </summary>
internal sealed class StderrLog(TextWriter stderr) : ILog
{
    public bool Muted { get; set; }

    public void Info(string message)
    {
    }

    public void Warning(string message) => Write(message);

    public void Error(string message) => Write(message);

    private void Write(string message)
    {
        if (!Muted)
        {
            stderr.WriteLine("tilewright: " + message.ReplaceLineEndings(" "));
        }
    }
}
