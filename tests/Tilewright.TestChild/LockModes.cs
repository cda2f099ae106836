using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.TestChild;

/// <summary>Data directory lock from another process.</summary>
internal static class LockModes
{
    public const int Busy = 3;

    /// <summary><c>lock-hold DIR</c>: takes the lock, prints "locked", holds it until standard input closes or gives a line.</summary>
    public static int Hold(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: lock-hold DIR");
            return Program.UsageError;
        }

        if (!DataDirectoryLock.TryAcquire(args[0], out var held))
        {
            Console.WriteLine("busy");
            return Busy;
        }

        using (held)
        {
            Console.WriteLine("locked");
            Console.In.ReadLine();
        }

        Console.WriteLine("released");
        return 0;
    }

    /// <summary><c>lock-try DIR</c>: prints "acquired" (and releases) or "busy PID" with the holder's pid.</summary>
    public static int Try(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: lock-try DIR");
            return Program.UsageError;
        }

        if (DataDirectoryLock.TryAcquire(args[0], out var held))
        {
            held.Dispose();
            Console.WriteLine("acquired");
            return 0;
        }

        var pid = DataDirectoryLock.ReadHolderPid(args[0]);
        Console.WriteLine($"busy {pid?.ToString(CultureInfo.InvariantCulture) ?? "?"}");
        return Busy;
    }
}
