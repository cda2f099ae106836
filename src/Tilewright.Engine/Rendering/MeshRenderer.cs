namespace Tilewright.Engine;

/// <summary>
/// Draws one primitive mesh at its object's transform, in its colour, with one material per mesh
/// part (slot i for part i; a missing slot draws the plain colour). While enabled, active and
/// visible it holds a slot in the batch of each (part, material) and, with
/// <see cref="CastShadow"/>, one in the shadow batch.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshKind _mesh = MeshKind.Box;
    private Color _color = Color.White;
    private Material?[] _materials = [null];
    private bool[] _ownMaterials = [false];
    private bool _castShadow;
    private bool _visible = true;
    private bool _on;
    // Counted among its transform's watchers: while drawn, once the registry follows moves.
    private bool _watching;
    // Kept across enables (a pooled effect is switched on and off all the time); the first
    // _linkedParts entries are live while the renderer is drawn.
    private BatchSlot[] _slots = [];
    private int _linkedParts;
    private BatchSlot _shadowSlot;

    public MeshKind Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh != value)
            {
                _mesh = value;
                Relink();
            }
        }
    }

    /// <summary>Per-object colour; the material's tint and texture multiply it.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (PackedColor != value.Packed)
            {
                PackedColor = value.Packed;
                SlotsChanged();
            }
        }
    }

    /// <summary>Material slot 0 (shared: changing it changes every renderer that holds it).</summary>
    public Material? Material
    {
        get => _materials[0];
        set => SetMaterial(0, value);
    }

    public int MaterialCount => _materials.Length;

    /// <summary>A soft disc under the object on the floor; off by default (floor pieces need none).</summary>
    public bool CastShadow
    {
        get => _castShadow;
        set
        {
            if (_castShadow != value)
            {
                _castShadow = value;
                Relink();
            }
        }
    }

    /// <summary>Hides the object without disabling the component.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible != value)
            {
                _visible = value;
                Relink();
            }
        }
    }

    /// <summary>True while the renderer holds batch slots (enabled, active, visible).</summary>
    public bool IsDrawn => _linkedParts > 0;

    /// <summary>Counted among its transform's watchers: a move marks its slots.</summary>
    internal bool Watching => _watching;

    internal uint PackedColor { get; private set; } = Color.White.Packed;

    public Material? GetMaterial(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    /// <summary>Sets material slot <paramref name="slot"/>, adding slots as needed.</summary>
    public void SetMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
            Array.Resize(ref _ownMaterials, slot + 1);
        }
        if (ReferenceEquals(_materials[slot], material))
        {
            return;
        }
        _materials[slot] = material;
        _ownMaterials[slot] = false;
        Relink();
    }

    /// <summary>
    /// This renderer's own copy of material slot <paramref name="slot"/>, made on the first call
    /// (from the shared material, or a plain one if the slot is empty); changing it affects this
    /// object alone.
    /// </summary>
    public Material GetOwnMaterial(int slot = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot < _materials.Length && _ownMaterials[slot] && _materials[slot] is { } own)
        {
            return own;
        }
        var copy = GetMaterial(slot)?.Clone() ?? new Material();
        SetMaterial(slot, copy);
        _ownMaterials[slot] = true;
        return copy;
    }

    protected override void OnEnable()
    {
        _on = true;
        Link();
    }

    protected override void OnDisable()
    {
        _on = false;
        Unlink();
    }

    protected override void OnDestroy()
    {
        _on = false;
        Unlink();
    }

    protected override void OnCloned()
    {
        // The copy shares the template's materials but owns none of them, and holds no slots yet.
        _materials = (Material?[])_materials.Clone();
        _ownMaterials = new bool[_materials.Length];
        _slots = [];
        _linkedParts = 0;
        _shadowSlot = default;
        _on = false;
        _watching = false;
    }

    /// <summary>The batch told this renderer that entry <paramref name="entry"/> (-1 = shadow) moved to <paramref name="slot"/>.</summary>
    internal void MoveSlot(int entry, int slot)
    {
        if (entry < 0)
        {
            _shadowSlot = _shadowSlot with { Index = slot };
        }
        else
        {
            _slots[entry] = _slots[entry] with { Index = slot };
        }
    }

    private void Relink()
    {
        if (_linkedParts > 0)
        {
            Unlink();
            Link();
        }
        else if (_on)
        {
            Link();
        }
    }

    private void Link()
    {
        if (!_on || !_visible || _linkedParts > 0)
        {
            return;
        }
        var registry = World.Rendering;
        int parts = PrepareSlots();
        for (int part = 0; part < parts; part++)
        {
            var batch = registry.BatchFor(_mesh, part, GetMaterial(part));
            _slots[part] = new BatchSlot(batch, batch.Add(this, part));
        }
        _linkedParts = parts;
        if (_castShadow)
        {
            _shadowSlot = new BatchSlot(registry.Shadows, registry.Shadows.Add(this, -1));
        }
        if (registry.FollowsMoves)
        {
            Watch();
        }
    }

    /// <summary>From now on a move of the transform rewrites this renderer's slots (and only those).</summary>
    internal void Watch()
    {
        if (!_watching && _linkedParts > 0)
        {
            _watching = true;
            Transform.Watchers++;
        }
    }

    /// <summary>The transform moved or the colour changed: this renderer's slots are rewritten at the next refresh.</summary>
    internal void SlotsChanged()
    {
        for (int part = 0; part < _linkedParts; part++)
        {
            _slots[part].Batch!.MarkDirty(_slots[part].Index);
        }
        if (_shadowSlot.Batch is { } shadows)
        {
            shadows.MarkDirty(_shadowSlot.Index);
        }
    }

    /// <summary>Sizes the slot list for the mesh's parts ahead of joining the batches; returns the part count.</summary>
    internal int PrepareSlots()
    {
        int parts = _mesh.SubMeshCount();
        if (_slots.Length != parts)
        {
            _slots = new BatchSlot[parts];
        }
        return parts;
    }

    private void Unlink()
    {
        if (_watching)
        {
            _watching = false;
            Transform.Watchers--;
        }
        // Read the slot back each time: removing one entry may move another of this renderer.
        for (int part = _linkedParts - 1; part >= 0; part--)
        {
            var s = _slots[part];
            s.Batch!.Remove(s.Index);
            _slots[part] = default;
        }
        _linkedParts = 0;
        if (_shadowSlot.Batch is { } shadows)
        {
            shadows.Remove(_shadowSlot.Index);
            _shadowSlot = default;
        }
    }

    private readonly record struct BatchSlot(RenderBatch? Batch, int Index);
}
