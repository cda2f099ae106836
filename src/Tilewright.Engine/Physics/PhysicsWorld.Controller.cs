using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class PhysicsWorld
{
    private const int PushOutIterations = 3;
    private const int BackOffHalvings = 10;
    private const int MaxMoveSubsteps = 4096;
    private const int MaxContacts = 16;

    // Contacts whose normal is within 60 degrees of vertical are floor or ceiling: they do not block.
    private const float MinHorizontalNormal = 0.5f;

    // A capsule may sink this far into a surface before it counts as blocked, so sliding along a
    // wall at exactly the contact distance is never stopped by rounding.
    private const float SinkTolerance = 1e-3f;

    // Surfaces this close count as touched: motion into them is taken off before moving.
    private const float ContactMargin = 2e-3f;

    private readonly List<int> _moveIds = [];

    /// <summary>
    /// Where the controller ends up after moving by <paramref name="motion"/> from <paramref name="start"/>.
    /// The motion is made in steps of at most half the radius; motion into touched surfaces is
    /// slid along them, and a step that would sink into a solid backs off to the contact point.
    /// </summary>
    internal Vector3 MoveCharacter(CharacterController controller, Vector3 start, Vector3 motion, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        FlushShapes();
        var (radius, height) = controller.ScaledSize();
        var probe = new CapsuleProbe(
            controller,
            controller.Transform.TransformPoint(controller.Center) - start,
            new Vector3(0f, MathF.Max(0f, height * 0.5f - radius), 0f),
            radius + MathF.Max(0f, controller.skinWidth));

        float distance = motion.Length();
        float maxStep = MathF.Max(radius * 0.5f, 1e-3f);
        int steps = float.IsFinite(distance) ? (int)Math.Min(MathF.Ceiling(distance / maxStep), MaxMoveSubsteps) : 0;
        Span<Vector3> normals = stackalloc Vector3[MaxContacts];
        Span<float> depths = stackalloc float[MaxContacts];

        var position = start;
        PushOut(probe, ref position, ref flags, normals, depths);
        var remaining = steps > 0 ? motion : Vector3.Zero;
        for (int i = 0; i < steps + 4 && remaining.LengthSquared() > 1e-12f; i++)
        {
            int touching = Contacts(probe, position, ContactMargin, normals, depths);
            var slid = Slide(remaining, normals[..touching]);
            if (slid != remaining)
            {
                flags |= CollisionFlags.Sides;
                remaining = slid;
                if (remaining == Vector3.Zero)
                {
                    break;
                }
            }
            var delta = remaining / Math.Max(1, steps - i);
            float length = delta.Length();
            if (length > maxStep)
            {
                delta *= maxStep / length;
            }
            if (!Blocked(probe, position + delta, normals, depths))
            {
                position += delta;
                remaining -= delta;
                continue;
            }
            // Back off to the last free point of the step; the next pass slides what is left.
            flags |= CollisionFlags.Sides;
            float free = 0f;
            float hit = 1f;
            for (int k = 0; k < BackOffHalvings; k++)
            {
                float mid = (free + hit) * 0.5f;
                if (Blocked(probe, position + delta * mid, normals, depths))
                {
                    hit = mid;
                }
                else
                {
                    free = mid;
                }
            }
            position += delta * free;
            remaining -= delta * free;
        }
        return position;
    }

    private bool Blocked(in CapsuleProbe probe, Vector3 position, Span<Vector3> normals, Span<float> depths) =>
        Contacts(probe, position, -SinkTolerance, normals, depths) > 0;

    /// <summary>Moves the capsule out of solids it sank into (one that moved onto it, or a start inside).</summary>
    private void PushOut(in CapsuleProbe probe, ref Vector3 position, ref CollisionFlags flags, Span<Vector3> normals, Span<float> depths)
    {
        for (int iteration = 0; iteration < PushOutIterations; iteration++)
        {
            int found = Contacts(probe, position, -SinkTolerance, normals, depths);
            if (found == 0)
            {
                return;
            }
            // Deepest first, one push per pass, so the walls of a corner do not overshoot each other.
            int deepest = 0;
            for (int i = 1; i < found; i++)
            {
                if (depths[i] > depths[deepest])
                {
                    deepest = i;
                }
            }
            position += normals[deepest] * (depths[deepest] + 1e-5f);
            flags |= CollisionFlags.Sides;
        }
    }

    /// <summary>
    /// Solid contacts of the capsule at <paramref name="position"/>, its radius grown by
    /// <paramref name="margin"/>: horizontal unit normals (pointing at the capsule) and the
    /// horizontal push that would end each one.
    /// </summary>
    private int Contacts(in CapsuleProbe probe, Vector3 position, float margin, Span<Vector3> normals, Span<float> depths)
    {
        var c = position + probe.Offset;
        var capsule = WorldShape.Capsule(c - probe.Core, c + probe.Core, probe.Radius + margin);
        _moveIds.Clear();
        var capsuleBounds = capsule.ComputeBounds();
        _grid.Query(capsuleBounds, _moveIds);
        int count = 0;
        for (int k = 0; k < _moveIds.Count && count < normals.Length; k++)
        {
            var body = _bodies[_moveIds[k]];
            if (body is null || body == probe.Controller || body.ActsAsTrigger || body.GameObject.IsDestroying)
            {
                continue;
            }
            ref readonly var shape = ref _shapes[_moveIds[k]];
            if (!capsuleBounds.Intersects(_grid.BoundsOf(_moveIds[k])) || IsSelfOrBelow(body, probe.Controller))
            {
                continue;
            }
            if (!Geometry.CapsulePenetration(capsule, shape, out var normal, out float depth))
            {
                continue;
            }
            float horizontal = MathF.Sqrt(normal.X * normal.X + normal.Z * normal.Z);
            if (horizontal < MinHorizontalNormal)
            {
                continue; // floor or ceiling contact
            }
            normals[count] = new Vector3(normal.X, 0f, normal.Z) / horizontal;
            depths[count] = depth / horizontal;
            count++;
        }
        return count;
    }

    /// <summary>
    /// The part of <paramref name="motion"/> that does not run into any of the surfaces: itself, or
    /// its slide along one of them; nothing when caught between two (a corner on the floor plane).
    /// </summary>
    private static Vector3 Slide(Vector3 motion, ReadOnlySpan<Vector3> normals)
    {
        if (Allowed(motion, normals))
        {
            return motion;
        }
        var best = Vector3.Zero;
        float bestLength = 0f;
        for (int i = 0; i < normals.Length; i++)
        {
            float into = Vector3.Dot(motion, normals[i]);
            if (into >= 0f)
            {
                continue;
            }
            var slide = motion - normals[i] * into;
            float length = slide.LengthSquared();
            if (length > bestLength && Allowed(slide, normals))
            {
                best = slide;
                bestLength = length;
            }
        }
        return best;
    }

    private static bool Allowed(Vector3 motion, ReadOnlySpan<Vector3> normals)
    {
        for (int i = 0; i < normals.Length; i++)
        {
            if (Vector3.Dot(motion, normals[i]) < -1e-6f)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsSelfOrBelow(Collider body, CharacterController controller)
    {
        var own = controller.Transform;
        for (var t = body.Transform; t is not null; t = t.Parent)
        {
            if (t == own)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct CapsuleProbe(CharacterController Controller, Vector3 Offset, Vector3 Core, float Radius);
}
