using System.Globalization;

namespace Tilewright.Services.Ads;

/// <summary>Which ad the simulated network asks for by itself as soon as it can, to look at one.</summary>
public enum AdPreview
{
    None,
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>
/// How the simulated ad network behaves: latency, fill, the faults it shows and a preview ad.
/// Written on the command line as comma-separated settings, e.g.
/// <c>fill=0.7,latency=2,fail-init,fail-load=0.2,fail-show=0.1,close-early=0.3,duplicate-reward=0.2,offline</c>.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Chance that a load finds an ad (0..1).</summary>
    public double Fill { get; init; } = 0.9;

    /// <summary>Seconds from a start or load request to its outcome.</summary>
    public double LatencySeconds { get; init; } = 1.0;

    /// <summary>The start-up fails.</summary>
    public bool FailInit { get; init; }

    /// <summary>Chance that a load fails with a server error (before the fill is decided).</summary>
    public double FailLoad { get; init; }

    /// <summary>Chance that showing a loaded ad fails.</summary>
    public double FailShow { get; init; }

    /// <summary>Chance that a viewer playing on their own closes a rewarded video before its end.</summary>
    public double CloseEarly { get; init; }

    /// <summary>Chance that a reward is reported a second time, after the close.</summary>
    public double DuplicateReward { get; init; }

    /// <summary>No connection: the start-up and every load fail.</summary>
    public bool Offline { get; init; }

    /// <summary>An ad the network requests and shows by itself as soon as it can.</summary>
    public AdPreview Show { get; init; }

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseSeconds { get; init; } = 3.0;

    /// <summary>Length of a rewarded video, in seconds.</summary>
    public double RewardedSeconds { get; init; } = 10.0;

    public static AdNetworkSettings Default { get; } = new();

    /// <summary>Every setting with its form, for help texts and errors.</summary>
    public const string Help =
        "fill=P, latency=S, fail-init, fail-load=P, fail-show=P, close-early=P, duplicate-reward=P, offline, " +
        "video=S, close-after=S, show=interstitial|rewarded|banner (P a chance 0..1, S seconds 0..60, video=S 1..60)";

    /// <summary>Parses the settings text; a bad one throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static AdNetworkSettings Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var settings = new AdNetworkSettings();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (raw.Length == 0)
            {
                throw new FormatException("empty setting in '" + text + "'");
            }
            int eq = raw.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? raw : raw[..eq].Trim();
            string? value = eq < 0 ? null : raw[(eq + 1)..].Trim();
            if (!seen.Add(name))
            {
                // fill=0.1,fill=0.9 would silently keep the last: say which one is meant instead.
                throw new FormatException(name + " is given twice; give each setting once");
            }
            settings = name switch
            {
                "fill" => settings with { Fill = Chance(name, value) },
                "latency" => settings with { LatencySeconds = Seconds(name, value) },
                "fail-init" => settings with { FailInit = Flag(name, value) },
                "fail-load" => settings with { FailLoad = Chance(name, value) },
                "fail-show" => settings with { FailShow = Chance(name, value) },
                "close-early" => settings with { CloseEarly = Chance(name, value) },
                "duplicate-reward" => settings with { DuplicateReward = Chance(name, value) },
                "offline" => settings with { Offline = Flag(name, value) },
                "video" => settings with { RewardedSeconds = Seconds(name, value, minimum: 1) },
                "close-after" => settings with { InterstitialCloseSeconds = Seconds(name, value) },
                "show" => settings with { Show = Preview(value) },
                _ => throw new FormatException("unknown setting '" + name + "' (settings: " + Help + ")"),
            };
        }
        return settings;
    }

    private static double Chance(string name, string? value)
    {
        double p = Number(name, value);
        return p is >= 0 and <= 1 ? p : throw new FormatException(name + " must be a chance from 0 to 1, not '" + value + "'");
    }

    private static double Seconds(string name, string? value, double minimum = 0)
    {
        double s = Number(name, value);
        return s >= minimum && s <= 60
            ? s
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} must be seconds from {minimum} to 60, not '{value}'"));
    }

    private static double Number(string name, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw new FormatException(name + " needs a value, as in " + name + "=0.5");
        }
        // A sign is read so that -0.1 is refused for its range, not as if it were no number.
        return double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            ? d
            : throw new FormatException(name + " must be a number, not '" + value + "'");
    }

    private static bool Flag(string name, string? value) => value is null
        ? true
        : throw new FormatException(name + " takes no value");

    private static AdPreview Preview(string? value) => value switch
    {
        "interstitial" => AdPreview.Interstitial,
        "rewarded" => AdPreview.Rewarded,
        "banner" => AdPreview.Banner,
        _ => throw new FormatException("show must be interstitial, rewarded or banner, not '" + value + "'"),
    };
}
