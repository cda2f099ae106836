using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// An effect shown again and again from an <see cref="EffectPool"/>: it switches its object off
/// <see cref="lifetime"/> seconds after each time it is switched on, and the pool shows it again
/// instead of building a new copy.
/// </summary>
public sealed class PooledEffect : Component
{
    public float lifetime = 1f;

    private float left;

    protected override void OnEnable() => left = lifetime;

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            GameObject.SetActive(false);
        }
    }
}
