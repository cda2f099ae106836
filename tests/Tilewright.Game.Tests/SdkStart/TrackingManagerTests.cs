/*
 * Pins the start-up that TolvaneTrackingManager runs once consent is answered: the order of its
 * log lines, what a failing step changes, and the retry routine that takes over when a listener of
 * the finished event throws. The tests build a StartupRig, prepare or break parts of it, and call
 * Start, whose single frame carries the whole first run. They then read StartupLines, Finished and
 * the counters of the fakes. Retries wait in game time, so those tests step in tenths of a second
 * and count frames.
 */
using Tilewright.Game.Platform;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.SdkStart;

[Collection(Analytics.SdkSingletonsCollection.Name)]
public sealed class TrackingManagerTests
{
    /// <summary>
    /// The complete run in order, level word first and prefix cut. The failing cases swap one entry
    /// of this list, so a line must read exactly the same here and in FailingSteps.
    /// </summary>
    private static readonly string[] AllSucceed =
    [
        "info Initializing Tracking for Android",
        "info Privacy Accepted: True",
        "info Initializing Tracking...",
        "info Game Analytics initialized.",
        "info Advertising ID: 38400000-8cf0-11bd-b23e-10b96e40000d",
        "info IronSource SDK initialized successfully.",
        "info Facebook SDK initialized successfully.",
        "info Adjust SDK initialized successfully.",
        "info SDKs initialized successfully.",
    ];

