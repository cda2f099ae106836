/*
 * Pins the edges of the accepted window sizes and render scales by parsing a text and expecting
 * its value together with a null error.
 */
using Tilewright.Cli;

namespace Tilewright.Tests.Cli;

public class WindowArgumentsTests
{
    /// <summary>
    /// Either case of the separator is taken, and so are the end values 240 and 16384 themselves.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("240x240", 240, 240)]
    [InlineData("16384x16384", 16384, 16384)]
    public void WindowSizes_AtAndInsideTheLimits_AreTaken(string text, int width, int height)
    {
        Assert.Equal((width, height), WindowArguments.TryParseSize(text, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("0.75", 0.75f)]
    [InlineData("1", 1f)]
    public void RenderScales_FromHalfToWhole_AreTaken(string text, float scale)
    {
        Assert.Equal(scale, WindowArguments.TryParseRenderScale(text, out var error));
        Assert.Null(error);
    }
}
