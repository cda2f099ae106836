/*
 * Loads a scene holding one joystick that stays visible when idle, then checks that its ring rests
 * at idlePosition and that key input alone moves the knob.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class JoystickIdleTests
{
    [Fact]
    public void IdleJoystick_RestsVisible_AndItsKnobFollowsTheKeys()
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
        Assert.True(stick!.background!.GameObject.ActiveSelf);
        Assert.Equal(stick.idlePosition, new Vector2(stick.background.Transform.Position.X, stick.background.Transform.Position.Y));

        // A full push to the right, with no pointer press, moves the knob one whole Radius along x
        // and leaves y alone.
        f.World.Input.MoveAxis = new Vector2(1f, 0f);
        f.Step();
        var knob = stick.handle!.Transform.Position;
        Assert.Equal(stick.idlePosition.X + stick.Radius, knob.X, 3);
        Assert.Equal(stick.idlePosition.Y, knob.Y, 3);
    }
}
