/*
 * Checks how X display names split into host and display number, and which are refused.
 */
using Tilewright.Hosting;

namespace Tilewright.Tests.Cli;

public class DisplayProbeTests
{
    /// <summary>
    /// Display n listens on TCP port 6000 + n, so 59535 is the last that fits: 6000 + 59535 =
    /// 65535.
    /// </summary>
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData("unix:1", true, "unix", 1)]
    [InlineData("localhost:10.0", true, "localhost", 10)]
    [InlineData("[::1]:2", true, "[::1]", 2)]
    [InlineData("host:59535", true, "host", 59535)]
    // Its port would be past 65535: refused here rather than thrown by the socket.
    [InlineData("host:99999", false, "host", 0)]
    [InlineData("host:2147483647", false, "host", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData(":-1", false, "", 0)]
    [InlineData("nocolon", false, "", 0)]
    public void Display_names_parse_only_to_a_reachable_number(string display, bool ok, string host, int number)
    {
        Assert.Equal(ok, DisplayProbe.TryParse(display, out var parsedHost, out int parsedNumber));
        // For refused names the host and number columns are not compared.
        if (ok)
        {
            Assert.Equal(host, parsedHost);
            Assert.Equal(number, parsedNumber);
        }
    }
}
