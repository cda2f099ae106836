/*
 * Starts the game's dll under `dotnet` with both output streams redirected; Run builds on Start
 * and adds reading, a time limit and cleanup.
 */
using System.Diagnostics;

namespace Tilewright.Tests.Cli;

/// <summary>Runs the built game as a child process, with the environment a test chooses.</summary>
internal static class HostProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "tilewright.dll");

    /// <summary>
    /// The caller must dispose the process and read both streams.
    /// </summary>
    public static Process Start(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // Runs after the arguments are complete, so a test can put another program in front of
        // them.
        configure?.Invoke(info);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
    }

    public static (int Exit, string Out, string Err) Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        using var p = Start(args, configure);
        // Both reads begin before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
