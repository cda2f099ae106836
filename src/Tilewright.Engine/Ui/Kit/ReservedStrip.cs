using System.Runtime.CompilerServices;

namespace Tilewright.Engine;

/// <summary>
/// A strip along the bottom of the canvas that something else owns (the banner ad while it
/// shows), in canvas units. Everything anchored to the bottom edge keeps above it: the joystick's
/// resting place, and any rect carrying <see cref="KeepAboveReservedStrip"/>.
/// </summary>
public static class ReservedStrip
{
    private static readonly ConditionalWeakTable<World, Box> Strips = [];

    /// <summary>Height of the reserved bottom strip; 0 when nothing holds one.</summary>
    public static float Bottom(World world) => Strips.TryGetValue(world, out var box) ? box.Height : 0f;

    /// <summary>Reserves (or, with 0, frees) the bottom strip.</summary>
    public static void SetBottom(World world, float height) =>
        Strips.GetOrCreateValue(world).Height = float.IsFinite(height) ? Math.Max(0f, height) : 0f;

    private sealed class Box
    {
        public float Height;
    }
}

/// <summary>Moves a bottom-anchored rect up by the reserved bottom strip while one is held, and back down after.</summary>
public sealed class KeepAboveReservedStrip : Component
{
    private float _applied;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        float wanted = ReservedStrip.Bottom(World);
        if (wanted == _applied || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        rect.AnchoredPosition -= new System.Numerics.Vector2(0f, wanted - _applied);
        _applied = wanted;
    }
}
