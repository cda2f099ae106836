/*
 * Checks the desktop attribution, social, consent, remote configuration and device services by
 * their answers, recorded events and files in a stepped world. DesktopRig installs them on the
 * test's temporary folder, and a second rig on the same folder plays the next launch. Many answers
 * arrive on a later frame, so the tests make a call, step, and then look. Files that a service
 * should find at launch are written before the rig is built. Recorded flushes the events before
 * reading them back.
 */
using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

/// <summary>The desktop stand-ins of consent, social, remote configuration and the device, in a running world.</summary>
public sealed class SdkStandInTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the files of
    /// another. The rigs are disposed inside the tests, before this folder goes.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Attribution_records_its_start_configuration_and_ad_revenue_exactly()
    {
        using var rig = new DesktopRig(_dir.Path);
        var config = new AttributionConfig("tok123", AttributionEnvironment.Production) { FbAppId = "42", IsCostDataInAttributionEnabled = true };
        // The quotes inside the network name check the escaping: they must come out as \" in the
        // payload.
        var revenue = new AdRevenue("ironsource_sdk") { AdRevenueNetwork = "Net \"A\"", AdRevenueUnit = "rewarded", AdRevenuePlacement = "spin" };
        revenue.SetRevenue(0.0125, "USD");

        // German writes a decimal comma, so 0.0125 would come out as 0,0125 and break the JSON if
        // the payload followed the current culture.
        Cultures.Under("de-DE", () =>
        {
            rig.Services.Attribution.InitSdk(config);
            rig.Services.Attribution.TrackAdRevenue(revenue);
        });

        // Compares the payloads as text, so the order of the fields counts as well as their
        // values.
        Assert.Equal(
            [
                ("attribution", "start", """{"appToken":"tok123","environment":"Production","fbAppId":"42","costDataInAttribution":true}"""),
                ("attribution", "adRevenue", """{"source":"ironsource_sdk","revenue":0.0125,"currency":"USD","adRevenueNetwork":"Net \"A\"","adRevenueUnit":"rewarded","adRevenuePlacement":"spin"}"""),
            ],
            rig.Recorded().Select(e => (e.Service, e.Kind, e.PayloadJson)));
    }

    [Fact]
    public void The_makers_level_record_is_kept_under_its_own_service_and_listed_by_the_events_filter()
    {
        // The rig is closed before the command reads the folder, so the events are on disk by
        // then.
        using (var rig = new DesktopRig(_dir.Path))
        {
            // The game reaches it through the platform, as it reaches the other services.
            Assert.Same(rig.Services.MakerRecord, SdkPlatform.Of(rig.World).MakerRecord);
            // 3,000,000,000 is more than an int can hold (2,147,483,647), so the amount must pass
            // through in a wider type; 81.25 must keep its point under the German culture.
            Cultures.Under("de-DE", () => rig.Services.Platform.MakerRecord.LevelEnded(new LevelEndRecord(12, 3, 81.25, 3_000_000_000, 1690)));
            // An event of another service, which the "game" filter must leave out: Assert.Single
            // fails if it is listed too.
            rig.Services.GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, "12");
            rig.Step();
        }

        using var output = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(new EventsOptions(_dir.Path, Service: "game"), output));
        // Splitting into three parts at the first two spaces drops the two leading columns and
        // keeps the rest of the line whole.
        Assert.Equal("game levelEnd level=12 scene=3 seconds=81.25 earned=3000000000 spent=1690", Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).Split(' ', 3)[2]);
    }

    [Fact]
    public void The_social_sdk_finishes_its_initialization_a_frame_later_and_passes_on_hide_game_notices()
    {
        using var rig = new DesktopRig(_dir.Path);
        var social = rig.Services.Social;
        // Before Init nobody listens for the notice, so raising it reports false.
        Assert.False(social.RaiseHideGame(false));
        int completed = 0;
        var notices = new List<bool>();

        social.Init(() => completed++, notices.Add);
        // Init must not finish inside the call: both the flag and the callback wait for the next
        // frame.
        Assert.False(social.IsInitialized);
        Assert.Equal(0, completed);
        rig.Step();
        Assert.True(social.IsInitialized);
        Assert.Equal(1, completed);
        social.ActivateApp();

        Assert.True(social.RaiseHideGame(false));
        Assert.True(social.RaiseHideGame(true));
        Assert.Equal([false, true], notices);
        // The list holds two events, so the hide-game notices passed on above must leave no
        // record.
        Assert.Equal([("social", "init", "{}"), ("social", "activateApp", "{}")], rig.Recorded().Select(e => (e.Service, e.Kind, e.PayloadJson)));
    }

    /// <summary>
    /// Each row gives the mode, the status it must end in and whether ads may be requested.
    /// Declining also counts as an obtained answer and differs from accepting in the last column.
    /// </summary>
    public static TheoryData<ConsentMode, ConsentStatus, bool> AnswerModes => new()
    {
        { ConsentMode.NotRequired, ConsentStatus.NotRequired, true },
        { ConsentMode.Accept, ConsentStatus.Obtained, true },
        { ConsentMode.Decline, ConsentStatus.Obtained, false },
    };

    [Theory]
    [MemberData(nameof(AnswerModes))]
    public void Modes_that_need_no_form_answer_after_their_frames_without_one(ConsentMode mode, ConsentStatus status, bool canRequestAds)
    {
        using var rig = new DesktopRig(_dir.Path, mode);
        var consent = rig.Services.Consent;
        var results = new List<string>();

        // A null error means success and is noted as "ok", so the list shows both the order and
        // the outcome of the callbacks.
        consent.RequestConsentInfoUpdate(e => results.Add("update " + (e?.Message ?? "ok")));
        Assert.Equal(ConsentStatus.Unknown, consent.ConsentStatus);
        rig.Step();
        consent.LoadAndShowConsentFormIfRequired(e => results.Add("form " + (e?.Message ?? "ok")));
        // The form's callback must not come within its own call, so the list still holds just the
        // update's.
        Assert.Equal(["update ok"], results);
        rig.Step();

        Assert.Equal(["update ok", "form ok"], results);
        Assert.Equal(status, consent.ConsentStatus);
        Assert.Equal(canRequestAds, consent.CanRequestAds());
        Assert.Null(rig.World.Find(ConsentDialog.ObjectName));
        // An answer that comes from the mode is not the player's, so nothing may be kept for the
        // next launch.
        Assert.False(File.Exists(_dir.File(ConsentStandIn.FileName)));
    }

    [Fact]
    public void The_error_mode_fails_the_update()
    {
        using var rig = new DesktopRig(_dir.Path, ConsentMode.Error);
        ConsentError? error = null;
        rig.Services.Consent.RequestConsentInfoUpdate(e => error = e);
        rig.Step();
        Assert.Equal("The consent service cannot be reached.", error?.Message);
        // Without a successful update there is no consent to rely on, so ads stay off.
        Assert.False(rig.Services.Consent.CanRequestAds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_form_shows_at_first_launch_only_and_its_answer_is_kept(bool accept)
    {
        // The block is the first launch; leaving it closes the services, so the second rig has
        // nothing but the folder to learn the answer from.
        using (var first = new DesktopRig(_dir.Path, ConsentMode.Ask))
        {
            var dialog = Ask(first, out var dismissed);
            Assert.True(dialog.IsOpen);
            Assert.NotNull(first.World.Find(ConsentDialog.ObjectName));
            Assert.Equal(ConsentStatus.Required, first.Services.Consent.ConsentStatus);

            if (accept)
            {
                dialog.Accept();
            }
            else
            {
                dialog.Decline();
            }
            dialog.Accept(); // a second press changes nothing
            // The press itself calls nobody back; the dismissal is delivered on the next frame.
            Assert.Empty(dismissed);
            first.Step();
            Assert.Equal(["ok"], dismissed);
            Assert.Null(first.World.Find(ConsentDialog.ObjectName));
            // In the decline case this is false although Accept was pressed afterwards, which
            // shows that the first answer counts.
            Assert.Equal(accept, first.Services.Consent.CanRequestAds());
        }

        using var second = new DesktopRig(_dir.Path, ConsentMode.Ask);
        second.Services.Consent.RequestConsentInfoUpdate(_ => { });
        second.Step();
        var results = new List<string>();
        // The same call that opened the form at the first launch now reports success with no
        // dialog.
        second.Services.Consent.LoadAndShowConsentFormIfRequired(e => results.Add(e?.Message ?? "ok"));
        second.Step();
        Assert.Equal(["ok"], results);
        Assert.Null(second.Services.Consent.OpenDialog);
        Assert.Equal(ConsentStatus.Obtained, second.Services.Consent.ConsentStatus);
        Assert.Equal(accept, second.Services.Consent.CanRequestAds());
    }

    /// <summary>
    /// The two x values lie 205 to either side of 540, where the backdrop is pressed: 745 meets the
    /// accepting button and 335 the declining one.
    /// </summary>
    [Theory]
    [InlineData(745f, true)]
    [InlineData(335f, false)]
    public void A_press_on_a_button_of_the_form_answers_it_and_the_backdrop_takes_other_presses(float x, bool accepted)
    {
        using var rig = new DesktopRig(_dir.Path, ConsentMode.Ask);
        var dialog = Ask(rig, out var dismissed);
        Press(rig, new System.Numerics.Vector2(540f, 60f)); // outside the card: on the backdrop
        Assert.True(dialog.IsOpen);

        Press(rig, new System.Numerics.Vector2(x, 1370f));
        rig.Step();

        Assert.False(dialog.IsOpen);
        Assert.Equal(["ok"], dismissed);
        Assert.Equal(accepted, rig.Services.Consent.CanRequestAds());
    }

    /// <summary>
    /// In turn: an unknown answer, text that is not JSON, JSON that is not an object, and a lone
    /// surrogate escape as the value and as the name, which looks like JSON but makes no valid
    /// text.
    /// </summary>
    [Theory]
    [InlineData("""{"answer":"maybe"}""")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"answer":"\ud800"}""")]
    [InlineData("""{"\ud800":"accepted"}""")]
    public void A_kept_answer_that_is_not_one_shows_the_form_again_with_a_warning(string content)
    {
        File.WriteAllText(_dir.File(ConsentStandIn.FileName), content);
        using var rig = new DesktopRig(_dir.Path, ConsentMode.Ask);
        // Ask throws if no form opens, so a bad file taken for an answer already fails here.
        var dialog = Ask(rig, out _);
        Assert.True(dialog.IsOpen);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("W Consent answer ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_that_cannot_be_kept_is_a_form_error()
    {
        // A folder takes the name of the temporary file, so writing the answer fails.
        Directory.CreateDirectory(_dir.File(ConsentStandIn.FileName + ".tmp"));
        using var rig = new DesktopRig(_dir.Path, ConsentMode.Ask);
        var dialog = Ask(rig, out var dismissed);
        dialog.Accept();
        rig.Step();
        // Just the beginning is compared, because the reason after it can differ between systems.
        Assert.StartsWith("The answer could not be kept: ", Assert.Single(dismissed), StringComparison.Ordinal);
    }

    [Fact]
    public void Remote_values_are_ready_after_the_first_frame_as_text()
    {
        File.WriteAllText(_dir.File(RemoteConfigStandIn.FileName), """{"int_interval": 40, "ratio": 0.5, "use_auto_int": true, "name": "a b", "nested": {"x": 1}, "list": [1]}""");
        // The scene is held back so that the state before the first frame can be seen.
        using var rig = new DesktopRig(_dir.Path, startScene: false);
        var remote = rig.Services.RemoteConfig;
        Assert.False(remote.IsRemoteConfigsReady);
        rig.Start();
        rig.Step();

        Assert.True(remote.IsRemoteConfigsReady);
        // Numbers and booleans come back as their JSON text and strings without quotes. The
        // object, the list and the absent name all give null.
        Assert.Equal(["40", "0.5", "true", "a b", null, null, null], new[] { "int_interval", "ratio", "use_auto_int", "name", "nested", "list", "absent" }.Select(remote.GetRemoteConfigsValueAsString));
        // One warning each for "nested" and "list"; asking for the absent name logs nothing.
        Assert.Equal(2, rig.Log.Lines.Count(l => l.StartsWith("W Remote configuration ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row pairs a file's content with a part of the warning it must cause. "huge" is a marker
    /// that the test swaps for a long file.
    /// </summary>
    [Theory]
    [InlineData("{\"int_interval\": 40", "is not valid JSON")]
    [InlineData("[\"int_interval\"]", "is not a JSON object")]
    [InlineData("{\"int_interval\": \"\\ud800\"}", "unpaired surrogate")]
    [InlineData("huge", "more than 65536")]
    public void A_bad_file_is_logged_and_counts_as_no_values(string content, string why)
    {
        // The marker becomes 70,000 letters and 8 characters of JSON around them, 70,008 in all
        // and so above the 65536 named in the warning.
        File.WriteAllText(_dir.File(RemoteConfigStandIn.FileName), content == "huge" ? "{\"k\":\"" + new string('x', 70_000) + "\"}" : content);
        using var rig = new DesktopRig(_dir.Path);
        rig.Step();

        Assert.True(rig.Services.RemoteConfig.IsRemoteConfigsReady);
        Assert.Null(rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("int_interval"));
        // The long file is well-formed JSON with the name "k", so a null here shows that it was
        // turned down for its size.
        Assert.Null(rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("k"));
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("W Remote configuration ", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_file_is_read_again_and_announced()
    {
        string path = _dir.File(RemoteConfigStandIn.FileName);
        using var rig = new DesktopRig(_dir.Path);
        rig.Step();
        int updates = 0;
        // Subscribed after the first frame, so the count starts from the changes made below.
        rig.Services.RemoteConfig.OnRemoteConfigsUpdated += () => updates++;
        Assert.Null(rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("int_interval"));

        File.WriteAllText(path, """{"int_interval": "25"}""");
        // The file is looked at once per interval, so this many frames include one look wherever
        // the interval stands now.
        rig.Step(RemoteConfigStandIn.WatchIntervalFrames);
        Assert.Equal(1, updates);
        Assert.Equal("25", rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("int_interval"));

        // Two more looks at the same content must not announce it again.
        rig.Step(RemoteConfigStandIn.WatchIntervalFrames * 2);
        Assert.Equal(1, updates);

        // Removing the file is a change as well: it is announced once and the old value goes away.
        File.Delete(path);
        rig.Step(RemoteConfigStandIn.WatchIntervalFrames);
        Assert.Equal(2, updates);
        Assert.Null(rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("int_interval"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Watching_an_unchanged_file_allocates_nothing(bool present)
    {
        if (present)
        {
            File.WriteAllText(_dir.File(RemoteConfigStandIn.FileName), """{"int_interval": "25"}""");
        }
        using var rig = new DesktopRig(_dir.Path);
        // Two intervals of warm-up keep the first read and first-time work out of the measurement.
        rig.Step(RemoteConfigStandIn.WatchIntervalFrames * 2);

        // The quietest of a few rounds: the runtime may allocate once while it re-compiles hot code.
        long quietest = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Three intervals per round, so that each measured stretch includes looks at the file
            // and not just idle frames.
            for (int i = 0; i < RemoteConfigStandIn.WatchIntervalFrames * 3; i++)
            {
                // Steps the world directly, because the assert in the rig's Step could allocate
                // and spoil the count.
                rig.World.Step(1f / 60f);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        // Shows that the file was really read, so the zero does not come from a watch that did
        // nothing.
        Assert.Equal(present ? "25" : null, rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("int_interval"));
    }

    [Fact]
    public void The_desktop_has_no_advertising_identifier_lists_no_apps_and_finishing_commits_and_ends_the_run()
    {
        using var rig = new DesktopRig(_dir.Path);
        var device = rig.Services.Device;
        Assert.False(device.HasAdvertisingIdService);
        Assert.Throws<DeviceBridgeException>(device.QueryAdvertisingId);
        Assert.Empty(device.GetInstalledPackages());
        // Gives the run one event that finishing has to commit.
        rig.Services.GameAnalytics.Initialize();
        Assert.False(device.QuitRequested);

        device.FinishAndRemoveTask();

        Assert.True(device.QuitRequested);
        // Reads the file directly instead of through Recorded, whose flush would hide a missing
        // commit.
        Assert.Single(EventReader.Read(rig.Services.Events.Path));
    }

    /// <summary>
    /// Plays a tap as a script, with a frame after each advance, so the world handles one step of
    /// the script before the next comes.
    /// </summary>
    private static void Press(DesktopRig rig, System.Numerics.Vector2 at)
    {
        var script = new InputScript(rig.World.Input).Tap(at);
        while (!script.IsDone)
        {
            script.Advance();
            rig.Step();
        }
    }

    /// <summary>
    /// Goes through a launch up to the open form: request the update, let a frame deliver it, then
    /// ask for the form, which opens within the call. The dismissed list is empty on return and
    /// fills when the player's answer is delivered.
    /// </summary>
    private static ConsentDialog Ask(DesktopRig rig, out List<string> dismissed)
    {
        // A lambda cannot capture an out parameter, so the callback adds to this local, which is
        // the same list.
        var results = new List<string>();
        dismissed = results;
        rig.Services.Consent.RequestConsentInfoUpdate(_ => { });
        rig.Step();
        rig.Services.Consent.LoadAndShowConsentFormIfRequired(e => results.Add(e?.Message ?? "ok"));
        return rig.Services.Consent.OpenDialog ?? throw new InvalidOperationException("no form shown");
    }
}

/// <summary>A world with the desktop services installed on a data folder and an empty scene loaded; hook errors fail the test.</summary>
internal sealed class DesktopRig : IDisposable
{
    private readonly List<string> _failures = [];

    /// <summary>
    /// With startScene false no scene is loaded and no frame has run, and the test must call Start
    /// itself before it steps.
    /// </summary>
    public DesktopRig(string dataDirectory, ConsentMode consent = ConsentMode.NotRequired, bool startScene = true)
    {
        World = new World(new WorldOptions { Log = Log });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        Services = DesktopSdkServices.Install(World, dataDirectory, new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero)), options: new DesktopSdkOptions(consent));
        // The first scene added, so Start loads it by index 0.
        World.Scenes.Add(new DelegateScene("Loading", _ => { }));
        if (startScene)
        {
            Start();
        }
    }

    public ListLog Log { get; } = new();

    public World World { get; }

    public DesktopSdkServices Services { get; }

    /// <summary>Loads the empty scene and runs the frame that starts the services' pump.</summary>
    public void Start()
    {
        World.Scenes.LoadScene(0);
        World.Step(0f);
    }

    /// <summary>
    /// Checks after each frame, so a hook error is reported at the frame it happened in. An error
    /// from Start surfaces at the first call.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(1f / 60f);
            Assert.Empty(_failures);
        }
    }

    /// <summary>
    /// Flushes first, because events may still be waiting in memory and would be missing from the
    /// file. Returns all events so far, not just those since the last call.
    /// </summary>
    public List<StoredEvent> Recorded()
    {
        Services.Flush();
        return EventReader.Read(Services.Events.Path).ToList();
    }

    /// <summary>
    /// Ends the services alone; the data folder belongs to the test, which may open another rig on
    /// it.
    /// </summary>
    public void Dispose() => Services.Dispose();
}
