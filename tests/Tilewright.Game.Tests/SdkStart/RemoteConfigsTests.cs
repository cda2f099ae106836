/*
 * Checks how TolvaneRemoteConfigsManager turns the remote service's texts into typed values, when
 * it announces that the service is ready, and how it relays update notices. Each test builds a
 * StartupRig, scripts its Remote fake and calls Start, which steps the world one frame so that the
 * manager's start code runs. Handlers and fake state that must count from the first frame are set
 * before that call. Results are read from the lookup's return and out values, from handler counts
 * and from the lines in rig.Sdk.Log.
 */
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.SdkStart;

[Collection(SdkSingletonsCollection.Name)]
public sealed class RemoteConfigsTests
{
    /// <summary>
    /// Level word and tag come first in a log line; the tests append the key, ". Exception: " and
    /// the message to get the whole line.
    /// </summary>
    private const string ErrorStart = "error TolvaneSDK Error fetching remote config value for key: ";

    /// <summary>
    /// A text that does not parse and a type that is not handled end in the same message, which
    /// carries the runtime's type name: float shows as Single, long as Int64. A failed lookup
    /// leaves the default of the type asked for, hence 0d and 0L.
    /// </summary>
    public static TheoryData<string, Type, bool, object?, string?> Lookups => new()
    {
        // text, type asked for, found, value, error message (null: no line)
        { "40", typeof(int), true, 40, null },
        { " -7 ", typeof(int), true, -7, null },
        { "forty", typeof(int), false, 0, "Unsupported type: Int32" },
        { "2147483648", typeof(int), false, 0, "Unsupported type: Int32" },
        { "4.5", typeof(int), false, 0, "Unsupported type: Int32" },
        // Thousands separators and a decimal point are for floats: an int is digits only.
        { "1,000", typeof(int), false, 0, "Unsupported type: Int32" },
        { "40.0", typeof(int), false, 0, "Unsupported type: Int32" },
        { "0.5", typeof(float), true, 0.5f, null },
        { "1,250.5", typeof(float), true, 1250.5f, null },
        { "-2.5e3", typeof(float), true, -2500f, null },
        { "NaN", typeof(float), false, 0f, "Unsupported type: Single" },
        { "fast", typeof(float), false, 0f, "Unsupported type: Single" },
        { "", typeof(string), true, "", null },
        { " keep as is ", typeof(string), true, " keep as is ", null },
        { " TRUE ", typeof(bool), true, true, null },
        { "false", typeof(bool), true, false, null },
        { "yes", typeof(bool), false, false, "Unsupported type: Boolean" },
        { "40", typeof(double), false, 0d, "Unsupported type: Double" },
        { "40", typeof(long), false, 0L, "Unsupported type: Int64" },
    };

