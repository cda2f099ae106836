using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tilewright.Hosting;

/// <summary>
/// Tells whether an X display can be reached before the window library is asked to open one:
/// with no server behind DISPLAY it kills the process instead of reporting an error.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Display n of a remote host listens on TCP port 6000 + n.</summary>
    private const int TcpBasePort = 6000;

    /// <summary>The largest display number whose port exists.</summary>
    internal const int MaxDisplayNumber = IPEndPoint.MaxPort - TcpBasePort;

    /// <summary>What a game run without a display can do instead; appended to the problem.</summary>
    public const string GameAdvice = " Run with --headless, or under xvfb-run -a.";

    public static bool TryFindDisplay(out string problem, string advice = GameAdvice)
    {
        if (!OperatingSystem.IsLinux())
        {
            problem = "";
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "no display: DISPLAY is not set." + advice;
            return false;
        }
        if (!TryParse(display, out var host, out int number))
        {
            problem = $"no display: DISPLAY '{display}' is not of the form [host]:number.";
            return false;
        }
        bool reachable = host.Length == 0 || host == "unix"
            ? CanConnectUnix($"/tmp/.X11-unix/X{number}")
            : CanConnectTcp(host, TcpBasePort + number);
        problem = reachable ? "" : $"no display: no X server answers on DISPLAY '{display}'." + advice;
        return reachable;
    }

    /// <summary>
    /// The out values count only when this returns true: `host` may already be set when the number
    /// turns out to be bad.
    /// </summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        // The last colon separates the number, so a host that itself contains colons stays whole.
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        host = display[..colon];
        var rest = display[(colon + 1)..];
        // A screen suffix is dropped, since it plays no part in the address: "0.1" becomes "0".
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        // The upper limit, 65535 - 6000 = 59535, keeps the later port sum within the valid range.
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number <= MaxDisplayNumber;
    }

    private static bool CanConnectUnix(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        if (UnixSocket.TryConnect(path) is { } connected)
        {
            return connected;
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool CanConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            // Blocks for at most two seconds, then treats silence as unreachable. A connection
            // that fails sooner, such as a refused one, makes `Wait` throw an
            // `AggregateException`, hence the second catch.
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    /// <summary>
    /// The local probe straight through libc: the first use of the runtime's sockets costs the
    /// start-up 10-20 ms before the window can be asked for, a connect and a close cost nothing.
    /// </summary>
    private static class UnixSocket
    {
        private const int AfUnix = 1;
        private const int SockStream = 1;
        private const int PathCapacity = 108;

        /// <summary>True or false when libc answered; null when it could not be asked (the managed socket decides).</summary>
        public static bool? TryConnect(string path)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path);
            if (!OperatingSystem.IsLinux() || bytes.Length >= PathCapacity)
            {
                return null;
            }
            try
            {
                int fd = socket(AfUnix, SockStream, 0);
                if (fd < 0)
                {
                    return null;
                }
                try
                {
                    // struct sockaddr_un: a 16-bit family, then the path, NUL-terminated.
                    var address = new byte[2 + PathCapacity];
                    BitConverter.TryWriteBytes(address.AsSpan(0, 2), (ushort)AfUnix);
                    bytes.CopyTo(address, 2);
                    return connect(fd, address, 2 + bytes.Length + 1) == 0;
                }
                finally
                {
                    _ = close(fd);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
        [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
        private static extern int socket(int domain, int type, int protocol);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
        [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
        private static extern int connect(int fd, byte[] address, int length);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
        [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
        private static extern int close(int fd);
    }
}
