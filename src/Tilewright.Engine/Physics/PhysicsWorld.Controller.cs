using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class PhysicsWorld
{
    private const int ResolveIterations = 3;
    private const int MaxMoveSubsteps = 4096;

    // Contacts whose normal is within 60 degrees of vertical are floor or ceiling: they do not block.
    private const float MinHorizontalNormal = 0.5f;

    private readonly List<int> _moveIds = [];

    /// <summary>Where the controller ends up after moving by <paramref name="motion"/> from <paramref name="start"/>.</summary>
    internal Vector3 MoveCharacter(CharacterController controller, Vector3 start, Vector3 motion, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        FlushShapes();
        var (radius, height) = controller.ScaledSize();
        float contactRadius = radius + MathF.Max(0f, controller.skinWidth);
        float halfSegment = MathF.Max(0f, height * 0.5f - radius);
        var offset = controller.Transform.TransformPoint(controller.center) - start;
        var core = new Vector3(0f, halfSegment, 0f);

        float distance = motion.Length();
        float maxStep = MathF.Max(radius * 0.5f, 1e-3f);
        int steps = float.IsFinite(distance) ? (int)Math.Min(MathF.Ceiling(distance / maxStep), MaxMoveSubsteps) : 0;

        var position = start;
        var remaining = steps > 0 ? motion : Vector3.Zero;
        Resolve(controller, ref position, ref remaining, offset, core, contactRadius, ref flags);
        for (int s = 0; s < steps; s++)
        {
            var delta = remaining / (steps - s);
            position += delta;
            remaining -= delta;
            Resolve(controller, ref position, ref remaining, offset, core, contactRadius, ref flags);
        }
        return position;
    }

    /// <summary>Pushes the capsule out of solid colliders and takes the blocked part off the motion still to go.</summary>
    private void Resolve(CharacterController controller, ref Vector3 position, ref Vector3 remaining, Vector3 offset, Vector3 core, float contactRadius, ref CollisionFlags flags)
    {
        Span<Vector3> normals = stackalloc Vector3[8];
        int normalCount = 0;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            bool pushed = false;
            var c = position + offset;
            var capsule = WorldShape.Capsule(c - core, c + core, contactRadius);
            _moveIds.Clear();
            _grid.Query(capsule.Bounds, _moveIds);
            for (int k = 0; k < _moveIds.Count; k++)
            {
                var body = _bodies[_moveIds[k]];
                if (body is null || body == controller || body.ActsAsTrigger || body.GameObject.IsDestroying)
                {
                    continue;
                }
                ref readonly var shape = ref _shapes[_moveIds[k]];
                if (!capsule.Bounds.Intersects(shape.Bounds) || IsSelfOrBelow(body, controller))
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
                    continue;
                }
                var away = new Vector3(normal.X, 0f, normal.Z) / horizontal;
                position += away * (depth / horizontal);
                c = position + offset;
                capsule = WorldShape.Capsule(c - core, c + core, contactRadius);
                pushed = true;
                flags |= CollisionFlags.Sides;

                float into = Vector3.Dot(remaining, away);
                if (into < 0f)
                {
                    remaining -= away * into;
                }
                for (int n = 0; n < normalCount; n++)
                {
                    if (Vector3.Dot(remaining, normals[n]) < -1e-6f)
                    {
                        remaining = Vector3.Zero; // two walls meet ahead: a corner stops the move
                        break;
                    }
                }
                if (normalCount < normals.Length)
                {
                    normals[normalCount++] = away;
                }
            }
            if (!pushed)
            {
                return;
            }
        }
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
}
