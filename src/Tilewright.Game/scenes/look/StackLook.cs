using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Keeps a tall stack readable without moving a piece off its place in the stack: the anchor the
/// pieces sit on is pressed down and leaned back over the vehicle's tail as the stack grows, so
/// the drawn stack stays short enough to see over and never stands in front of where the vehicle
/// is heading (the lean follows the vehicle's facing). Pieces keep their local stack positions;
/// only the anchor's scale and tilt change, eased so the stack settles instead of snapping.
/// </summary>
public sealed class StackLook : Component
{
    /// <summary>Drawn height (world units) up to which the stack is drawn at its true height.</summary>
    public const float TRUE_HEIGHT = 2.5f;

    /// <summary>How quickly the drawn height flattens above <see cref="TRUE_HEIGHT"/>: each further drawn unit costs e times as many pieces.</summary>
    public const float PRESS = 2f;

    /// <summary>Lean of a tall stack, in degrees, reached at <see cref="FULL_LEAN_HEIGHT"/>.</summary>
    public const float MAX_LEAN_DEGREES = 28f;

    public const float LEAN_START_HEIGHT = 1.5f;
    public const float FULL_LEAN_HEIGHT = 7f;

    /// <summary>Easing rate per second of the press and the lean.</summary>
    public const float EASE = 6f;

    public RollerCollectManager? roller;

    private float _squash = 1f;
    private float _leanDegrees;
    private Vector2 _written = new(1f, 0f);

    /// <summary>Height of the drawn stack's top above its anchor, in world units, as drawn this frame.</summary>
    public float DrawnHeight { get; private set; }

    /// <summary>The drawn height of a stack whose pieces reach <paramref name="height"/>: true up to a point, then growing ever slower.</summary>
    public static float DrawnHeightFor(float height)
    {
        if (!(height > TRUE_HEIGHT))
        {
            return MathF.Max(0f, height);
        }
        return TRUE_HEIGHT + PRESS * MathF.Log(1f + (height - TRUE_HEIGHT) / PRESS);
    }

    /// <summary>Lean in degrees for a drawn height: none for a low stack, smoothly up to the most for a tall one.</summary>
    public static float LeanFor(float drawnHeight)
    {
        float t = Math.Clamp((drawnHeight - LEAN_START_HEIGHT) / (FULL_LEAN_HEIGHT - LEAN_START_HEIGHT), 0f, 1f);
        return MAX_LEAN_DEGREES * t * t * (3f - 2f * t);
    }

    protected override void LateUpdate()
    {
        if (roller is null)
        {
            return;
        }
        float height = roller.particleList.Count * roller.addY;
        float drawn = DrawnHeightFor(height);
        float squash = height > 0f ? drawn / height : 1f;
        float lean = LeanFor(drawn);
        float k = 1f - MathF.Exp(-EASE * Time.DeltaTime);
        // A stack that grows eases down from the last press; pieces that land on it would pop above
        // the stack for a moment if the press lagged behind, so a growing stack is pressed at once.
        _squash = Settle(squash < _squash ? squash : _squash + (squash - _squash) * k, squash);
        _leanDegrees = Settle(_leanDegrees + (lean - _leanDegrees) * k, lean);
        DrawnHeight = height * _squash;
        // Written only when it changed: a new scale or turn re-places every piece of the stack.
        if (_squash != _written.X || _leanDegrees != _written.Y)
        {
            _written = new Vector2(_squash, _leanDegrees);
            Transform.LocalScale = new Vector3(1f, _squash, 1f);
            // Positive turns about +X tip +Y towards +Z, the vehicle's front: the lean goes the other way.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_leanDegrees * (MathF.PI / 180f));
        }
    }

    // An eased value that is as good as there takes the target, so a settled stack stops changing.
    private static float Settle(float value, float target) => MathF.Abs(value - target) < 1e-4f ? target : value;
}
