/*
 * Checks the device-facing helpers of the SDK on a StartupRig with a scripted device: the
 * advertising identifier lookup, the log of installed packages and the panel of the internet
 * checker. The first is called directly and the second runs as part of Start. The panel tests step
 * frames after Start, because hiding the panel is the work of a later frame.
 */
using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.SdkStart;

[Collection(Analytics.SdkSingletonsCollection.Name)]
public sealed class DeviceAndGateTests
{
    private const string IdError = "error TOLVANESDK Failed to retrieve Android advertising ID: ";

    public static TheoryData<string, string?, string?> AdvertisingIds => new()
    {
        // case, identifier returned, error line after the prefix (null: none)
        { "answers", "38400000-8cf0-11bd-b23e-10b96e40000d", null },
        { "raises", null, "no play services" },
        { "returns none", null, "the advertising-identifier service returned no identifier" },
        { "desktop", null, null },
    };

    [Theory]
    [MemberData(nameof(AdvertisingIds))]
    public void The_advertising_identifier_or_one_error_line_and_none(string variant, string? expected, string? error)
    {
        using var rig = new StartupRig();
        // With no such service, null is the normal result and nothing is logged. "returns none"
        // also gives null, but from a service that exists, and that counts as an error.
        rig.Device.HasAdvertisingIdService = variant != "desktop";
        rig.Device.AdvertisingId = variant == "answers" ? expected : null;
        rig.Device.AdvertisingIdError = variant == "raises" ? new DeviceBridgeException("no play services") : null;
        // Lines logged while the rig was built are counted here and skipped below, so the
        // comparison sees just what the lookup writes.
        int lines = rig.Sdk.Log.Lines.Count;

        Assert.Equal(expected, Utils.GetAdvertisingID(rig.World));
        Assert.Equal(error is null ? [] : [IdError + error], rig.Sdk.Log.Lines.Skip(lines));
    }

    [Theory]
    [InlineData("")]
    [InlineData("com.example.mail,com.example.maps,org.example.notes")]
    public void The_app_list_logs_a_header_then_one_line_per_package_in_order(string list)
    {
        // Dropping empty entries turns "" into no packages at all, for which the header line alone
        // is expected.
        var packages = list.Split(',', StringSplitOptions.RemoveEmptyEntries);
        using var rig = new StartupRig();
        rig.Device.Packages.AddRange(packages);
        rig.Start();

        Assert.Equal(
            ["info [AppListFetcher] Getting installed apps...", .. packages.Select(p => "info [AppListFetcher] Installed Package: " + p)],
            rig.Sdk.Log.Lines.Where(l => l.Contains("[AppListFetcher] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_gate_off_a_panel_shown_by_anyone_is_hidden_again_in_the_next_frame()
    {
        using var rig = new StartupRig();
        var gate = rig.Find<TolvaneSDKInternetChecker>();
        rig.Start();
        Assert.False(gate.uiPanel!.ActiveSelf);

        // Repeated to show that the panel is hidden in each new frame and not once at startup.
        for (int i = 0; i < 3; i++)
        {
            gate.uiPanel.SetActive(true);
            rig.Sdk.Step();
            Assert.False(gate.uiPanel.ActiveSelf);
        }
        // The search has to include inactive objects because the panel is hidden at this point.
        Assert.Same(gate.uiPanel, rig.World.Scenes.Persistent.Roots.First(r => r.GetComponent<TolvaneSDKInternetChecker>() is not null).GetComponentInChildren<Image>(includeInactive: true)!.GameObject);
    }

    [Fact]
    public void A_check_without_network_opens_a_grace_period_and_the_next_frame_hides_the_panel()
    {
        using var rig = new StartupRig();
        var gate = rig.Find<TolvaneSDKInternetChecker>();
        rig.Start();
        // Brings the clock to 12.5 in steps of at most 0.1, with the last one shortened to fit.
        // The small margin ends the loop when rounding leaves a tiny remainder.
        while (rig.World.Time.TimeSinceStart < 12.5f - 1e-4f)
        {
            rig.Sdk.Step(Math.Min(0.1f, 12.5f - rig.World.Time.TimeSinceStart));
        }
        rig.Device.Reachability = NetworkReachability.NotReachable;

        gate.CheckInternetConnection();

        Assert.True(gate.uiPanel!.ActiveSelf);
        Assert.True(gate.IsGracePeriod);
        // The grace period lasts 10 seconds from the check: 12.5 + 10 = 22.5.
        Assert.Equal(22.5f, gate.GracePeriodEndTime, 0.001f);
        rig.Sdk.Step();
        Assert.False(gate.uiPanel.ActiveSelf);

        rig.Device.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        gate.CheckInternetConnection();
        Assert.False(gate.uiPanel.ActiveSelf);
        Assert.False(gate.IsGracePeriod);
        // A successful check clears the flag but leaves the end time as it was, so the flag is
        // what tells whether the period is running.
        Assert.Equal(22.5f, gate.GracePeriodEndTime, 0.001f);
    }
}
