using Tilewright.Engine;

namespace Tilewright.TestChild;

/// <summary><c>read-bounded PATH</c>: prints what <see cref="DataFile.ReadBounded"/> says of PATH ("missing", "read N bytes" or its problem), for a test that needs another user.</summary>
internal static class ReadBoundedMode
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: read-bounded PATH");
            return Program.UsageError;
        }
        var read = DataFile.ReadBounded(args[0], 64);
        Console.WriteLine(read.IsMissing ? "missing" : read.Problem ?? "read " + read.Bytes!.Length);
        return 0;
    }
}
