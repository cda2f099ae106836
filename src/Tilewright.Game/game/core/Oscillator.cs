using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// A spinning part. Turns around its own axes while enabled; owners switch it on and off by
/// enabling the component. A player's part spins twice as fast while its <see cref="PlayerMove"/> has extra speed.
/// </summary>
public sealed class Oscillator : Component
{
    public bool enableRotation = true;

    /// <summary>Degrees per second per unit of <see cref="speed"/> around the local x, y and z axes.</summary>
    public Vector3 rotationVector;
    public float speed = 1f;
    public bool isNotForPlayer;
    public PlayerMove? playerMove;

    internal float Speed => speed;

    public void SetSpeed(float _speed) => speed = _speed;

    protected override void Update()
    {
        if (!enableRotation)
        {
            return;
        }
        float s = speed;
        if (!isNotForPlayer && playerMove is { isExtraSpeed: true })
        {
            s = 2f * speed;
        }
        Transform.Rotate(rotationVector * (s * Time.DeltaTime));
    }
}
