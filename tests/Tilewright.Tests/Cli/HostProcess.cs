/*
 * Launches the built game through dotnet as a child process with both outputs redirected. Start
 * hands back the live process, which its caller must end and dispose, while Run waits for the exit
 * and returns the code with the collected text.
 */
using System.Diagnostics;

namespace Tilewright.Tests.Cli;

/// <summary>Runs the built game as a child process, with the environment a test chooses.</summary>
internal static class HostProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "tilewright.dll");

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
        // Runs last, so the callback sees the whole command and can put a wrapper in front of it.
        configure?.Invoke(info);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
    }

    /// <summary>Starts the game through <c>env --default-signal</c>, so it gets no signal ignored by whoever started the tests.</summary>
    public static void WithDefaultSignals(ProcessStartInfo info)
    {
        // Each insert goes to the front, which gives env --default-signal dotnet tilewright.dll,
        // then the game's arguments.
        info.ArgumentList.Insert(0, info.FileName);
        info.ArgumentList.Insert(0, "--default-signal");
        info.FileName = "env";
    }

    public static (int Exit, string Out, string Err) Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        using var p = Start(args, configure);
        // Both pipes are drained during the wait: a full one would block the game's writes until
        // the timeout.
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
