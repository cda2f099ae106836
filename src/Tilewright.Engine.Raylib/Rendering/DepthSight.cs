using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The scene's sight from its depth buffer: after the opaque batches, each quad asked for this
/// frame is drawn twice, invisibly (no colour, no depth written), once counting the samples that
/// pass the depth test and once counting all it covers; the share is the first over the second.
/// The counts are read only once the driver has them (never waiting on it), so a quad is
/// measured again only after its last answer came. A quad nobody asks for a while is let go.
/// The query entry points come from the GL loader inside the native library; where they are
/// missing nothing is measured and callers keep their own test.
/// </summary>
internal sealed unsafe class DepthSight : ISceneSight, IDisposable
{
    private const uint SamplesPassed = 0x8914;
    private const uint QueryResult = 0x8866;
    private const uint QueryResultAvailable = 0x8867;

    /// <summary>Frames a quad is kept without being asked for.</summary>
    private const int KeepFrames = 30;

    /// <summary>How far the quad is drawn towards the eye, so the surface it marks does not hide it.</summary>
    private const float Lift = 0.08f;

    private readonly Dictionary<object, Probe> _probes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _dropped = [];
    // Labels come into sight and leave it again all through play: their probes are kept for the next.
    private readonly Stack<Probe> _spare = new();
    private readonly delegate* unmanaged<int, uint*, void> _genQueries;
    private readonly delegate* unmanaged<int, uint*, void> _deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> _beginQuery;
    private readonly delegate* unmanaged<uint, void> _endQuery;
    private readonly delegate* unmanaged<uint, uint, uint*, void> _getQueryObject;
    private long _frame;

    public DepthSight()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            return;
        }
        _genQueries = (delegate* unmanaged<int, uint*, void>)Entry(library, "glad_glGenQueries");
        _deleteQueries = (delegate* unmanaged<int, uint*, void>)Entry(library, "glad_glDeleteQueries");
        _beginQuery = (delegate* unmanaged<uint, uint, void>)Entry(library, "glad_glBeginQuery");
        _endQuery = (delegate* unmanaged<uint, void>)Entry(library, "glad_glEndQuery");
        _getQueryObject = (delegate* unmanaged<uint, uint, uint*, void>)Entry(library, "glad_glGetQueryObjectuiv");
        Measures = _genQueries != null && _deleteQueries != null && _beginQuery != null && _endQuery != null && _getQueryObject != null;
    }

    public bool Measures { get; }

    public float? Seen(object asker, Vector3 centre, Vector3 halfRight, Vector3 halfUp)
    {
        if (!Measures)
        {
            return null;
        }
        if (!_probes.TryGetValue(asker, out var probe))
        {
            probe = _spare.Count > 0 ? _spare.Pop() : new Probe();
            _probes.Add(asker, probe);
        }
        probe.Centre = centre;
        probe.HalfRight = halfRight;
        probe.HalfUp = halfUp;
        probe.AskedAt = _frame;
        return probe.Share;
    }

    public void Forget(object asker)
    {
        if (_probes.Remove(asker, out var probe))
        {
            Release(probe);
            probe.Share = null;
            _spare.Push(probe);
        }
    }

    /// <summary>Reads the answers that came and measures the quads asked for this frame; call with the scene's depth bound, after its opaque draws.</summary>
    public void Measure(Matrix4x4 viewProjection, Vector3 eye)
    {
        if (!Measures || _probes.Count == 0)
        {
            _frame++;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // The corners go in already projected, so both matrices stand aside; a plane's depth is
        // affine across the screen, so the rasteriser's depth for the quad is the scene's own.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var (asker, probe) in _probes)
            {
                Collect(probe);
                if (_frame - probe.AskedAt > KeepFrames)
                {
                    _dropped.Add(asker);
                }
                else if (probe.AskedAt == _frame && !probe.Pending)
                {
                    Draw(probe, viewProjection, eye);
                }
            }
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelview);
        }
        foreach (var asker in _dropped)
        {
            Forget(asker);
        }
        _dropped.Clear();
        _frame++;
    }

    public void Dispose()
    {
        foreach (var probe in _probes.Values)
        {
            Release(probe);
        }
        _probes.Clear();
        _spare.Clear();
    }

    private void Collect(Probe probe)
    {
        if (!probe.Pending)
        {
            return;
        }
        uint ready = 0;
        _getQueryObject(probe.Total, QueryResultAvailable, &ready);
        if (ready == 0)
        {
            return;
        }
        uint passed = 0;
        uint total = 0;
        _getQueryObject(probe.Passed, QueryResult, &passed);
        _getQueryObject(probe.Total, QueryResult, &total);
        probe.Pending = false;
        probe.Share = total == 0 ? null : Math.Clamp((float)passed / total, 0f, 1f);
    }

    private void Draw(Probe probe, Matrix4x4 viewProjection, Vector3 eye)
    {
        var toEye = eye - probe.Centre;
        float distance = toEye.Length();
        if (!(distance > Lift))
        {
            probe.Share = null;
            return;
        }
        var centre = probe.Centre + toEye * (Lift / distance);
        Span<Vector3> corners = stackalloc Vector3[4];
        if (!Project(centre - probe.HalfRight - probe.HalfUp, viewProjection, out corners[0])
            || !Project(centre + probe.HalfRight - probe.HalfUp, viewProjection, out corners[1])
            || !Project(centre + probe.HalfRight + probe.HalfUp, viewProjection, out corners[2])
            || !Project(centre - probe.HalfRight + probe.HalfUp, viewProjection, out corners[3]))
        {
            // A corner at or behind the eye: the quad cannot be drawn as one plane piece.
            probe.Share = null;
            return;
        }
        if (probe.Passed == 0)
        {
            uint* ids = stackalloc uint[2];
            _genQueries(2, ids);
            probe.Passed = ids[0];
            probe.Total = ids[1];
            if (probe.Passed == 0 || probe.Total == 0)
            {
                return;
            }
        }
        Rlgl.EnableDepthTest();
        _beginQuery(SamplesPassed, probe.Passed);
        Quad(corners);
        _endQuery(SamplesPassed);
        Rlgl.DisableDepthTest();
        _beginQuery(SamplesPassed, probe.Total);
        Quad(corners);
        _endQuery(SamplesPassed);
        probe.Pending = true;
    }

    private static void Quad(ReadOnlySpan<Vector3> corners)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static bool Project(Vector3 world, Matrix4x4 viewProjection, out Vector3 ndc)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (!(clip.W > 1e-4f))
        {
            ndc = default;
            return false;
        }
        ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return float.IsFinite(ndc.X) && float.IsFinite(ndc.Y) && float.IsFinite(ndc.Z);
    }

    private void Release(Probe probe)
    {
        if (probe.Passed == 0)
        {
            return;
        }
        uint* ids = stackalloc uint[2] { probe.Passed, probe.Total };
        _deleteQueries(2, ids);
        probe.Passed = 0;
        probe.Total = 0;
        probe.Pending = false;
    }

    private static nint Entry(nint library, string name)
    {
        if (!NativeLibrary.TryGetExport(library, name, out var slot))
        {
            return 0;
        }
        // The loader's exports are slots holding the entry points it found at start-up.
        return *(nint*)slot;
    }

    private sealed class Probe
    {
        public Vector3 Centre;
        public Vector3 HalfRight;
        public Vector3 HalfUp;
        public long AskedAt;
        public uint Passed;
        public uint Total;
        public bool Pending;
        public float? Share;
    }
}
