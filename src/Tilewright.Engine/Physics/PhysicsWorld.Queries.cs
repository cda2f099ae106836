using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxRayCells = 1 << 16;

    private readonly List<int> _queryIds = [];

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the live colliders that overlap the
    /// sphere, solid ones always and triggers when <paramref name="includeTriggers"/>; returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        FlushShapes();
        var probe = WorldShape.Capsule(center, center, radius);
        _queryIds.Clear();
        var probeBounds = probe.ComputeBounds();
        _grid.Query(probeBounds, _queryIds);
        for (int k = 0; k < _queryIds.Count; k++)
        {
            int id = _queryIds[k];
            var body = Candidate(id, includeTriggers);
            if (body is null)
            {
                continue;
            }
            if (probeBounds.Intersects(_grid.BoundsOf(id)) && Geometry.Overlaps(probe, _shapes[id]))
            {
                results.Add(body);
            }
        }
        return results.Count;
    }

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>; triggers only when
    /// <paramref name="includeTriggers"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(maxDistance))
        {
            return false;
        }
        var dir = direction / length;
        FlushShapes();

        int stamp = _grid.NextStamp();
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        _queryIds.Clear();
        _grid.QueryOversized(stamp, _queryIds);
        TestRay(origin, dir, includeTriggers, ref best, ref bestCollider, ref bestNormal);

        // Walk the cells the ray crosses on the floor plane, nearest first.
        float size = _grid.CellSize;
        int x = _grid.CellOf(origin.X);
        int z = _grid.CellOf(origin.Z);
        int stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        int stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) * size - origin.X) / dir.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? z + 1 : z) * size - origin.Z) / dir.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : size / MathF.Abs(dir.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : size / MathF.Abs(dir.Z);
        for (int cells = 0; cells < MaxRayCells; cells++)
        {
            _queryIds.Clear();
            _grid.QueryCell(x, z, stamp, _queryIds);
            TestRay(origin, dir, includeTriggers, ref best, ref bestCollider, ref bestNormal);
            float leave = MathF.Min(nextX, nextZ);
            if (best <= leave || leave > maxDistance)
            {
                break;
            }
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }
        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    private void TestRay(Vector3 origin, Vector3 dir, bool includeTriggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        for (int k = 0; k < _queryIds.Count; k++)
        {
            int id = _queryIds[k];
            var body = Candidate(id, includeTriggers);
            if (body is null)
            {
                continue;
            }
            ref readonly var shape = ref _shapes[id];
            bool hitShape = shape.Kind == ShapeKind.Box
                ? Geometry.RayBox(shape, origin, dir, out float t, out var normal)
                : Geometry.RayCapsule(shape, origin, dir, out t, out normal);
            if (hitShape && t <= best)
            {
                best = t;
                bestCollider = body;
                bestNormal = normal;
            }
        }
    }

    /// <summary>The collider in a query's slot, or null when the query must skip it: a freed slot, a trigger not asked for, an object on its way out.</summary>
    private Collider? Candidate(int id, bool includeTriggers)
    {
        var body = _bodies[id];
        return body is null || (body.ActsAsTrigger && !includeTriggers) || body.GameObject.IsDestroying ? null : body;
    }
}
