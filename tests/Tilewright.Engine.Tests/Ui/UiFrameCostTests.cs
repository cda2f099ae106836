/*
 * Measures managed allocations of the UI input step once it is warmed up. Each test builds a
 * UiFixture, runs the same work once outside the measurement, then has Allocations.QuietestRound
 * run a loop of pointer changes and ProcessInput calls.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class UiFrameCostTests
{
    [Fact]
    public void Input_step_with_a_drag_and_a_hover_allocates_nothing()
    {
        var fx = new UiFixture();
        for (int i = 0; i < 30; i++)
        {
            var panel = fx.Image("Panel" + i, new Vector2(100 + i * 20, 300), new Vector2(80));
            fx.World.CreateText("Label", panel.GameObject, "x").RectTransform.Stretch();
        }
        fx.Button("Button", new Vector2(540, 600), new Vector2(300, 120));
        var joystick = fx.World.CreateJoystick(fx.Root);
        var input = fx.World.Input;
        input.PointerDownAt(new Vector2(540, 1400));
        // Starts the drag and makes its first moves before measuring, so that one-time work on
        // those steps is not counted.
        for (int i = 0; i < 10; i++)
        {
            input.PointerMoveTo(new Vector2(540 + i, 1400 - i));
            fx.World.Ui.ProcessInput();
        }

        long allocated = Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                input.PointerMoveTo(new Vector2(540 + (i % 100), 1300 + (i % 50)));
                fx.World.Ui.ProcessInput();
            }
        });

        Assert.True(joystick.IsDragging);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Clicking_a_button_allocates_nothing()
    {
        var fx = new UiFixture();
        var at = new Vector2(540, 600);
        var (_, clicks) = fx.Button("Button", at, new Vector2(300, 120));
        var input = fx.World.Input;
        void Click()
        {
            input.PointerDownAt(at);
            fx.World.Ui.ProcessInput();
            input.PointerUpAt(at);
            fx.World.Ui.ProcessInput();
        }
        Click();

        long allocated = Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                Click();
            }
        });

        // One warm-up click plus 20 per round. The sum holds only while QuietestRound runs its
        // body five times, so changing the round count there means changing the 5 here.
        Assert.Equal(1 + (5 * 20), clicks.Count);
        Assert.Equal(0, allocated);
    }
}
