/*
 * Checks how a joystick turns pointer drags and held direction keys into Horizontal, Vertical and
 * Direction, and when its ring is shown. Each test gets a fixture and a joystick from Build,
 * queues pointer or key input on fx.Script, and calls fx.Play to run it before reading the
 * joystick's state. The script can be filled and played again within one test, and a pointer left
 * down by the first run is still down in the second. Positions are canvas units with y growing
 * downwards, while Vertical grows upwards, so expected vertical values have the opposite sign to
 * dy.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class JoystickTests
{
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// Far enough from the canvas edges for the drags used here, and inside the joystick's default
    /// area.
    /// </summary>
    private static readonly Vector2 Press = new(400, 1300);

    /// <summary>
    /// The setup callback runs before the first step, so changed settings such as deadZone or the
    /// rect are in place when the joystick sees its first frame.
    /// </summary>
    private static (UiFixture Fx, Joystick Joystick) Build(Action<Joystick>? setup = null)
    {
        var fx = new UiFixture();
        var joystick = fx.World.CreateJoystick(fx.Root);
        setup?.Invoke(joystick);
        fx.Step();
        return (fx, joystick);
    }

    // Drag from the press point (canvas units, y down; radius 150) → horizontal, vertical.
    public static TheoryData<float, float, float, float> Drags => new()
    {
        { 0, 0, 0, 0 },
        { 75, 0, 0.5f, 0 },
        { -150, 0, -1, 0 },
        { 0, -150, 0, 1 },      // up the screen is positive vertical
        { 0, 60, 0, -0.4f },
        { 600, 0, 1, 0 },       // clamped to the edge
        { 300, -300, 0.70711f, 0.70711f },
        { 7.5f, 7.5f, 0.05f, -0.05f }, // inside the game's dead zone: the joystick still reports it
    };

    /// <summary>
    /// Each value is the drag divided by the radius of 150, with y negated: 75 gives 0.5, and 60
    /// downwards gives -0.4. A drag past the radius is shortened along its own line, not per axis,
    /// so (300, -300), about 424 long, gives 0.70711 on both axes rather than 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_gives_values_in_minus_one_to_one(float dx, float dy, float horizontal, float vertical)
    {
        var (fx, joystick) = Build();
        fx.Script.PressAt(Press).DragTo(Press + new Vector2(dx, dy), 4);
        fx.Play();

        Assert.True(joystick.IsDragging);
        Assert.Equal(horizontal, joystick.Horizontal, Tolerance);
        Assert.Equal(vertical, joystick.Vertical, Tolerance);
        Assert.Equal(new Vector2(horizontal, vertical), joystick.Direction, new Vector2Comparer(Tolerance));
    }

    /// <summary>
    /// The ring is hidden until a press, is centred on the press point, and hides again on release.
    /// The drag of 500 is longer than the radius, so the knob stops 150 below the press.
    /// </summary>
    [Fact]
    public void Ring_appears_at_the_press_and_the_knob_stays_within_the_radius()
    {
        var (fx, joystick) = Build();
        Assert.False(joystick.background!.GameObject.ActiveSelf);

        fx.Script.PressAt(Press).DragTo(Press + new Vector2(0, 500), 3);
        fx.Play();

        Assert.True(joystick.background.GameObject.ActiveSelf);
        Assert.Equal(Press, joystick.background.CanvasPivot, new Vector2Comparer(Tolerance));
        Assert.Equal(Press + new Vector2(0, 150), joystick.handle!.CanvasPivot, new Vector2Comparer(Tolerance));

        fx.Script.Release();
        fx.Play();

        Assert.False(joystick.background.GameObject.ActiveSelf);
        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    /// <summary>
    /// The second drag is measured from the second press: from (800, 600) to (800, 450) is 150
    /// upwards, a full vertical push. Measured from the first press, it would give another
    /// direction.
    /// </summary>
    [Fact]
    public void Second_press_elsewhere_moves_the_ring_there()
    {
        var (fx, joystick) = Build();
        fx.Script.PressAt(Press).Release().PressAt(new Vector2(800, 600)).DragTo(new Vector2(800, 450), 2);
        fx.Play();

        Assert.Equal(new Vector2(800, 600), joystick.background!.CanvasPivot, new Vector2Comparer(Tolerance));
        Assert.Equal(1f, joystick.Vertical, Tolerance);
    }

    /// <summary>
    /// The UI takes the press, so the joystick must ignore it even though the pointer is down and
    /// moves 300 units, twice the radius.
    /// </summary>
    [Fact]
    public void Press_on_a_button_does_not_steer()
    {
        var (fx, joystick) = Build();
        fx.Button("Button", Press, new Vector2(300, 120));

        fx.Script.PressAt(Press).DragTo(Press + new Vector2(0, -300), 5);
        fx.Play();

        Assert.True(fx.World.Input.PressConsumedByUi);
        Assert.True(fx.World.Input.PointerDown);
        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.background!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Press_outside_the_joystick_rect_does_not_steer()
    {
        // Anchored to the bottom left with the pivot at the same corner, the rect covers y from
        // 1120 to 1920 over the full width. The press at y 300 is therefore outside and the one at
        // y 1500 inside.
        var (fx, joystick) = Build(j => j.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(1080, 800)));

        fx.Script.PressAt(new Vector2(540, 300)).DragTo(new Vector2(700, 300), 2);
        fx.Play();
        Assert.False(fx.World.Input.PressConsumedByUi);
        Assert.False(joystick.IsDragging);

        fx.Script.Release().PressAt(new Vector2(540, 1500)).DragTo(new Vector2(700, 1500), 2);
        fx.Play();
        Assert.True(joystick.IsDragging);
    }

    /// <summary>
    /// A push of 20 is 20 / 150 = 0.13, below the dead zone of 0.2, and reads as zero. A push of 60
    /// reads as 0.4, the plain ratio: values beyond the dead zone are not rescaled to start from
    /// zero.
    /// </summary>
    [Fact]
    public void Own_dead_zone_zeroes_short_pushes()
    {
        var (fx, joystick) = Build(j => j.deadZone = 0.2f);

        fx.Script.PressAt(Press).DragTo(Press + new Vector2(20, 0), 2);
        fx.Play();
        Assert.Equal(Vector2.Zero, joystick.Direction);

        fx.Script.DragTo(Press + new Vector2(60, 0), 2);
        fx.Play();
        Assert.Equal(0.4f, joystick.Horizontal, Tolerance);
    }

    // Drag (dx, dy) with both axes snapped → horizontal, vertical.
    [Theory]
    [InlineData(100, -10, 1, 0)]
    [InlineData(100, -100, 1, 1)]
    [InlineData(-10, 100, 0, -1)]
    [InlineData(-80, 60, -1, -1)]
    public void Snapping_reads_eight_directions(float dx, float dy, float horizontal, float vertical)
    {
        // With both axes snapped each value is exactly -1, 0 or 1, so the asserts need no
        // tolerance. A small sideways part such as 10 against 100 is dropped, while (-80, 60)
        // counts as a diagonal and reads (-1, -1), which is longer than the unit circle.
        var (fx, joystick) = Build(j => j.snapX = j.snapY = true);

        fx.Script.PressAt(Press).DragTo(Press + new Vector2(dx, dy), 2);
        fx.Play();

        Assert.Equal(horizontal, joystick.Horizontal);
        Assert.Equal(vertical, joystick.Vertical);
    }

    [Theory]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(0.70710677f, 0.70710677f, 0.70710677f, 0.70710677f)]
    [InlineData(3, 4, 0.6f, 0.8f)] // longer than 1: cut back to the unit circle
    public void Held_direction_keys_give_the_same_values_and_count_as_held(float x, float y, float horizontal, float vertical)
    {
        // Keys steer without a pointer: PointerHeld turns true while PointerDown stays false, so
        // code that asks only for PointerDown does not notice them. The ring stays hidden as well.
        // The input (3, 4) has length 5 and is scaled to (0.6, 0.8).
        var (fx, joystick) = Build();

        fx.Script.HoldAxis(new Vector2(x, y), 3);
        fx.Play();

        Assert.True(joystick.IsHeld);
        Assert.True(fx.World.Input.PointerHeld);
        Assert.False(fx.World.Input.PointerDown);
        Assert.Equal(horizontal, joystick.Horizontal, Tolerance);
        Assert.Equal(vertical, joystick.Vertical, Tolerance);
        Assert.False(joystick.background!.GameObject.ActiveSelf);

        // One more frame without an axis is enough to let go of the keys and bring all the held
        // state back to zero.
        fx.Script.Hold(1);
        fx.Play();
        Assert.False(joystick.IsHeld);
        Assert.False(fx.World.Input.PointerHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Pointer_drag_wins_over_held_keys()
    {
        var (fx, joystick) = Build();
        // The keys point right and the drag points down, so any blend of the two would show up as
        // a horizontal value other than zero.
        fx.World.Input.MoveAxis = new Vector2(1, 0);

        fx.Script.PressAt(Press).DragTo(Press + new Vector2(0, 150), 2);
        fx.Play();

        Assert.Equal(0f, joystick.Horizontal, Tolerance);
        Assert.Equal(-1f, joystick.Vertical, Tolerance);
    }

    [Fact]
    public void Hiding_the_joystick_mid_drag_zeroes_it_and_showing_it_again_waits_for_a_new_press()
    {
        var (fx, joystick) = Build();
        fx.Script.PressAt(Press).DragTo(Press + new Vector2(150, 0), 2);
        fx.Play();
        Assert.Equal(1f, joystick.Horizontal, Tolerance);

        // Direction is read straight after SetActive(false), with no step between, so hiding has
        // to clear the value at once and not on the next frame. The pointer is still down when the
        // joystick returns, but without a new press the further drag must not steer.
        joystick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        joystick.GameObject.SetActive(true);
        fx.Script.DragTo(Press + new Vector2(0, -150), 2);
        fx.Play();

        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Tap_in_one_frame_leaves_the_joystick_released()
    {
        // Press and release arrive in the same frame, so both input flags are true together. The
        // joystick has to handle the release too, or it would stay dragging with its ring on
        // screen.
        var (fx, joystick) = Build();

        fx.Script.Tap(Press);
        fx.Play();

        Assert.True(fx.World.Input.PointerPressed);
        Assert.True(fx.World.Input.PointerReleased);
        Assert.False(joystick.IsDragging);
        Assert.False(joystick.background!.GameObject.ActiveSelf);
    }
}
