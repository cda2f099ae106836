using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>A window that springs up from a smaller size each time it is shown.</summary>
public sealed class PopIn : Component
{
    public float from = 0.7f;
    public float duration = 0.3f;

    protected override void OnEnable()
    {
        Transform.LocalScale = new System.Numerics.Vector3(from);
        Transform.ScaleTo(1f, duration).SetEase(Ease.OutBack);
    }
}