    /// <summary>
    /// The lookup runs under German rules, where the dot groups digits and the comma marks
    /// decimals. Read that way, "0.5" could come out as 5, so these rows also show that parsing
    /// ignores the current culture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_read_the_text_as_the_type_asked_for_or_log_why_not(string text, Type type, bool found, object? value, string? error)
    {
        using var rig = new StartupRig();
        rig.Remote.Values["int_interval"] = text;
        rig.Start();
        var manager = TolvaneRemoteConfigsManager.Instance!;

        // Under German number rules too: the values come from a server, not from the player's locale.
        var (ok, result) = Cultures.Under("de-DE", () => Lookup(manager, type, "int_interval"));

        Assert.Equal(found, ok);
        Assert.Equal(value, result);
        // Compares the whole filtered list: a successful lookup must log no such line and a failed
        // one exactly one. The filter drops what start-up itself logs.
        Assert.Equal(
            error is null ? [] : [ErrorStart + "int_interval. Exception: " + error],
            rig.Sdk.Log.Lines.Where(l => l.StartsWith(ErrorStart, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("not ready")]
    [InlineData("unknown key")]
    public void Without_a_value_a_lookup_is_false_and_silent(string why)
    {
        using var rig = new StartupRig();
        rig.Remote.Values["int_interval"] = "40";
        // The word in why drives both cases: "not ready" keeps the key present but the service
        // unready, while "unknown key" keeps the service ready and asks for a key this test never
        // sets.
        rig.Remote.IsRemoteConfigsReady = why != "not ready";
        rig.Start();
        // Counted after Start, because start-up writes lines of its own; only lines added by the
        // lookup would change the count.
        int lines = rig.Sdk.Log.Lines.Count;

        Assert.False(TolvaneRemoteConfigsManager.Instance!.TryGetRemoteConfigValue(why == "unknown key" ? "first_ad_scene" : "int_interval", out int value));
        Assert.Equal(0, value);
        Assert.Equal(lines, rig.Sdk.Log.Lines.Count);
    }

    [Fact]
    public void An_error_of_the_service_is_logged_with_its_message()
    {
        using var rig = new StartupRig();
        rig.Start();
        // Set after Start, so that start-up meets a working service and the exception is first met
        // in the lookup below.
        rig.Remote.ThrowOnFetch = new InvalidOperationException("store closed");

        Assert.False(TolvaneRemoteConfigsManager.Instance!.TryGetRemoteConfigValue(TolvaneSDKRemoteConfigs.USE_LEVEL_INT, out bool value));
        Assert.False(value);
        Assert.Contains(ErrorStart + "use_level_int. Exception: store closed", rig.Sdk.Log.Lines);
    }

    /// <summary>
    /// Zero frames means the service is ready before Start, and then no raise is expected at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void Ready_is_raised_once_in_the_first_frame_that_sees_the_service_ready_and_never_when_it_was_ready_at_start(int framesUntilReady, int raised)
    {
        using var rig = new StartupRig();
        rig.Remote.IsRemoteConfigsReady = framesUntilReady == 0;
        var manager = rig.Find<TolvaneRemoteConfigsManager>();
        int count = 0;
        // Subscribed before Start, so that a raise in the very first frame would be counted too.
        manager.OnRemoteConfigReady += () => count++;
        rig.Start();
        for (int frame = 1; frame <= 6; frame++)
        {
            // The flag turns before the step of the same frame, so that step must already raise
            // the event.
            if (frame == framesUntilReady)
            {
                rig.Remote.IsRemoteConfigsReady = true;
            }
            rig.Sdk.Step();
            // With 3 and 1 the expected counts are 0, 0, 1, 1, 1, 1, so a late or a repeated raise
            // fails. With 0 and 0 the condition holds from the first frame and the count must stay
            // 0.
            Assert.Equal(frame >= framesUntilReady ? raised : 0, count);
        }
    }

    [Fact]
    public void Each_update_notice_is_relayed_once_and_logged()
    {
        using var rig = new StartupRig();
        var manager = rig.Find<TolvaneRemoteConfigsManager>();
        int count = 0;
        manager.OnRemoteConfigsUpdated += () => count++;
        rig.Start();

        // No step follows the notices, so the relay has to happen inside each RaiseUpdated call
        // and not in a later frame.
        rig.Remote.RaiseUpdated();
        rig.Remote.RaiseUpdated();
        rig.Remote.RaiseUpdated();

        Assert.Equal(3, count);
        Assert.Equal(3, rig.Sdk.Log.Lines.Count(l => l == "info TolvaneSDK GameAnalytics Remote configs updated."));
    }

    [Fact]
    public void A_listener_that_fails_on_an_update_is_logged_and_the_notice_still_logged()
    {
        using var rig = new StartupRig();
        var manager = rig.Find<TolvaneRemoteConfigsManager>();
        manager.OnRemoteConfigsUpdated += () => throw new InvalidOperationException("tuning panel gone");
        rig.Start();

        rig.Remote.RaiseUpdated();

        // The exception must not escape RaiseUpdated, or the test would end there. This line
        // carries the exception's type name as well as its message, unlike the lookup's error
        // line.
        Assert.Contains("error TolvaneSDK Remote configs update listener failed: InvalidOperationException: tuning panel gone", rig.Sdk.Log.Lines);
        Assert.Contains("info TolvaneSDK GameAnalytics Remote configs updated.", rig.Sdk.Log.Lines);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_updates_are_still_relayed_once()
    {
        using var rig = new StartupRig();
        rig.Start();
        var first = TolvaneRemoteConfigsManager.Instance!;
        // Loading the scene again builds a second manager beside the first, which lives on among
        // the persistent roots.
        rig.Sdk.Load(0);
        rig.Sdk.Step();

        Assert.Same(first, TolvaneRemoteConfigsManager.Instance);
        Assert.Single(rig.World.Scenes.Persistent.Roots, r => r.GetComponent<TolvaneRemoteConfigsManager>() is not null);
        rig.Remote.RaiseUpdated();
        // A duplicate still subscribed to the service would log the same notice a second time.
        Assert.Equal(1, rig.Sdk.Log.Lines.Count(l => l == "info TolvaneSDK GameAnalytics Remote configs updated."));
    }

    /// <summary>
    /// The type is known only at run time, so the generic method is closed over it by reflection.
    /// The null in args holds the place of the out parameter; Invoke writes the result back there,
    /// and that is why args[1] is read after the call.
    /// </summary>
    private static (bool, object?) Lookup(TolvaneRemoteConfigsManager manager, Type type, string key)
    {
        var method = typeof(TolvaneRemoteConfigsManager).GetMethod(nameof(TolvaneRemoteConfigsManager.TryGetRemoteConfigValue))!.MakeGenericMethod(type);
        object?[] args = [key, null];
        bool ok = (bool)method.Invoke(manager, args)!;
        return (ok, args[1]);
    }
}
