/*
 * Checks when the on-screen joystick's ring shows and where it stands, with showWhenIdle set. Each
 * test builds the stick inside the scene's load callback, steps once or more so it settles, then
 * feeds an axis or a pointer and steps again before reading the ring.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class JoystickIdleTests
{
    [Fact]
    public void IdleJoystick_IsHiddenAtRest_ShowsAtItsRestWhileKeysSteer_AndHidesWhenTheyLetGo()
    {
        var f = new WorldFixture();
        // Filled in by the load callback, so it is null until Load has run it.
        Joystick? stick = null;
        f.Load("S", w =>
        {
            var canvas = w.CreateCanvas("HUD");
            stick = w.CreateJoystick(canvas.GameObject);
            stick.showWhenIdle = true;
        });
        f.Step(3);
        // Even with showWhenIdle set, the ring stays hidden while neither keys nor pointer steer.
        Assert.False(stick!.background!.GameObject.ActiveSelf);

        f.World.Input.MoveAxis = new Vector2(1f, 0f);
        f.Step();
        Assert.True(stick.background.GameObject.ActiveSelf);
        Assert.Equal(stick.idlePosition, new Vector2(stick.background.Transform.Position.X, stick.background.Transform.Position.Y));
        var knob = stick.handle!.Transform.Position;
        // A full axis of (1, 0) pushes the knob one whole Radius to the right and leaves its
        // height alone.
        Assert.Equal(stick.idlePosition.X + stick.Radius, knob.X, 3);
        Assert.Equal(stick.idlePosition.Y, knob.Y, 3);

        f.World.Input.MoveAxis = Vector2.Zero;
        f.Step();
        Assert.False(stick.background.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_drag_shows_the_ring_where_it_began_and_the_release_hides_it()
    {
        var f = new WorldFixture();
        Joystick? stick = null;
        f.Load("S", w =>
        {
            var canvas = w.CreateCanvas("HUD");
            stick = w.CreateJoystick(canvas.GameObject);
            stick.showWhenIdle = true;
        });
        f.Step();
        var at = new Vector2(300f, 700f);
        f.World.Input.PointerDownAt(at);
        f.Step();
        Assert.True(stick!.background!.GameObject.ActiveSelf);
        // A drag puts the ring under the press, not at idlePosition as steering by keys does.
        Assert.Equal(at, new Vector2(stick.background.Transform.Position.X, stick.background.Transform.Position.Y));
        f.World.Input.PointerUpAt(at);
        f.Step();
        Assert.False(stick.background.GameObject.ActiveSelf);
    }
}
