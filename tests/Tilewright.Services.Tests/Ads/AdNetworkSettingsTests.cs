/*
 * Pins how AdNetworkSettings.Parse turns one line of text into settings and how it turns down a
 * malformed one. The first test compares the parsed values as one tuple, then a short text with
 * the defaults. The second takes a bad text and part of the expected reason from each row and
 * checks the exception's message.
 */
using Tilewright.Services.Ads;

namespace Tilewright.Services.Tests;

public sealed class AdNetworkSettingsTests
{
    [Fact]
    public void Every_setting_is_read_from_one_comma_separated_text()
    {
        // The blank before latency is deliberate: a space after a comma must not become part of
        // the name. The bare names fail-init and offline are flags and read as true.
        var s = AdNetworkSettings.Parse("fill=0.7, latency=2,fail-init,fail-load=0.2,fail-show=0.1,close-early=0.3,duplicate-reward=0.25,offline,video=6,close-after=1.5,show=rewarded");
        Assert.Equal(
            (0.7, 2.0, true, 0.2, 0.1, 0.3, 0.25, true, 6.0, 1.5, AdPreview.Rewarded),
            (s.Fill, s.LatencySeconds, s.FailInit, s.FailLoad, s.FailShow, s.CloseEarly, s.DuplicateReward, s.Offline, s.RewardedSeconds, s.InterstitialCloseSeconds, s.Show));
        // Holds only while the default fill is 0.9 and settings left out keep their defaults.
        Assert.Equal(AdNetworkSettings.Default, AdNetworkSettings.Parse("fill=0.9"));
    }

    /// <summary>
    /// In the row "fill=0,5" the comma ends the setting, so fill=0 is accepted and the reason is
    /// about '5'.
    /// </summary>
    [Theory]
    [InlineData("fill=1.5", "fill must be a chance from 0 to 1")]
    [InlineData("fill=-0.1", "fill must be a chance from 0 to 1, not '-0.1'")]
    [InlineData("latency=-2", "latency must be seconds from 0 to 60, not '-2'")]
    [InlineData("fill=0.1,fill=0.9", "fill is given twice")]
    [InlineData("offline,offline", "offline is given twice")]
    [InlineData("fill=NaN", "fill must be a number")]
    [InlineData("fill=0,5", "unknown setting '5'")]
    [InlineData("fill", "fill needs a value")]
    [InlineData("latency=61", "latency must be seconds from 0 to 60")]
    [InlineData("video=0", "video must be seconds from 1 to 60")]
    [InlineData("offline=yes", "offline takes no value")]
    [InlineData("show=movie", "show must be interstitial, rewarded or banner")]
    [InlineData("fill=0.5,,offline", "empty setting")]
    [InlineData("", "empty setting")]
    [InlineData("speed=2", "unknown setting 'speed'")]
    public void A_bad_setting_is_refused_with_a_one_line_reason(string text, string reason)
    {
        var e = Assert.Throws<FormatException>(() => AdNetworkSettings.Parse(text));
        // A row may give just a part of the message, hence Contains.
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
