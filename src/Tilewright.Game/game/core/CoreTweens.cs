using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>The few tweens and animations the core components start, in one place (default easing throughout).</summary>
internal static class CoreTweens
{
    public static void LocalMove(Transform transform, Vector3 target, float duration) =>
        transform.LocalMoveTo(target, duration);

    public static void LocalRotate(Transform transform, Vector3 euler, float duration) =>
        transform.LocalRotateTo(euler, duration);

    /// <summary>A jump that hands the jumping object to <paramref name="landed"/>: pass a kept delegate, so a jump per piece allocates nothing.</summary>
    public static void LocalJump(Transform transform, Vector3 target, float height, int jumps, float duration, Action<GameObject> landed) =>
        transform.LocalJumpTo(target, height, jumps, duration).OnComplete(landed);

    /// <summary>Enables <paramref name="animator"/> and plays its "Change" state from the beginning; nothing when unset.</summary>
    public static void PlayChange(ChangeAnimator? animator)
    {
        if (animator is null)
        {
            return;
        }
        animator.Enabled = true;
        animator.Play(ChangeAnimator.CHANGE, -1, 0f);
    }
}
