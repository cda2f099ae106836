using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Tilewright.TestChild;

/// <summary>
/// Starts this assembly as a child process (<c>dotnet Tilewright.TestChild.dll MODE ARGS</c>) and
/// follows its output line by line. Test projects reference the project, so the dll sits in
/// their output folder next to the test assembly.
/// </summary>
public sealed class TestChildProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    private readonly StringBuilder transcript = new();
    private readonly Lock gate = new();

    private TestChildProcess(Process process)
    {
        this.process = process;
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Standard input of the child (modes that wait read it).</summary>
    public StreamWriter Input => process.StandardInput;

    /// <summary>Everything the child printed so far, both streams, for failure messages.</summary>
    public string Transcript
    {
        get
        {
            lock (gate)
            {
                return transcript.ToString();
            }
        }
    }

    public static TestChildProcess Start(string mode, params string[] args)
    {
        var dll = typeof(TestChildProcess).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(mode);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var child = new TestChildProcess(process);
        process.OutputDataReceived += (_, e) => child.OnLine(e.Data, isError: false);
        process.ErrorDataReceived += (_, e) => child.OnLine(e.Data, isError: true);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>
    /// Returns the next output line that satisfies <paramref name="match"/>, skipping others;
    /// throws TimeoutException (with the transcript) when none comes in time or the child ends.
    /// </summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(match);
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var left = timeout - deadline.Elapsed;
            if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left))
            {
                throw new TimeoutException($"Child process gave no matching line in {timeout}. Output:{Environment.NewLine}{Transcript}");
            }

            if (match(line))
            {
                return line;
            }
        }
    }

    /// <summary>Output lines not yet taken by <see cref="WaitForLine"/>; after the child exited, all of them.</summary>
    public IReadOnlyList<string> RemainingLines()
    {
        var rest = new List<string>();
        while (lines.TryTake(out var line))
        {
            rest.Add(line);
        }

        return rest;
    }

    /// <summary>Kills the child with SIGKILL (no chance to clean up) and waits until it is gone.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Waits for the child to end and returns its exit code; throws TimeoutException if it does not.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            throw new TimeoutException($"Child process did not exit in {timeout}. Output:{Environment.NewLine}{Transcript}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped.
        }

        process.Dispose();
        lines.Dispose();
    }

    private void OnLine(string? line, bool isError)
    {
        if (line is null)
        {
            if (!isError)
            {
                lines.CompleteAdding();
            }

            return;
        }

        lock (gate)
        {
            transcript.Append(isError ? "err: " : "out: ").AppendLine(line);
        }

        if (!isError && !lines.IsAddingCompleted)
        {
            lines.Add(line);
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        return "dotnet";
    }
}
