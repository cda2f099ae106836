/*
 * Checks what suspending a world does to its components, routines, clock, scene loads, pointer
 * input and overlays. Each test builds its own fixture, places probes, steps some frames, then
 * compares what the probes counted before, during and after the suspension. StepProbe counts from
 * inside the world and so stands still with it, while OverlayProbe is stepped by the world
 * directly and keeps counting. The UI tests queue pointer actions on a script and then play them,
 * so a press without a release stays held into the next part of the test.
 */
using System.Numerics;
using Tilewright.Engine.Tests.Ui;

namespace Tilewright.Engine.Tests.Core;

public sealed class SuspensionTests
{
    private static readonly Vector2 Center = new(540, 960);

    [Fact]
    public void A_suspended_world_stands_still_while_its_overlays_keep_time()
    {
        var fx = new WorldFixture();
        var probe = fx.World.CreateObject("Probe").AddComponent<StepProbe>();
        var overlay = new OverlayProbe();
        fx.World.AddOverlay(overlay);
        fx.Step(frames: 3);
        // The snapshot is one tuple, so a single equality covers all four values, and the time has
        // to match exactly rather than nearly.
        var before = (probe.Updates, probe.RoutineTicks, fx.World.Time.TimeSinceStart, fx.World.Time.FrameCount);

        fx.World.Suspend();
        fx.Step(frames: 5);

        Assert.Equal(before, (probe.Updates, probe.RoutineTicks, fx.World.Time.TimeSinceStart, fx.World.Time.FrameCount));
        // The overlay is stepped in the 3 running frames and in the 5 suspended ones, so 3 + 5 =
        // 8. Its seconds are a running float sum, hence the comparison to four decimals.
        Assert.Equal(8, overlay.Steps);
        Assert.Equal(8 * WorldFixture.Frame, overlay.Seconds, 4);

        fx.World.Resume();
        fx.Step();
        // Exactly one more update and one more tick: the five suspended frames are not made up for
        // after the resume.
        Assert.Equal(before.Updates + 1, probe.Updates);
        Assert.Equal(before.RoutineTicks + 1, probe.RoutineTicks);
    }

    [Fact]
    public void Pause_hooks_run_once_for_the_combined_pause_of_host_and_suspension()
    {
        var fx = new WorldFixture();
        var probe = fx.World.CreateObject("Probe").AddComponent<StepProbe>();
        fx.Step();

        fx.World.Suspend();
        fx.World.SetPaused(true);   // focus lost behind the overlay
        fx.World.SetPaused(false);  // focus back: still suspended
        // A second Suspend adds nothing, since suspensions are not counted: the single Resume
        // below ends both.
        fx.World.Suspend();
        Assert.True(fx.World.IsPaused);
        fx.World.Resume();

        // Only changes of the combined state reach the hook: the first Suspend gives true, the
        // three calls after it leave the world paused, and Resume gives false.
        Assert.Equal([true, false], probe.Pauses);
        Assert.False(fx.World.IsPaused);
    }

