using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

public sealed partial class PlayerMove
{
    private (float Horizontal, float Vertical) ReadJoystick() =>
        joystick is null ? (0f, 0f) : (joystick.Horizontal, joystick.Vertical);

    // Keys and a gamepad stick count as a held pointer on the desktop.
    private bool IsPointerHeld() => World.Input.PointerHeld;

    private void Move(Vector3 displacement)
    {
        if (characterController is not null)
        {
            characterController.Move(displacement);
        }
        else
        {
            Transform.Position += displacement;
        }
    }
}
