/*
 * Checks which UI element lies under a canvas point and how presses become button clicks.
 * Ui.Raycast is called directly for the questions of draw order, sort order, scale and rotation.
 * The click tests go through the whole path: fx.Script queues pointer input, fx.Play runs it, and
 * listeners on onClick count what arrives. A click needs a press that the button accepted and a
 * release over that same button, with the button still usable in between. Elements sit on a canvas
 * of 1080 by 1920 units, and most tests place theirs at Center.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class PointerRoutingTests
{
    private static readonly Vector2 Center = new(540, 960);

    [Fact]
    public void Later_sibling_draws_on_top_and_takes_the_press()
    {
        // Back covers x 340 to 740 and Front x 440 to 640, so a point 150 right of the centre, at
        // 690, lies only on Back. BackChild is placed at (200, 200) from the top left of Back,
        // which is its middle.
        var fx = new UiFixture();
        var back = fx.Image("Back", Center, new Vector2(400));
        var front = fx.Image("Front", Center, new Vector2(200));
        var child = fx.Image("BackChild", new Vector2(200), new Vector2(100), back.GameObject); // at the centre of Back
        fx.Step();

        Assert.Same(front, fx.World.Ui.Raycast(Center));
        Assert.Same(back, fx.World.Ui.Raycast(Center + new Vector2(150, 0)));
        // The candidates are taken away one by one, each in a different way: inactive object,
        // raycastTarget off, component disabled. A child is hit before its parent. No step runs in
        // between, so Raycast must read the current state and not a result kept from the last
        // frame.
        front.GameObject.SetActive(false);
        Assert.Same(child, fx.World.Ui.Raycast(Center));
        child.raycastTarget = false;
        Assert.Same(back, fx.World.Ui.Raycast(Center));
        back.Enabled = false;
        Assert.Null(fx.World.Ui.Raycast(Center));
    }

    [Fact]
    public void Higher_sort_order_canvas_wins_over_hierarchy_order()
    {
        // Overlay is created before Hud, so hierarchy order alone would put Hud on top; the sort
        // order of 10 against 0 must decide.
        var fx = new UiFixture();
        var overlay = fx.World.CreateCanvas("Overlay", sortOrder: 10);
        var top = fx.World.CreateImage("OnOverlay", overlay.GameObject);
        top.RectTransform.Stretch();
        var hud = fx.World.CreateCanvas("Hud", sortOrder: 0);
        fx.World.CreateImage("OnHud", hud.GameObject).RectTransform.Stretch();
        fx.Step();

        Assert.Same(top, fx.World.Ui.Raycast(Center));
        // Canvases runs from the bottom to the top, so the last one is asked first for a hit.
        Assert.Equal(["Canvas", "Hud", "Overlay"], fx.World.Ui.Canvases.Select(c => c.Name));

        // A changed sort order counts for the very next raycast, without a step.
        overlay.SortOrder = -1;
        Assert.NotSame(top, fx.World.Ui.Raycast(Center));
    }

    [Fact]
    public void Nested_canvas_takes_the_pointer_by_its_own_sort_order()
    {
        // Popup comes before LaterOnRoot in the hierarchy and would lose as a plain sibling. Its
        // own Canvas with sort order 5 lifts its whole content above the root canvas, and -5 puts
        // it below.
        var fx = new UiFixture();
        var popup = fx.World.CreateUiObject("Popup", fx.Root);
        popup.Stretch();
        var nested = popup.GameObject.AddComponent<Canvas>();
        nested.SortOrder = 5;
        var inPopup = fx.Image("InPopup", Center, new Vector2(300), popup.GameObject);
        fx.Image("LaterOnRoot", Center, new Vector2(300));
        fx.Step();

        Assert.Same(inPopup, fx.World.Ui.Raycast(Center));
        Assert.Equal(["Canvas", "Popup"], fx.World.Ui.Canvases.Select(c => c.Name));
        nested.SortOrder = -5;
        Assert.NotSame(inPopup, fx.World.Ui.Raycast(Center));
    }

    [Fact]
    public void Panel_scaled_to_nothing_lets_presses_through()
    {
        var fx = new UiFixture();
        var under = fx.Image("Under", Center, new Vector2(600));
        var panel = fx.Image("Panel", Center, new Vector2(600));
        // Panel is the later sibling of the same size and would normally win. At zero scale it has
        // no area, so the hit test must treat it as missing every point and go on to Under.
        panel.Transform.LocalScale = Vector3.Zero;
        fx.Step();

        Assert.Same(under, fx.World.Ui.Raycast(Center));
    }

    [Fact]
    public void Rotated_rect_is_hit_in_its_own_shape()
    {
        var fx = new UiFixture();
        // Turned by 90 degrees, the bar reaches 300 units up and down but only 20 to each side.
        // The point 250 below is a hit and the point 250 to the right is a miss, the reverse of
        // the unrotated bar.
        var bar = fx.Image("Bar", Center, new Vector2(600, 40));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        fx.Step();

        Assert.Same(bar, fx.World.Ui.Raycast(Center + new Vector2(0, 250)));
        Assert.Null(fx.World.Ui.Raycast(Center + new Vector2(250, 0)));
    }

    // Pointer path after a press on the button at the centre → clicks.
    public static TheoryData<string, Action<InputScript>, int> Paths => new()
    {
        { "release over the button", s => s.PressAt(Center).Hold(3).Release(), 1 },
        { "press and release in one frame", s => s.Tap(Center), 1 },
        { "wobble inside the button", s => s.PressAt(Center).DragTo(Center + new Vector2(40, 20), 5).Release(), 1 },
        { "drag out and back in", s => s.PressAt(Center).DragTo(new Vector2(100, 100), 5).DragTo(Center, 5).Release(), 1 },
        { "release outside", s => s.PressAt(Center).DragTo(new Vector2(100, 100), 5).Release(), 0 },
        { "release over the other button", s => s.PressAt(Center).DragTo(new Vector2(540, 1500), 5).Release(), 0 },
        { "press outside, release over the button", s => s.PressAt(new Vector2(100, 100)).DragTo(Center, 5).Release(), 0 },
        { "two taps", s => s.Tap(Center).Hold(1).Tap(Center), 2 },
    };

    /// <summary>
    /// Only the places of press and release matter, not the path between them: leaving the button
    /// and coming back still clicks. The second button at y 1500 shows that a release over a button
    /// that was not pressed clicks neither. The name serves only the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Click_fires_only_on_release_over_the_pressed_button(string name, Action<InputScript> path, int expectedClicks)
    {
        var fx = new UiFixture();
        var (_, clicks) = fx.Button("Button", Center, new Vector2(300, 120));
        var (_, otherClicks) = fx.Button("Other", new Vector2(540, 1500), new Vector2(300, 120));
        path(fx.Script);

        fx.Play();

        Assert.True(expectedClicks == clicks.Count, $"{name}: {clicks.Count} clicks");
        Assert.Equal(0, otherClicks.Count);
    }

    [Fact]
    public void Click_runs_inside_the_input_step_before_the_frame_steps()
    {
        var fx = new UiFixture();
        var (button, _) = fx.Button("Button", Center, new Vector2(300, 120));
        var probe = fx.Root.AddComponent<FrameProbe>();
        // Starts at -1, a value the probe cannot have, so a listener that never ran fails the test
        // too.
        int clickedInFrame = -1;
        button.onClick.AddListener(() => clickedInFrame = probe.Updates);
        // Two steps bring the probe to 2. The tap comes in the third frame, and its listener still
        // reads 2 because input is handled before Update raises the count to 3.
        fx.Step(2);

        fx.Script.Tap(Center);
        fx.Play();

        Assert.Equal(2, clickedInFrame); // before the third frame's update
    }

    // What happens to the button between press and release → clicks.
    public static TheoryData<string, Action<Button>, int> Interruptions => new()
    {
        { "nothing", _ => { }, 1 },
        { "made not interactable", b => b.interactable = false, 0 },
        { "object hidden", b => b.GameObject.SetActive(false), 0 },
        { "parent hidden and shown again", b => { b.Transform.Parent!.GameObject.SetActive(false); b.Transform.Parent!.GameObject.SetActive(true); }, 0 },
        { "component disabled", b => b.Enabled = false, 0 },
        { "destroyed", b => b.World.Destroy(b.GameObject), 0 },
    };

    /// <summary>
    /// Plays the press first, applies the interruption while the pointer is down, runs one frame
    /// and then releases. Hiding the parent and showing it again leaves the button active at
    /// release yet gives no click, so going inactive must drop the press for good. PressedButton
    /// has to be null afterwards in every case, also when the button was destroyed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Click_needs_the_button_interactable_and_active_at_release(string name, Action<Button> interrupt, int expectedClicks)
    {
        var fx = new UiFixture();
        var group = fx.World.CreateUiObject("Group", fx.Root);
        group.Stretch();
        var (button, clicks) = fx.Button("Button", Center, new Vector2(300, 120), group.GameObject);
        fx.Script.PressAt(Center);
        fx.Play();
        Assert.True(button.IsPressed);

        interrupt(button);
        fx.Step();
        fx.Script.Release();
        fx.Play();

        Assert.True(expectedClicks == clicks.Count, $"{name}: {clicks.Count} clicks");
        Assert.Null(fx.World.Ui.PressedButton);
    }

    /// <summary>
    /// A disabled button still blocks what is behind it: the press counts as taken by the UI and
    /// does not reach the joystick, although the joystick was added later.
    /// </summary>
    [Fact]
    public void Press_on_a_button_that_is_not_interactable_is_taken_but_never_clicks()
    {
        var fx = new UiFixture();
        var (button, clicks) = fx.Button("Button", Center, new Vector2(300, 120));
        button.interactable = false;
        var joystick = fx.World.CreateJoystick(fx.Root);
        fx.Script.PressAt(Center).DragTo(Center + new Vector2(0, -100), 3);
        fx.Play();

        Assert.True(fx.World.Input.PressConsumedByUi);
        Assert.False(button.IsPressed);
        Assert.False(joystick.IsDragging);

        // Whether a press may click is settled when it starts. Making the button interactable
        // during the press, then releasing over it, must not produce a click.
        button.interactable = true;
        fx.Script.DragTo(Center, 1).Release();
        fx.Play();
        Assert.Equal(0, clicks.Count);
    }

    [Fact]
    public void Press_on_the_label_of_a_button_presses_the_button()
    {
        var fx = new UiFixture();
        var (button, clicks) = fx.Button("Button", Center, new Vector2(300, 120));
        var label = fx.World.CreateText("Label", button.GameObject, "Go");
        // The label covers the button except for a margin of 8 and is made a raycast target, so it
        // is the element actually hit. The press has to pass from there up to the Button on its
        // parent.
        label.RectTransform.Stretch(8);
        label.raycastTarget = true;
        fx.Step();
        Assert.Same(label, fx.World.Ui.Raycast(Center));

        fx.Script.Tap(Center);
        fx.Play();

        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Throwing_handler_is_logged_and_the_others_still_run()
    {
        var fx = new UiFixture();
        var (button, clicks) = fx.Button("Button", Center, new Vector2(300, 120));
        // The throwing listener stands between the counter added by fx.Button and the one added
        // below, so both sides of it are checked.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var after = new Counter();
        button.onClick.AddListener(after.Increment);
        var probe = fx.Root.AddComponent<FrameProbe>();
        fx.Step();
        int updatesBefore = probe.Updates;

        // Set before the tap because this run is meant to log a failure.
        fx.ExpectFailures = true;
        fx.Script.Tap(Center);
        fx.Play();

        var failure = Assert.Single(fx.Failures);
        Assert.StartsWith("Button.onClick: System.InvalidOperationException: boom", failure, StringComparison.Ordinal);
        Assert.Equal(1, clicks.Count);
        Assert.Equal(1, after.Count);
        // The exception must not stop the frame either: the probe still gets its update in the
        // frame of the tap.
        Assert.Equal(updatesBefore + 1, probe.Updates);
    }

    [Fact]
    public void Handler_that_adds_a_listener_runs_it_from_the_next_click()
    {
        var fx = new UiFixture();
        var (button, _) = fx.Button("Button", Center, new Vector2(300, 120));
        var late = new Counter();
        // Adds one more late.Increment on each click. A listener added while the list is running
        // waits for the next click, so the first click gives 0. The second runs only the one added
        // by the first and gives 1, not 2.
        button.onClick.AddListener(() => button.onClick.AddListener(late.Increment));

        fx.Script.Tap(Center);
        fx.Play();
        Assert.Equal(0, late.Count);

        fx.Script.Tap(Center);
        fx.Play();
        Assert.Equal(1, late.Count);
    }

    [Fact]
    public void Copied_button_has_its_own_listener_list()
    {
        var fx = new UiFixture();
        var (template, templateClicks) = fx.Button("Template", Center, new Vector2(300, 120));
        // Instantiate carries over the template's listener, which is why a tap on the copy also
        // raises templateClicks. The lists are separate from then on: adding to the copy leaves
        // the template's ListenerCount at 1.
        var copy = fx.World.Instantiate(template.GameObject, fx.Root).GetComponent<Button>()!;
        copy.RectTransform.AnchoredPosition = new Vector2(540, 1500);
        var copyClicks = new Counter();
        copy.onClick.AddListener(copyClicks.Increment);

        fx.Script.Tap(new Vector2(540, 1500));
        fx.Play();

        Assert.Equal(1, copyClicks.Count);
        Assert.Equal(1, templateClicks.Count); // the copy keeps the template's handlers
        Assert.Equal(1, template.onClick.ListenerCount);
    }

    [Fact]
    public void Pointer_over_ui_follows_the_pointer()
    {
        var fx = new UiFixture();
        fx.Button("Button", Center, new Vector2(300, 120));

        // Queues two pointer positions without a press, then feeds them by hand with Advance and
        // Step instead of Play, so that the state can be read between the two frames. Hovering
        // alone sets PointerOverUi.
        fx.Script.DragTo(Center).DragTo(new Vector2(50, 50));
        fx.Script.Advance();
        fx.Step();
        Assert.True(fx.World.Input.PointerOverUi);
        fx.Script.Advance();
        fx.Step();
        Assert.False(fx.World.Input.PointerOverUi);
    }

    /// <summary>
    /// Counts its own updates, so a test can tell whether something ran before or after the Update
    /// of a frame, or whether the frame went on at all.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }
}
