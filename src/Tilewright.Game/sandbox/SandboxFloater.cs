using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Sandbox;

/// <summary>Bobs up and down forever under a looping tween, starting at its own phase.</summary>
public sealed class SandboxFloater : Component
{
    public float phase;
    public float height = 0.8f;
    public float period = 1.6f;

    protected override void Start()
    {
        var target = Transform.LocalPosition + new Vector3(0f, height, 0f);
        Transform.LocalMoveTo(target, period)
            .SetEase(Ease.InOutSine)
            .SetDelay(phase * period)
            .SetLoops(-1, LoopType.Yoyo);
    }
}
