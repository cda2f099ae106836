using System.Numerics;

namespace Tilewright.Engine;

/// <summary>Tweens of a transform, started on the world that owns it.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 target, float duration) =>
        Start(transform, TweenKind.Move, target, duration);

    /// <summary>Moves the local position to <paramref name="target"/>.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float duration) =>
        Start(transform, TweenKind.LocalMove, target, duration);

    /// <summary>Moves only the local X; the other axes stay free for other code.</summary>
    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) =>
        Start(transform, TweenKind.LocalMove, new Vector3(x, 0f, 0f), duration, mask: 1);

    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) =>
        Start(transform, TweenKind.LocalMove, new Vector3(0f, y, 0f), duration, mask: 2);

    public static Tween LocalMoveZTo(this Transform transform, float z, float duration) =>
        Start(transform, TweenKind.LocalMove, new Vector3(0f, 0f, z), duration, mask: 4);

    /// <summary>
    /// Jumps in world space to <paramref name="target"/>: the straight path plus
    /// <paramref name="jumps"/> parabolic hops of height <paramref name="power"/> on Y, landing exactly on the target.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 target, float power, int jumps, float duration) =>
        StartJump(transform, TweenKind.Jump, target, power, jumps, duration);

    /// <summary>Jump in the parent's space (see <see cref="JumpTo"/>).</summary>
    public static Tween LocalJumpTo(this Transform transform, Vector3 target, float power, int jumps, float duration) =>
        StartJump(transform, TweenKind.LocalJump, target, power, jumps, duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween RotateTo(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        StartRotation(transform, TweenKind.Rotate, euler, duration, mode);

    /// <summary>
    /// Turns the local rotation to Euler angles <paramref name="euler"/> (degrees). With
    /// <see cref="RotateMode.WholeTurns"/> the angles themselves are interpolated: from 0 to
    /// (0, 0, 2205) the object spins six whole turns and then 45 degrees.
    /// </summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        StartRotation(transform, TweenKind.LocalRotate, euler, duration, mode);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 target, float duration) =>
        Start(transform, TweenKind.LocalScale, target, duration);

    /// <summary>Scales the local scale uniformly to <paramref name="target"/>.</summary>
    public static Tween ScaleTo(this Transform transform, float target, float duration) =>
        Start(transform, TweenKind.LocalScale, new Vector3(target), duration);

    /// <summary>
    /// A short punch: the local scale swings by up to <paramref name="punch"/> and settles back on
    /// its start value. <paramref name="vibrato"/> is the number of half swings; an
    /// <paramref name="elasticity"/> of 0 never goes below the start, 1 swings back as far.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Start(transform, TweenKind.PunchScale, punch, duration);
        ref var cold = ref tween.Engine!.Cold(tween.Index);
        cold.Count = Math.Max(1, vibrato);
        cold.Param = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }

    private static Tween Start(Transform transform, TweenKind kind, Vector3 target, float duration, byte mask = 0b1111)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = transform.GameObject.World.Tweens.Create(kind, transform, null, transform.GameObject, new Vector4(target, 0f), duration);
        if (mask != 0b1111)
        {
            tween.Engine!.SetMask(tween.Index, mask);
        }
        return tween;
    }

    private static Tween StartJump(Transform transform, TweenKind kind, Vector3 target, float power, int jumps, float duration)
    {
        var tween = Start(transform, kind, target, duration);
        tween.Engine!.Core(tween.Index).To.W = power;
        tween.Engine.Cold(tween.Index).Count = Math.Max(1, jumps);
        return tween;
    }

    private static Tween StartRotation(Transform transform, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var tween = Start(transform, kind, euler, duration);
        if (mode == RotateMode.WholeTurns)
        {
            tween.Engine!.Core(tween.Index).Flags |= TweenFlags.WholeTurns;
        }
        return tween;
    }
}
