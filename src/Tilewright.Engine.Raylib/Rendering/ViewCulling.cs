using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Keeps instances the camera cannot see out of the draws. Each frame a batch's instances are
/// tested against the view (a bounding sphere of the unit mesh under each matrix against the six
/// planes); when a good share is out of view, the visible ones are copied into a second instance
/// buffer of that batch (<see cref="CulledCopy"/>) and drawn from there, so the persistent buffer
/// keeps its small uploads and a batch the view takes in whole is drawn as before. While the view
/// stands still, a batch drawn whole stays whole and a copy is patched with what moved. The draw
/// count does not change.
/// </summary>
internal sealed class ViewCulling : IDisposable
{
    /// <summary>Below this share of instances in view, a batch draws from its culled copy.</summary>
    public const float CullBelowShare = 0.7f;

    /// <summary>Smaller batches are drawn whole: the test would cost more than it saves.</summary>
    public const int MinInstances = 32;

    private readonly Dictionary<RenderBatch, Culled> _culled = new(ReferenceEqualityComparer.Instance);
    private readonly Vector4[] _planes = new Vector4[6];
    private InstanceData[] _visible = new InstanceData[256];
    private int[] _visibleSlots = new int[256];
    private Matrix4x4 _viewProjection;

    /// <summary>Bytes copied to culled buffers since <see cref="ClearUploads"/>.</summary>
    public long UploadedBytes { get; private set; }

    public void ClearUploads() => UploadedBytes = 0;

    /// <summary>Takes the view a frame's batches are tested against.</summary>
    public void BeginFrame(Matrix4x4 viewProjection)
    {
        _viewProjection = viewProjection;
        PlanesOf(viewProjection, _planes);
    }

    /// <summary>The six normalised planes (left, right, bottom, top, near, far) of a view-projection, inside positive.</summary>
    public static void PlanesOf(in Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float length = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = length > 0f ? p / length : p;
        }
    }

    /// <summary>
    /// The buffer and count to draw <paramref name="batch"/> with: its own buffer and all its
    /// instances, or the culled copy holding those in view.
    /// </summary>
    public (GpuInstanceBatch Buffer, int Count) Select(RenderBatch batch, GpuInstanceBatch whole, GpuMesh mesh)
    {
        int count = batch.Count;
        if (count < MinInstances)
        {
            // Drawn whole while small: its copy takes no patches meanwhile, so when the batch grows
            // back to the same count the copy must not pass for the view of a still frame.
            if (_culled.TryGetValue(batch, out var small) && small.Valid)
            {
                _culled[batch] = small with { Valid = false };
            }
            return (whole, count);
        }
        bool still = _culled.TryGetValue(batch, out var last) && last.Valid && last.Count == count && last.ViewProjection == _viewProjection;
        if (still)
        {
            // Nothing moved: last frame's choice holds, without a test or an upload. Drawing whole
            // stays right whatever moved (the share is weighed again when the view moves); a copy
            // takes what moved when that is little.
            if (last.Visible < 0)
            {
                return (whole, count);
            }
            last.Copy!.Buffer.Rebind(mesh);
            if (batch.DirtyRanges.Count == 0)
            {
                return (last.Copy.Buffer, last.Visible);
            }
            if (last.Copy.TryPatch(batch, _planes, ReachOf(batch.Mesh)))
            {
                UploadedBytes += last.Copy.Buffer.TakeUploadedBytes();
                _culled[batch] = last with { Visible = last.Copy.Count };
                return (last.Copy.Buffer, last.Copy.Count);
            }
        }
        if (_visible.Length < count)
        {
            _visible = new InstanceData[Math.Max(count, _visible.Length * 2)];
            _visibleSlots = new int[_visible.Length];
        }
        var instances = batch.Instances;
        float reach = ReachOf(batch.Mesh);
        var buckets = last.Buckets;
        int visible = 0;
        // Cells that did not follow the batch (it changed with no refresh since, as before a
        // screenshot of a run that ended) are not used: every instance is tested instead.
        if (buckets is null || buckets.Count != count)
        {
            for (int i = 0; i < instances.Length; i++)
            {
                if (InView(_planes, instances[i].Model, reach))
                {
                    _visibleSlots[visible] = i;
                    _visible[visible++] = instances[i];
                }
            }
        }
        else
        {
            visible = buckets.CollectVisible(instances, _planes, reach, _visible, _visibleSlots);
        }
        if (visible >= count * CullBelowShare)
        {
            _culled[batch] = last with { Valid = true, Count = count, Visible = -1, ViewProjection = _viewProjection, Buckets = buckets };
            return (whole, count);
        }
        var copy = last.Copy ?? new CulledCopy(mesh, batch.Capacity);
        copy.Buffer.Rebind(mesh);
        copy.Fill(_visible, _visibleSlots, visible, batch.Capacity);
        UploadedBytes += copy.Buffer.TakeUploadedBytes();
        _culled[batch] = new Culled(copy, true, count, visible, _viewProjection, buckets);
        return (copy.Buffer, visible);
    }

    /// <summary>
    /// Follows a batch's refresh in its cells (<see cref="CullingBuckets"/>): called once after
    /// every refresh of every batch, drawn that frame or not, so no rewritten slot is missed.
    /// </summary>
    public void AfterRefresh(RenderBatch batch)
    {
        _culled.TryGetValue(batch, out var last);
        if (batch.Count < MinInstances && last.Buckets is null)
        {
            // Small batches are drawn whole.
            return;
        }
        // Cells once made follow the batch even while it is small: one that hovers around the
        // threshold (pieces collected and dropped) would otherwise build them again every time.
        var buckets = last.Buckets ?? new CullingBuckets();
        buckets.Update(batch, ReachOf(batch.Mesh));
        if (last.Buckets is null)
        {
            _culled[batch] = last with { Buckets = buckets };
        }
    }

    /// <summary>Frees the culled copy of a batch that went away.</summary>
    public void Forget(RenderBatch batch)
    {
        if (_culled.Remove(batch, out var culled))
        {
            culled.Copy?.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var culled in _culled.Values)
        {
            culled.Copy?.Dispose();
        }
        _culled.Clear();
    }

    /// <summary>A batch's culled copy and the frame it was made for; <see cref="Visible"/> -1 when the whole batch was drawn.</summary>
    private readonly record struct Culled(CulledCopy? Copy, bool Valid, int Count, int Visible, Matrix4x4 ViewProjection, CullingBuckets? Buckets);

    /// <summary>
    /// Half the diagonal of the box a primitive mesh fits in: the unit cube for all but the
    /// capsule, which is two units tall.
    /// </summary>
    public static float ReachOf(MeshKind mesh) => mesh == MeshKind.Capsule ? 1.2248f : 0.8661f;

    /// <summary>The bounding sphere's radius of a mesh of <paramref name="reach"/> under <paramref name="m"/>.</summary>
    public static float RadiusOf(in Matrix4x4 m, float reach)
    {
        float scale = MathF.Max(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        return MathF.Sqrt(scale) * reach;
    }

    public static bool InView(ReadOnlySpan<Vector4> planes, in Matrix4x4 m, float reach)
    {
        var center = m.Translation;
        float radius = RadiusOf(m, reach);
        foreach (var p in planes)
        {
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
