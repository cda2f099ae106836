namespace Tilewright.Engine;

/// <summary>
/// The drawable state of one world: mesh renderers grouped into batches by (mesh part, material),
/// the blob-shadow batch, the cameras and the light. Renderers join when enabled and leave when
/// disabled, hidden or destroyed. A backend calls <see cref="Refresh"/> once per drawn frame and
/// then uploads each batch's dirty ranges.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Refreshes an empty batch survives before it is retired, so on-off flicker does not churn GPU buffers.</summary>
    public const int RetireAfterEmptyRefreshes = 120;

    private readonly Dictionary<(MeshKind Mesh, int SubMesh, Material? Material), RenderBatch> _byKey = [];
    private readonly List<RenderBatch> _batches = [];
    private readonly List<RenderBatch> _retired = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];
    private ShadowSettings _shadowSettings = new();
    private int _nextBatchId = 1;
    // False until the first refresh: a world nobody draws (headless play) spends nothing on moves.
    // (A renderer that casts a shadow is in a mesh batch too, so the mesh batches name every one.)
    private bool _followed;

    public RenderRegistry()
    {
        Shadows = new RenderBatch(MeshKind.Plane, 0, null, isShadow: true, id: 0);
    }

    /// <summary>Live batches in creation order.</summary>
    public IReadOnlyList<RenderBatch> Batches => _batches;

    /// <summary>One disc per renderer that casts a shadow.</summary>
    public RenderBatch Shadows { get; }

    public ShadowSettings ShadowSettings
    {
        get => _shadowSettings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value != _shadowSettings)
            {
                _shadowSettings = value;
                Shadows.InvalidateAll();
            }
        }
    }

    /// <summary>The enabled camera with the highest depth; the earliest enabled wins ties.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (best is null || _cameras[i].Depth > best.Depth)
                {
                    best = _cameras[i];
                }
            }
            return best;
        }
    }

    /// <summary>The earliest enabled directional light, or null (then <see cref="LightSettings.Default"/> shines).</summary>
    public DirectionalLight? Light => _lights.Count > 0 ? _lights[0] : null;

    public LightSettings CurrentLight => Light?.Settings ?? LightSettings.Default;

    /// <summary>Instances over all mesh batches (shadows not counted).</summary>
    public int InstanceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _batches.Count; i++)
            {
                n += _batches[i].Count;
            }
            return n;
        }
    }

    /// <summary>Rewrites the instances whose renderers changed since the last refresh and retires batches that stayed empty.</summary>
    public void Refresh()
    {
        if (!_followed)
        {
            // Until now nothing drew (headless play): no renderer watched its transform. Every slot
            // is marked from its joining until a refresh, so this first one rewrites them all.
            _followed = true;
            for (int i = 0; i < _batches.Count; i++)
            {
                _batches[i].WatchOwners();
            }
        }
        RetireEmptyBatches();
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Refresh(_shadowSettings);
        }
        Shadows.Refresh(_shadowSettings);
    }

    /// <summary>
    /// Retires the batches that stayed empty for <see cref="RetireAfterEmptyRefreshes"/> frames
    /// (the materials of a scene that is gone), so a long run of scene loads does not keep them all.
    /// </summary>
    public void RetireEmptyBatches() => Retire(RetireAfterEmptyRefreshes);

    /// <summary>Retires every batch that is empty now: for a renderer that keeps no GPU copies, once a scene has replaced another.</summary>
    public void RetireEmptyBatchesNow() => Retire(0);

    private void Retire(int afterEmptyRefreshes)
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (batch.Count == 0 && ++batch.EmptyRefreshes > afterEmptyRefreshes)
            {
                _batches.RemoveAt(i);
                _byKey.Remove((batch.Mesh, batch.SubMesh, batch.Material));
                batch.IsRetired = true;
                _retired.Add(batch);
            }
        }
    }

    /// <summary>Moves the batches retired since the last call into <paramref name="into"/> (the backend frees their GPU copies).</summary>
    public void TakeRetired(List<RenderBatch> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(_retired);
        _retired.Clear();
    }

    /// <summary>
    /// Makes room for every renderer under <paramref name="roots"/> (switched on or not) to be drawn
    /// beside what is drawn now: an object kept switched off for later showing (a pooled effect)
    /// then joins its batches without growing them.
    /// </summary>
    public void Reserve(IEnumerable<GameObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var renderers = new List<MeshRenderer>();
        var room = new Dictionary<RenderBatch, int>();
        foreach (var root in roots)
        {
            renderers.Clear();
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                int parts = r.PrepareSlots();
                for (int part = 0; part < parts; part++)
                {
                    var batch = BatchFor(r.Mesh, part, r.GetMaterial(part));
                    room[batch] = room.GetValueOrDefault(batch) + 1;
                }
                if (r.CastShadow)
                {
                    room[Shadows] = room.GetValueOrDefault(Shadows) + 1;
                }
            }
        }
        foreach (var (batch, extra) in room)
        {
            batch.EnsureCapacity(batch.Count + extra);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more renderers of <paramref name="mesh"/> drawn with
    /// <paramref name="material"/> (every part of the mesh in it), before they are made: a level
    /// about to build thousands of pieces sizes their batch once to what it will hold.
    /// </summary>
    public void Reserve(MeshKind mesh, Material? material, int count)
    {
        for (int part = 0; part < mesh.SubMeshCount(); part++)
        {
            var batch = BatchFor(mesh, part, material);
            batch.EnsureCapacity(batch.Count + Math.Max(0, count));
        }
    }

    /// <summary>False until the first refresh: in a world nobody draws (headless play) renderers do not watch their transforms.</summary>
    internal bool FollowsMoves => _followed;

    internal RenderBatch BatchFor(MeshKind mesh, int subMesh, Material? material)
    {
        var key = (mesh, subMesh, material);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(mesh, subMesh, material, isShadow: false, id: _nextBatchId++);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }
        return batch;
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddLight(DirectionalLight light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);
}
