using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>A short burst: the object swells from nothing and rises while its bits spin; a pooled or self-removing effect ends it.</summary>
public sealed class PuffEffect : Component
{
    public float duration = 0.4f;
    public float size = 1f;
    public float rise = 0.6f;

    private float _age;
    private Vector3 _start;
    private bool _placed;

    // Every showing starts over: a pooled puff is switched on again where the next piece was. A
    // new copy is switched on as it is made, before it is placed, so the rise starts from where
    // it stands at its first frame.
    protected override void OnEnable()
    {
        _age = 0f;
        _placed = false;
        Transform.LocalScale = new Vector3(0.01f);
    }

    protected override void Update()
    {
        if (!_placed)
        {
            _start = Transform.LocalPosition;
            _placed = true;
        }
        _age += Time.DeltaTime;
        float t = MathUtil.Clamp01(_age / duration);
        // Out-back: a quick overshoot reads as a pop.
        float swell = 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f);
        float shrink = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        Transform.LocalScale = new Vector3(MathF.Max(0.01f, size * swell * shrink));
        Transform.LocalPosition = _start + new Vector3(0f, rise * t, 0f);
    }
}
