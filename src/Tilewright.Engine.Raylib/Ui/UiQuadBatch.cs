using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The UI's quads of one draw, gathered in painter's order and sent to GL grouped by texture. A
/// quad joins the latest group of its texture when no quad drawn between that group and itself
/// (of another texture) overlaps it on screen, so the picture is the same as drawing every quad
/// in order, with one texture switch per group instead of one per quad: a HUD of images and
/// labels over each other is a handful of draws rather than one per element.
/// </summary>
internal sealed class UiQuadBatch
{
    private Quad[] _quads = new Quad[512];
    private int[] _nextInGroup = new int[512];
    private readonly List<Group> _groups = [];
    private int _count;

    /// <summary>Groups gathered so far: the texture switches the next flush makes.</summary>
    internal int GroupCount => _groups.Count;

    /// <summary>The texture of each group so far, in the order they will be drawn.</summary>
    internal IEnumerable<uint> GroupTextures => _groups.Select(g => g.Texture);

    /// <summary>A quad given corner by corner (top-left, bottom-left, bottom-right, top-right, as raylib draws them).</summary>
    public void Add(uint texture, RColor color, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3)
    {
        if (_count == _quads.Length)
        {
            Array.Resize(ref _quads, _count * 2);
            Array.Resize(ref _nextInGroup, _count * 2);
        }
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        int index = _count++;
        _quads[index] = new Quad(texture, color, p0, t0, p1, t1, p2, t2, p3, t3, min, max);
        _nextInGroup[index] = -1;
        Place(index);
    }

    /// <summary>Sends every gathered quad, group by group, and starts over.</summary>
    public void Flush()
    {
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            Rlgl.SetTexture(group.Texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Normal3f(0f, 0f, 1f);
            for (int i = group.First; i >= 0; i = _nextInGroup[i])
            {
                Rlgl.CheckRenderBatchLimit(4);
                ref readonly var q = ref _quads[i];
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                Vertex(q.P0, q.T0);
                Vertex(q.P1, q.T1);
                Vertex(q.P2, q.T2);
                Vertex(q.P3, q.T3);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _groups.Clear();
        _count = 0;
    }

    private static void Vertex(Vector2 p, Vector2 t)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Place(int index)
    {
        ref readonly var q = ref _quads[index];
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            if (group.Texture == q.Texture)
            {
                _nextInGroup[group.Last] = index;
                _groups[g] = group.With(index, q.Min, q.Max);
                return;
            }
            if (Overlaps(group, q))
            {
                break; // it must be drawn after this group
            }
        }
        _groups.Add(new Group(q.Texture, index, index, q.Min, q.Max));
    }

    private bool Overlaps(in Group group, in Quad q)
    {
        if (!Meets(group.Min, group.Max, q.Min, q.Max))
        {
            return false;
        }
        for (int i = group.First; i >= 0; i = _nextInGroup[i])
        {
            ref readonly var other = ref _quads[i];
            if (Meets(other.Min, other.Max, q.Min, q.Max) && ShapesMeet(other, q))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Exact test of two convex quads (rects turned and scaled, or triangles with a corner twice):
    /// apart only if some edge of one separates them. Rotated labels and pie slices have boxes that
    /// overlap far more than the quads do.
    /// </summary>
    private static bool ShapesMeet(in Quad a, in Quad b) => !SeparatedByEdgeOf(a, b) && !SeparatedByEdgeOf(b, a);

    private static bool SeparatedByEdgeOf(in Quad a, in Quad b)
    {
        ReadOnlySpan<Vector2> pa = [a.P0, a.P1, a.P2, a.P3];
        ReadOnlySpan<Vector2> pb = [b.P0, b.P1, b.P2, b.P3];
        for (int i = 0; i < 4; i++)
        {
            var edge = pa[(i + 1) % 4] - pa[i];
            if (edge.LengthSquared() < 1e-10f)
            {
                continue; // the repeated corner of a triangle
            }
            var axis = new Vector2(-edge.Y, edge.X);
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                float da = Vector2.Dot(pa[k], axis);
                float db = Vector2.Dot(pb[k], axis);
                aMin = MathF.Min(aMin, da);
                aMax = MathF.Max(aMax, da);
                bMin = MathF.Min(bMin, db);
                bMax = MathF.Max(bMax, db);
            }
            // Touching counts as meeting, as in the boxes' test; a small margin covers the edge pixels blending both.
            float margin = 1e-3f * MathF.Sqrt(axis.LengthSquared());
            if (aMax < bMin - margin || bMax < aMin - margin)
            {
                return true;
            }
        }
        return false;
    }

    // Touching edges count: blended quads side by side must keep their order at the shared pixels.
    private static bool Meets(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y;

    private readonly record struct Quad(uint Texture, RColor Color, Vector2 P0, Vector2 T0, Vector2 P1, Vector2 T1, Vector2 P2, Vector2 T2, Vector2 P3, Vector2 T3, Vector2 Min, Vector2 Max);

    private readonly record struct Group(uint Texture, int First, int Last, Vector2 Min, Vector2 Max)
    {
        public Group With(int index, Vector2 min, Vector2 max) => this with { Last = index, Min = Vector2.Min(Min, min), Max = Vector2.Max(Max, max) };
    }
}