    /// <summary>
    /// Step to break, the line that then goes missing, and the line that takes its place. The
    /// "none" row breaks nothing and leaves the full list expected.
    /// </summary>
    public static TheoryData<string, string, string> FailingSteps => new()
    {
        { "none", "", "" },
        { "game analytics", "info Game Analytics initialized.", "error Game Analytics initialization failed: ga down" },
        { "advertising id", "info Advertising ID: 38400000-8cf0-11bd-b23e-10b96e40000d", "warning Consent not accepted or Advertising ID unavailable." },
        { "ads", "info IronSource SDK initialized successfully.", "error IronSource SDK not found. Initialization skipped." },
        { "social", "info Facebook SDK initialized successfully.", "error Facebook SDK initialization failed: social down" },
        { "attribution", "info Adjust SDK initialized successfully.", "error Adjust SDK initialization failed: attribution down" },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void Start_up_runs_every_step_in_order_and_a_failing_step_stops_none_after_it(string failing, string successLine, string failureLine)
    {
        using var rig = new StartupRig();
        switch (failing)
        {
            case "game analytics":
                rig.Sdk.Ga.ThrowOnCall = new InvalidOperationException("ga down");
                break;
            case "advertising id":
                rig.Device.AdvertisingIdError = new DeviceBridgeException("no play services");
                break;
            case "ads":
                // The tracking manager's field still refers to the destroyed object. That gives
                // just the "not found" line in the ads step, without the search that an unset
                // field starts.
                rig.World.Destroy(rig.Tracking.ironSourceManager!.GameObject);
                break;
            case "social":
                rig.Social.ThrowOnInit = new InvalidOperationException("social down");
                break;
            case "attribution":
                rig.Sdk.Attribution.ThrowOnCall = new InvalidOperationException("attribution down");
                break;
        }
        rig.Start();

        // One line is replaced and the rest must stay, so the comparison proves both the order and
        // that the steps after the failure still ran.
        var expected = AllSucceed.Select(l => l == successLine ? failureLine : l).ToList();
        Assert.Equal(expected, rig.StartupLines);
        // A failing step does not hold back the finished event, and by itself it does not lead to
        // a retry.
        Assert.Equal(1, rig.Finished);
        Assert.True(rig.Tracking.IsInitialized);
        // The fake counts only an initialization that went through, so the one that throws leaves
        // 0.
        Assert.Equal(failing == "social" ? 0 : 1, rig.Social.Inits);
        Assert.Equal(failing is "attribution" ? 0 : 1, rig.Sdk.Attribution.Starts.Count);
        if (failing == "advertising id")
        {
            // This line comes with another tag and without the orchestrator's prefix, so
            // StartupLines leaves it out and the full log is searched.
            Assert.Contains("error TOLVANESDK Failed to retrieve Android advertising ID: no play services", rig.Sdk.Log.Lines);
        }
    }

    /// <summary>
    /// The identifier is logged only with both consent and a non-empty value; the rows take away
    /// one of them at a time.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(true, "")]
    [InlineData(false, "38400000-8cf0-11bd-b23e-10b96e40000d")]
    public void Without_consent_or_identifier_the_identifier_is_not_logged(bool consent, string? advertisingId)
    {
        using var rig = new StartupRig((r, _) =>
        {
            // A form has to be required for FormAccepts to decide the answer. The callback gets
            // the rig as r because it runs inside the constructor, before the variable rig is
            // assigned.
            r.Consent.FormRequired = true;
            r.Consent.FormAccepts = consent;
            r.Device.AdvertisingId = advertisingId;
        });
        rig.Start();

        Assert.Contains("warning Consent not accepted or Advertising ID unavailable.", rig.StartupLines);
        // The colon matters: the warning expected above also contains "Advertising ID", but not
        // followed by a colon.
        Assert.DoesNotContain(rig.StartupLines, l => l.Contains("Advertising ID: ", StringComparison.Ordinal));
        Assert.Contains("info Privacy Accepted: " + (consent ? "True" : "False"), rig.StartupLines);
        // Refused consent does not stop the later steps; the social SDK is still started.
        Assert.Equal(1, rig.Social.Inits);
        Assert.Equal(1, rig.Finished);
    }

    [Fact]
    public void A_second_consent_answer_updates_the_flag_and_starts_nothing()
    {
        using var rig = new StartupRig();
        rig.Start();
        var ump = rig.Find<TolvaneUmpPrivacyManager>();
        int lines = rig.StartupLines.Count;

        // An answer that carries an error counts as not accepted, so the flag turns from True to
        // False. The steps are not run again, as the unchanged counters show.
        ump.OnConsentGiven(new ConsentError(1, "again"));

        Assert.Equal(["info Privacy Accepted: False"], rig.StartupLines.Skip(lines));
        Assert.Equal(1, rig.Finished);
        Assert.Equal(1, rig.Social.Inits);
    }

    [Fact]
    public void Without_a_consent_component_nothing_starts()
    {
        using var rig = new StartupRig((r, _) => r.Tracking.umpPrivacyManager = null);
        rig.Start();
        // Ten more frames show that nothing starts late and that no retry is under way.
        rig.Sdk.Step(frames: 10);

        // The only line of the run: not even the opening "Initializing Tracking" line is written
        // before this check.
        Assert.Equal(["error UMP Privacy Manager is not assigned."], rig.StartupLines);
        Assert.Equal(0, rig.Finished);
        Assert.Empty(rig.Sdk.Ga.Calls);
    }

    [Fact]
    public void An_unset_ads_manager_is_found_in_the_loaded_scenes()
    {
        // Only the reference is cleared; the component is still in the scene, where the search can
        // find it.
        using var rig = new StartupRig((r, _) => r.Tracking.ironSourceManager = null);
        rig.Start();

        // The second line of the run, so the search happens before the consent answer is logged.
        Assert.Equal("warning IronSource SDK not set. Attempting to find it in the scene.", rig.StartupLines[1]);
        Assert.Contains("info IronSource SDK initialized successfully.", rig.StartupLines);
    }

    [Fact]
    public void With_no_ads_manager_anywhere_the_other_steps_run_and_start_up_finishes_once()
    {
        using var rig = new StartupRig();
        // Destroyed before the field is cleared, because the field is the way to reach the object.
        rig.World.Destroy(rig.Tracking.ironSourceManager!.GameObject);
        rig.Tracking.ironSourceManager = null;
        rig.Start();

        Assert.Equal(
            [
                "info Initializing Tracking for Android",
                "warning IronSource SDK not set. Attempting to find it in the scene.",
                "error IronSource SDK not found in the scene.",
            ],
            rig.StartupLines.Take(3));
        Assert.Equal(
            [
                "error IronSource SDK not found. Initialization skipped.",
                "info Facebook SDK initialized successfully.",
                "info Adjust SDK initialized successfully.",
                "info SDKs initialized successfully.",
            ],
            rig.StartupLines.TakeLast(4));
        Assert.Equal(1, rig.Finished);
    }

    [Fact]
    public void A_failing_finished_listener_hands_over_to_the_retry_routine_which_finishes_after_two_seconds()
    {
        using var rig = new StartupRig();
        FailFirstFinish(rig);
        rig.Start();
        // The success line is written before the event is raised, so it stands even though the
        // listener then throws.
        Assert.Equal(
            ["info SDKs initialized successfully.", "error SDK initialization failed: loader broke"],
            rig.StartupLines.TakeLast(2));
        int before = rig.StartupLines.Count;

        // 19 frames of 0.1 s make 1.9 s, still short of the first wait of two seconds; the two
        // frames after that bring it to 2.1 s.
        rig.Sdk.Step(0.1f, 19);
        Assert.Equal(before, rig.StartupLines.Count);
        rig.Sdk.Step(0.1f, 2);

        // No step lines appear between the two: steps that succeeded in the first run are not
        // repeated.
        Assert.Equal(
            ["info Retrying SDK initialization... Attempt 1/10", "info SDKs initialized successfully."],
            rig.StartupLines.Skip(before));
        // The rig counts before it calls OnFinished, so the call that threw is one of the two.
        Assert.Equal(2, rig.Finished);
        Assert.Equal(1, rig.Social.Inits);
    }

    [Fact]
    public void A_step_that_keeps_failing_gets_ten_attempts_with_doubling_waits_then_start_up_finishes_once_more()
    {
        using var rig = new StartupRig();
        rig.World.Destroy(rig.Tracking.ironSourceManager!.GameObject);
        // Needed as well as the missing ads manager: the failing step makes each attempt fail, but
        // only a throwing finished listener starts the retry routine.
        FailFirstFinish(rig);
        rig.Start();
        float started = rig.World.Time.TimeSinceStart;

        var attemptTimes = new List<float>();
        int seen = rig.StartupLines.Count;
        // 2 + 4 + ... + 1024 = 2046 s of game time, and some more to see that nothing follows.
        for (int frame = 0; frame < 22_000; frame++)
        {
            rig.Sdk.Step(0.1f);
            var lines = rig.StartupLines;
            // One frame can add several lines, so the inner loop goes through those not yet seen
            // and each line is examined once.
            for (; seen < lines.Count; seen++)
            {
                if (lines[seen].StartsWith("info Retrying SDK initialization... Attempt ", StringComparison.Ordinal))
                {
                    attemptTimes.Add(rig.World.Time.TimeSinceStart - started);
                    Assert.Equal($"info Retrying SDK initialization... Attempt {attemptTimes.Count}/10", lines[seen]);
                    // The step's error must directly follow its attempt line, which shows that the
                    // attempt runs in the frame that announces it.
                    Assert.Equal("error IronSource SDK not found. Initialization skipped.", lines[seen + 1]);
                }
            }
        }

        Assert.Equal(10, attemptTimes.Count);
        float due = 0f;
        for (int n = 1; n <= 10; n++)
        {
            // The waits add up: attempt 1 is due at 2 s, attempt 2 at 6 s, attempt 3 at 14 s and
            // attempt 10 at 2046 s.
            due += MathF.Pow(2, n);
            // Waits end on frame edges, so an attempt may come a little late; the upper bound
            // leaves room for two frames of 0.1 s and some rounding.
            Assert.InRange(attemptTimes[n - 1], due - 0.01f, due + 0.25f);
        }
        // Finished once by the first run and once after the tenth attempt, although the ads step
        // never succeeded.
        Assert.Equal(2, rig.Finished);
        Assert.Equal(10, rig.Tracking.RetryCount);
        Assert.Equal("info SDKs initialized successfully.", rig.StartupLines[^1]);
    }

    [Fact]
    public void A_finished_listener_failing_again_inside_the_retry_ends_the_chain()
    {
        using var rig = new StartupRig();
        // The exception leaves the routine this time and lands in HookFailures, so the world is
        // told to expect it.
        rig.Sdk.ExpectHookFailures = true;
        rig.OnFinished = () => throw new InvalidOperationException("loader broke");
        rig.Start();
        rig.Sdk.Step(0.1f, 25);

        Assert.Equal(["TolvaneTrackingManager.routine: loader broke"], rig.Sdk.HookFailures);
        int lines = rig.StartupLines.Count;
        // Ten more seconds would cover the four-second wait of a second attempt, had one been
        // scheduled.
        rig.Sdk.Step(0.1f, 100);
        Assert.Equal(lines, rig.StartupLines.Count);
        Assert.Equal(2, rig.Finished);
        Assert.Equal(1, rig.Tracking.RetryCount);
    }

    [Fact]
    public void The_retry_wait_stands_still_while_the_game_clock_is_stopped()
    {
        using var rig = new StartupRig();
        FailFirstFinish(rig);
        rig.Start();
        rig.World.Time.TimeScale = 0f;
        // 100 frames of 0.1 s would be five times the wait, yet none of it counts at a time scale
        // of zero.
        rig.Sdk.Step(0.1f, 100);
        Assert.Equal(1, rig.Finished);

        rig.World.Time.TimeScale = 1f;
        // The wait still needs its full two seconds of running clock, which 21 frames of 0.1 s
        // provide.
        rig.Sdk.Step(0.1f, 21);
        Assert.Equal(2, rig.Finished);
    }

    /// <summary>The loading scene's binding fails the first time start-up finishes, as a broken loader would.</summary>
    private static void FailFirstFinish(StartupRig rig) => rig.OnFinished = () =>
    {
        // Finished has already been raised when this runs, so 1 means the first call; the call
        // made by the retry passes.
        if (rig.Finished == 1)
        {
            throw new InvalidOperationException("loader broke");
        }
    };
}
