/*
 * Makes the two window options and the parsing behind them. The TryParse methods hold the rules
 * and return null with an error in words; they know nothing of the command-line library. ParseSize
 * and ParseRenderScale connect them to it by taking the single token and putting the error on the
 * parse result. Each call makes a new option object, so a verb must keep the one it adds in order
 * to read its value.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tilewright.Engine.Raylib;
using Tilewright.Hosting;

namespace Tilewright.Cli;

/// <summary>The window's options: --window WxH and --render-scale.</summary>
internal static class WindowArguments
{
    public static Option<(int Width, int Height)?> WindowOption() => new("--window")
    {
        Description = string.Create(CultureInfo.InvariantCulture,
            $"Open the window at this size, WIDTHxHEIGHT in pixels (e.g. 1280x720; each {RaylibWindow.MinWidth} to {WindowRecord.MaxSide}). Default: as it was last closed, else 540x960."),
        CustomParser = ParseSize,
    };

    public static Option<float?> RenderScaleOption() => new("--render-scale")
    {
        Description = "Render the 3D view at this share of the window's resolution, 0.5 to 1 (the UI stays sharp). "
            + "Default: 1, stepping down towards 0.5 while frames run slower than 60 a second and back up when they keep up.",
        CustomParser = ParseRenderScale,
    };

    /// <summary>"1280x720" (or "1280X720"); null with an error in words for anything else.</summary>
    public static (int Width, int Height)? TryParseSize(string text, out string? error)
    {
        // Exactly two parts are needed, so 1280x720x2 is refused. NumberStyles.None allows digits
        // alone: a sign, a space or a number too large for an int ends in the format error at the
        // bottom.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Well-formed sizes outside the limits get their own message. Width and height have
            // separate minimums but share one maximum.
            if (w >= RaylibWindow.MinWidth && h >= RaylibWindow.MinHeight && w <= WindowRecord.MaxSide && h <= WindowRecord.MaxSide)
            {
                error = null;
                return (w, h);
            }
            error = string.Create(CultureInfo.InvariantCulture,
                $"--window {w}x{h} is outside {RaylibWindow.MinWidth}x{RaylibWindow.MinHeight} to {WindowRecord.MaxSide}x{WindowRecord.MaxSide}");
            return null;
        }
        error = $"--window needs WIDTHxHEIGHT in pixels, e.g. 1280x720, not {CliText.Quote(text)}";
        return null;
    }

    /// <summary>
    /// AllowDecimalPoint takes 0.75 but no sign, space or exponent, and NaN fails both comparisons.
    /// The limits tested are constants while the message spells out 0.5 and 1, so they must be
    /// changed together.
    /// </summary>
    public static float? TryParseRenderScale(string text, out string? error)
    {
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float scale)
            && scale >= RaylibWindowOptions.MinRenderScale && scale <= RaylibWindowOptions.MaxRenderScale)
        {
            error = null;
            return scale;
        }
        error = $"--render-scale needs a number from 0.5 to 1, not {CliText.Quote(text)}";
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var size = TryParseSize(result.Tokens.Count == 1 ? result.Tokens[0].Value : "", out var error);
        // An error on the result makes the command line invalid, so the verb's action does not run
        // with the null size.
        if (error is not null)
        {
            result.AddError(error);
        }
        return size;
    }

    private static float? ParseRenderScale(ArgumentResult result)
    {
        var scale = TryParseRenderScale(result.Tokens.Count == 1 ? result.Tokens[0].Value : "", out var error);
        if (error is not null)
        {
            result.AddError(error);
        }
        // After an error the scale returned does not matter, because the command will not run;
        // null is left to mean that the option was not given.
        return scale ?? RaylibWindowOptions.MaxRenderScale;
    }
}
