using Tilewright.Engine;

namespace Tilewright.Services.Tests;

/// <summary>Collects log lines as "I text", "W text", "E text".</summary>
internal sealed class ListLog : ILog
{
    public List<string> Lines { get; } = [];

    public void Info(string message) => Lines.Add("I " + message);

    public void Warning(string message) => Lines.Add("W " + message);

    public void Error(string message) => Lines.Add("E " + message);
}
