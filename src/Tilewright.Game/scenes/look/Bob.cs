using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>Moves an object gently up and down around where it was placed (markers, signs).</summary>
public sealed class Bob : Component
{
    public float height = 0.15f;
    public float period = 1.2f;

    private Vector3 _rest;
    private float _phase;

    protected override void Awake() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        _phase += Time.DeltaTime * (MathF.Tau / period);
        if (_phase > MathF.Tau)
        {
            _phase -= MathF.Tau;
        }
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(_phase) * height, 0f);
    }
}