    [Fact]
    public void A_scene_load_asked_for_before_the_suspension_waits_for_the_resume()
    {
        var fx = new WorldFixture();
        fx.World.Scenes.Add(new DelegateScene("A", w => w.CreateObject("InA")));
        fx.World.Scenes.Add(new DelegateScene("B", w => w.CreateObject("InB")));
        fx.World.Scenes.LoadScene(0);
        fx.Step();

        // No frame runs between the request and the suspension, so the load is still pending when
        // the world stops.
        fx.World.Scenes.LoadScene(1);
        fx.World.Suspend();
        fx.Step(frames: 3);
        Assert.Equal("A", fx.World.Scenes.ActiveSceneName);

        fx.World.Resume();
        fx.Step();
        Assert.Equal("B", fx.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Only_overlay_canvases_take_the_pointer_while_suspended()
    {
        var fx = new UiFixture();
        var (_, gameClicks) = fx.Button("Game", Center, new Vector2(400));
        var joystick = fx.World.CreateJoystick(fx.Root);
        var overlay = fx.World.CreateCanvas("Overlay", sortOrder: 100);
        overlay.IsOverlay = true;
        // The close button stands far from Center, so it cannot be what keeps the tap there from
        // the game's button.
        var (_, adClicks) = fx.Button("Close", new Vector2(100, 100), new Vector2(120), overlay.GameObject);
        fx.Step();

        fx.World.Suspend();
        // Three gestures in one script: a tap on the game button, a tap on the overlay button, and
        // a drag that would otherwise be the joystick's.
        fx.Script.Tap(Center).Tap(new Vector2(100, 100)).PressAt(new Vector2(900, 1700)).DragTo(new Vector2(900, 1500)).Release();
        fx.Play();

        Assert.Equal((0, 1), (gameClicks.Count, adClicks.Count));
        Assert.Equal(Vector2.Zero, new Vector2(joystick.Horizontal, joystick.Vertical));
    }

    [Fact]
    public void Suspending_lets_go_of_a_held_joystick_and_a_pressed_button()
    {
        var fx = new UiFixture();
        var (_, clicks) = fx.Button("Game", new Vector2(200, 200), new Vector2(200));
        var joystick = fx.World.CreateJoystick(fx.Root);
        fx.Step();
        // There is no Release here, so the finger is still down when the world is suspended.
        fx.Script.PressAt(new Vector2(700, 1400)).DragTo(new Vector2(700, 1200), frames: 2);
        fx.Play();
        Assert.NotEqual(0f, joystick.Vertical);

        fx.World.Suspend();
        fx.Step();
        Assert.Equal(0f, joystick.Vertical);

        fx.World.Resume();
        // The old finger has to be lifted first, so that the press on the button is a new one.
        fx.Script.Release().PressAt(new Vector2(200, 200));
        fx.Play();
        // No step runs between these two calls, so the suspension itself has to drop the press.
        // The release that follows then completes no click.
        fx.World.Suspend();
        fx.World.Resume();
        fx.Script.Release();
        fx.Play();
        Assert.Equal(0, clicks.Count);
    }

    [Fact]
    public void A_throwing_overlay_is_reported_and_the_frame_goes_on()
    {
        var fx = new WorldFixture();
        var failures = new List<Exception>();
        fx.World.OverlayFailed += (_, e) => failures.Add(e);
        var after = new OverlayProbe();
        // Added ahead of the counting overlay, so an exception that ended the overlay loop would
        // show up as missing steps in the second one.
        fx.World.AddOverlay(new ThrowingOverlay());
        fx.World.AddOverlay(after);

        fx.Step(frames: 2);

        Assert.Equal(2, after.Steps);
        // One failure per frame: an overlay that threw is neither removed nor skipped in the next
        // frame.
        Assert.Equal(2, failures.Count);
        Assert.Contains(fx.Log.Lines, l => l.Level == "error" && l.Text.Contains("ThrowingOverlay", StringComparison.Ordinal));
    }

    private sealed class StepProbe : Component
    {
        public int Updates { get; private set; }

        public int RoutineTicks { get; private set; }

        public List<bool> Pauses { get; } = [];

        protected override void Start() => StartRoutine(Tick());

        protected override void Update() => Updates++;

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);

        /// <summary>
        /// The yield comes before the count, so a tick stands for one resumption by the world and
        /// not for the start of the routine.
        /// </summary>
        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Frame;
                RoutineTicks++;
            }
        }
    }

    private sealed class OverlayProbe : IWorldOverlay
    {
        public int Steps { get; private set; }

        public float Seconds { get; private set; }

        public void Step(float unscaledDeltaSeconds)
        {
            Steps++;
            Seconds += unscaledDeltaSeconds;
        }
    }

    private sealed class ThrowingOverlay : IWorldOverlay
    {
        public void Step(float unscaledDeltaSeconds) => throw new InvalidOperationException("broken overlay");
    }
}
