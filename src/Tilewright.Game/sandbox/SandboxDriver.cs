/*
 * Turns the joystick's two axes into a ground-plane move and a facing each frame; the stick is
 * looked up once in Start, the controller is assigned from outside, and without either one nothing
 * moves.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Sandbox;

/// <summary>Drives the sandbox player from the joystick through its character controller, facing the way it goes.</summary>
public sealed class SandboxDriver : Component
{
    public CharacterController? controller;
    public float speed = 7f;

    private Joystick? _joystick;

    protected override void Start() => _joystick = World.FindObjectOfType<Joystick>();

    protected override void Update()
    {
        if (_joystick is null || controller is null)
        {
            return;
        }
        var input = new Vector3(_joystick.Horizontal, 0f, _joystick.Vertical);
        // Stick lengths up to 0.01 (0.0001 squared) are ignored, so the last facing stays and
        // LookRotation gets no zero direction.
        if (input.LengthSquared() <= 0.0001f)
        {
            return;
        }
        controller.Move(input * speed * Time.DeltaTime);
        Transform.Rotation = MathUtil.LookRotation(input, Vector3.UnitY);
    }
}
