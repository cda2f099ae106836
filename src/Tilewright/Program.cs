namespace Tilewright;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("tilewright");
        return args.Length == 0 ? 0 : 0;
    }
}
