/*
 * Checks how pointer and key input queued between frames reads once a frame has run, and how keys,
 * a stick and window pixels turn into an axis or a canvas point. The input tests queue events on a
 * new World's Input, call Step to make them the frame's state, then read edges, levels and the
 * event list. What is queued after a Step stays out of sight until the next one. The axis and
 * mapping tests call static helpers and need no World.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class InputStateTests
{
    [Fact]
    public void Press_and_release_between_two_frames_are_both_seen()
    {
        var world = new World();
        world.Input.PointerDownAt(new Vector2(10, 20));
        world.Input.PointerMoveTo(new Vector2(15, 25));
        world.Input.PointerUpAt(new Vector2(15, 25));

        world.Step(0.016f);

        // Both edges hold although the pointer ends the frame up; reading the level alone would
        // lose a tap shorter than a frame.
        Assert.True(world.Input.PointerPressed);
        Assert.True(world.Input.PointerReleased);
        Assert.False(world.Input.PointerDown);
        // The press keeps the point of the Down, (10, 20), while the pointer position follows on
        // to the last event's (15, 25).
        Assert.Equal(new Vector2(10, 20), world.Input.PressPosition);
        Assert.Equal(new Vector2(15, 25), world.Input.PointerPosition);
        Assert.Equal(
            [PointerEventKind.Down, PointerEventKind.Move, PointerEventKind.Up],
            world.Input.PointerEvents.Select(e => e.Kind));

        // A step with nothing queued empties the edges and the event list, so a tap is seen in one
        // frame only.
        world.Step(0.016f);
        Assert.False(world.Input.PointerPressed);
        Assert.False(world.Input.PointerReleased);
        Assert.Empty(world.Input.PointerEvents);
    }

    [Fact]
    public void Level_style_feeding_turns_changes_into_events_and_drops_repeats()
    {
        var world = new World();
        var input = world.Input;
        input.SetPointer(true, new Vector2(1, 1));
        // Same level and same point as the call before, so it adds no event: three calls give two
        // events.
        input.SetPointer(true, new Vector2(1, 1));
        input.PointerDownAt(new Vector2(2, 2)); // a second down while down is a move
        world.Step(0.016f);
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Move], input.PointerEvents.Select(e => e.Kind));
        Assert.True(input.PointerDown);

        // The pointer is already at (2, 2), so this gives a lone Up with no Move before it.
        input.SetPointer(false, new Vector2(2, 2));
        input.PointerUpAt(new Vector2(3, 3)); // an up while up is a move
        world.Step(0.016f);
        Assert.Equal([PointerEventKind.Up, PointerEventKind.Move], input.PointerEvents.Select(e => e.Kind));
        Assert.False(input.PointerDown);
        // The Move that came after the Up in the same frame does not clear the release.
        Assert.True(input.PointerReleased);
    }

    [Fact]
    public void Frame_reads_stay_the_same_while_new_input_queues()
    {
        var world = new World();
        var input = world.Input;
        input.PointerDownAt(new Vector2(5, 5));
        world.Step(0.016f);

        input.PointerUpAt(new Vector2(5, 5));

        // The Up is queued but not yet stepped, so code that reads later in the same frame still
        // gets the same answers.
        Assert.True(input.PointerDown);
        Assert.True(input.PointerPressed);
        world.Step(0.016f);
        Assert.False(input.PointerDown);
    }

    [Fact]
    public void Key_tapped_between_frames_is_pressed_for_one_frame()
    {
        var world = new World();
        world.Input.TapKey(Key.Escape);
        world.Input.SetKey(Key.Space, true);
        world.Input.SetKey(Key.Space, true); // key repeat

        world.Step(0.016f);
        // The tap's down and up fall in one frame: both edges show, yet the level is already up.
        Assert.True(world.Input.WasKeyPressed(Key.Escape));
        Assert.True(world.Input.WasKeyReleased(Key.Escape));
        Assert.False(world.Input.IsKeyDown(Key.Escape));
        Assert.True(world.Input.IsKeyDown(Key.Space));
        Assert.True(world.Input.WasKeyPressed(Key.Space));

        world.Step(0.016f);
        // Edges last one frame, while the level of the held Space stays until a key up.
        Assert.False(world.Input.WasKeyPressed(Key.Escape));
        Assert.False(world.Input.WasKeyPressed(Key.Space));
        Assert.True(world.Input.IsKeyDown(Key.Space));
    }

    /// <summary>
    /// Here y points up, and opposite keys cancel: up, down and left together leave (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0, 0)]
    [InlineData(true, false, false, false, 0, 1)]
    [InlineData(false, true, false, true, 1, -1)]
    [InlineData(true, true, true, false, -1, 0)]
    [InlineData(true, true, true, true, 0, 0)]
    public void Direction_keys_make_a_unit_axis(bool up, bool down, bool left, bool right, float x, float y)
    {
        var axis = MoveAxes.FromKeys(up, down, left, right);

        var expected = new Vector2(x, y);
        // Normalising a zero vector divides by its zero length and gives NaN, so the rows without
        // movement keep plain zero.
        if (expected != Vector2.Zero)
        {
            expected = Vector2.Normalize(expected);
        }
        Assert.Equal(expected, axis, new Vector2Comparer(1e-5f));
    }

    // Raw stick (y up) → axis with the 0.2 dead zone.
    [Theory]
    [InlineData(0.1f, 0.1f, 0, 0)]
    [InlineData(0.2f, 0, 0, 0)]
    [InlineData(0.6f, 0, 0.5f, 0)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(1, 1, 0.70711f, 0.70711f)]
    [InlineData(float.NaN, 0, 0, 0)]
    public void Stick_is_folded_through_a_radial_dead_zone(float rawX, float rawY, float x, float y)
    {
        // Past the dead zone the length is rescaled, so 0.6 gives (0.6 - 0.2) / 0.8 = 0.5. The
        // corner (1, 1) is 1.41 long and is cut to length 1, and NaN comes out as zero.
        var axis = MoveAxes.FromStick(new Vector2(rawX, rawY));

        Assert.Equal(new Vector2(x, y), axis, new Vector2Comparer(1e-4f));
        Assert.True(axis.Length() <= 1f + 1e-6f);
    }

    /// <summary>
    /// The two axes are not added up: while the keys steer, the stick's (0, 1) leaves no trace in
    /// the result.
    /// </summary>
    [Fact]
    public void Keys_win_over_the_stick() =>
        Assert.Equal(new Vector2(-1, 0), MoveAxes.Combine(new Vector2(-1, 0), new Vector2(0, 1)));

    // Window size → the screen centre maps to the canvas centre, and the window's corner to the canvas's.
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1080, 3840, 1)]
    [InlineData(800, 600, 600f / 1440f)]
    public void Window_mapping_covers_the_window_without_offset(float w, float h, float scale)
    {
        var mapping = CanvasMapping.ForWindow(w, h);
        // The canvas grows to the window's shape instead of leaving bars: 800x600 at 600/1440
        // gives 1920x1440.
        var canvas = new Vector2(w, h) / scale;

        Assert.Equal(scale, mapping.Scale, 1e-5f);
        Assert.Equal(canvas / 2, mapping.ToCanvas(new Vector2(w / 2, h / 2)), new Vector2Comparer(1e-2f));
        Assert.Equal(canvas, mapping.ToCanvas(new Vector2(w, h)), new Vector2Comparer(1e-2f));
        Assert.Equal(Vector2.Zero, mapping.ToCanvas(Vector2.Zero));
    }
}
