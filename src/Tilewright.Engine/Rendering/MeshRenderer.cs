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
    // Slot and part 0 are held in fields, the rest in arrays made only for meshes of several parts
    // or renderers of several materials: a level's thousands of one-part pieces made three small
    // arrays each.
    private Material? _material0;
    private bool _ownMaterial0;
    private MaterialSlot[] _moreMaterials = []; // slots 1 and up
    private bool _castShadow;
    private bool _visible = true;
    private bool _on;
    // Counted among its transform's watchers: while drawn, once the registry follows moves.
    private bool _watching;
    // Kept across enables (a pooled effect is switched on and off all the time); the first
    // _linkedParts entries are live while the renderer is drawn.
    private RenderBatch? _batch0; // part 0's batch and place in it
    private int _index0;
    private BatchSlot[] _moreSlots = []; // parts 1 and up
    private int _linkedParts;
    private int _shadowIndex = -1; // place in the world's shadow batch while drawn with a shadow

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
            bool changed = _color.Packed != value.Packed;
            _color = value;
            if (changed)
            {
                SlotsChanged();
            }
        }
    }

    /// <summary>Material slot 0 (shared: changing it changes every renderer that holds it).</summary>
    public Material? Material
    {
        get => _material0;
        set => SetMaterial(0, value);
    }

    public int MaterialCount => 1 + _moreMaterials.Length;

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

    internal uint PackedColor => _color.Packed;

    public Material? GetMaterial(int slot) =>
        slot == 0 ? _material0 : (uint)(slot - 1) < (uint)_moreMaterials.Length ? _moreMaterials[slot - 1].Material : null;

    /// <summary>Sets material slot <paramref name="slot"/>, adding slots as needed.</summary>
    public void SetMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot > _moreMaterials.Length)
        {
            Array.Resize(ref _moreMaterials, slot);
        }
        if (ReferenceEquals(GetMaterial(slot), material))
        {
            return;
        }
        if (slot == 0)
        {
            _material0 = material;
            _ownMaterial0 = false;
        }
        else
        {
            _moreMaterials[slot - 1] = new MaterialSlot(material, Own: false);
        }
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
        if (IsOwnMaterial(slot) && GetMaterial(slot) is { } own)
        {
            return own;
        }
        var copy = GetMaterial(slot)?.Clone() ?? new Material();
        SetMaterial(slot, copy);
        if (slot == 0)
        {
            _ownMaterial0 = true;
        }
        else
        {
            _moreMaterials[slot - 1] = _moreMaterials[slot - 1] with { Own = true };
        }
        return copy;
    }

    private bool IsOwnMaterial(int slot) =>
        slot == 0 ? _ownMaterial0 : (uint)(slot - 1) < (uint)_moreMaterials.Length && _moreMaterials[slot - 1].Own;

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
        _ownMaterial0 = false;
        _moreMaterials = Array.ConvertAll(_moreMaterials, m => m with { Own = false });
        _batch0 = null;
        _index0 = 0;
        _moreSlots = [];
        _linkedParts = 0;
        _shadowIndex = -1;
        _on = false;
        _watching = false;
    }

    /// <summary>The batch told this renderer that entry <paramref name="entry"/> (-1 = shadow) moved to <paramref name="slot"/>.</summary>
    internal void MoveSlot(int entry, int slot)
    {
        if (entry < 0)
        {
            _shadowIndex = slot;
        }
        else if (entry == 0)
        {
            _index0 = slot;
        }
        else
        {
            _moreSlots[entry - 1] = _moreSlots[entry - 1] with { Index = slot };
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
            int index = batch.Add(this, part);
            if (part == 0)
            {
                _batch0 = batch;
                _index0 = index;
            }
            else
            {
                _moreSlots[part - 1] = new BatchSlot(batch, index);
            }
        }
        _linkedParts = parts;
        if (_castShadow)
        {
            _shadowIndex = registry.Shadows.Add(this, -1);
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
            if (part == 0)
            {
                _batch0!.MarkDirty(_index0);
            }
            else
            {
                _moreSlots[part - 1].Batch!.MarkDirty(_moreSlots[part - 1].Index);
            }
        }
        if (_shadowIndex >= 0)
        {
            World.Rendering.Shadows.MarkDirty(_shadowIndex);
        }
    }

    /// <summary>Sizes the slot list for the mesh's parts ahead of joining the batches; returns the part count.</summary>
    internal int PrepareSlots()
    {
        int parts = _mesh.SubMeshCount();
        if (_moreSlots.Length != parts - 1)
        {
            _moreSlots = parts > 1 ? new BatchSlot[parts - 1] : [];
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
            RenderBatch batch;
            int index;
            if (part == 0)
            {
                (batch, index) = (_batch0!, _index0);
                _batch0 = null;
            }
            else
            {
                (batch, index) = (_moreSlots[part - 1].Batch!, _moreSlots[part - 1].Index);
                _moreSlots[part - 1] = default;
            }
            batch.Remove(index);
        }
        _linkedParts = 0;
        if (_shadowIndex >= 0)
        {
            int index = _shadowIndex;
            _shadowIndex = -1;
            World.Rendering.Shadows.Remove(index);
        }
    }

    private readonly record struct BatchSlot(RenderBatch? Batch, int Index);

    private readonly record struct MaterialSlot(Material? Material, bool Own);
}
