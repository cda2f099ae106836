using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. A parent's world matrix
/// is cached and recomputed lazily; <see cref="Version"/> moves on whenever it may have changed. Who
/// must follow a change (physics, the renderers drawn at it, watchers in <see cref="World.Changes"/>)
/// is told of it, so an object that stood still costs them nothing.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    // What only a parent needs (its children and its cached world matrix), made with the first
    // child: most objects (a level's pieces) never have one, and a leaf carries one reference.
    private ParentPart? _asParent;
    private Transform? _parent;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private int _siblingIndex;

    // From here to _localZ: what a tween's position write touches, side by side. The runtime puts
    // 4-byte fields together in declaration order, ahead of struct fields, so the position is three
    // floats rather than a Vector3 placed after the rest. Measured: keep them together.
    // _childCount counts the children (holes not) so these writes never touch the list object.
    private int _childCount;

    /// <summary>
    /// Who is told when this transform may have moved: its object's registered colliders and drawn
    /// renderers (a count: physics re-bins them, their batch slots are rewritten, nothing else is)
    /// and <see cref="WatchedFlag"/>. Zero for a transform nobody watches: a change then costs one test.
    /// </summary>
    internal int Watchers;

    private int _version;
    private float _localX;
    private float _localY;
    private float _localZ;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>Changes every time the world matrix of this transform may have changed.</summary>
    public int Version => _version;

    public Transform? Parent => _parent;

    public int ChildCount
    {
        get
        {
            if (_asParent is not { } part)
            {
                return 0;
            }
            if (part.Holes != 0)
            {
                SqueezeChildren();
            }
            return part.Children.Count;
        }
    }

    public Transform GetChild(int index)
    {
        var part = _asParent ?? throw new ArgumentOutOfRangeException(nameof(index));
        if (part.Holes != 0)
        {
            SqueezeChildren();
        }
        return part.Children[index]!;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so an object that gathers many during play
    /// (a stack, a bin) does not grow its list while they arrive.
    /// </summary>
    public void EnsureChildCapacity(int count) => ChildList().EnsureCapacity(count);

    private List<Transform?> ChildList() => (_asParent ??= new ParentPart()).Children;

    /// <summary>Position among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent is null)
            {
                return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
            }
            // Kept per child: levels ask every piece of a group of thousands for its index.
            if (_parent._asParent!.Holes != 0) // a child: its parent's part exists
            {
                _parent.SqueezeChildren();
            }
            return _siblingIndex;
        }
    }

    public Vector3 LocalPosition
    {
        get => new(_localX, _localY, _localZ);
        set
        {
            SetLocalPositionFields(value);
            // Leaves (pieces, bills) are most of what tweens move: touch only this object.
            if (_childCount == 0)
            {
                _version++;
                if (Watchers != 0)
                {
                    TellWatchers();
                }
            }
            else
            {
                MarkDirty();
            }
        }
    }

    /// <summary>The local position write of a running move tween: the leaf case kept to the fields it must touch.</summary>
    internal void SetLocalPositionFromTween(Vector3 value)
    {
        SetLocalPositionFields(value);
        if (_childCount == 0)
        {
            _version++;
            if (Watchers != 0)
            {
                TellWatchers();
            }
        }
        else
        {
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // A parent's matrix is read by every child's, so it is kept. A leaf (a level's pieces,
            // most transforms) works its own out when asked, which is about once a move for physics
            // and once for its renderer's batch, and the batch keeps the copy that is drawn.
            var part = _asParent;
            if (part is null)
            {
                return ComputeLocalToWorld().ToMatrix();
            }
            if (part.MatrixVersion != _version)
            {
                part.Matrix = ComputeLocalToWorld();
                part.MatrixVersion = _version;
            }
            return part.Matrix.ToMatrix();
        }
    }

    private AffineMatrix ComputeLocalToWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(LocalPosition);
        return new AffineMatrix(_parent is null ? local : local * _parent.LocalToWorld);
    }

    /// <summary>What a transform holds once it has had a child.</summary>
    private sealed class ParentPart
    {
        // A child that leaves makes a hole rather than shifting the rest: a piece leaving a group of
        // thousands costs the same as one leaving a group of ten. Holes are squeezed out, in order,
        // the next time the children are read by index.
        public readonly List<Transform?> Children = [];
        public int Holes;

        // The world matrix without its last column, which is always (0, 0, 0, 1) for products of
        // scales, rotations and translations, and the version it was built at (behind from the
        // start): a stale matrix is told by the version alone, so a write stores no dirty flag.
        public AffineMatrix Matrix;
        public int MatrixVersion = -1;
    }

    public Vector3 Position
    {
        get => _asParent is null ? LeafPosition() : LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// A leaf's world position without its whole matrix (it keeps none): the last row of the local
    /// matrix is (x + 0, y + 0, z + 0, 1) exactly (products with zeros, the local position last),
    /// and each row of a product depends only on that row, so taking that row times the parent's
    /// matrix gives the same bits as <see cref="LocalToWorld"/>, at one product instead of three.
    /// A rotation that is not a number spreads into the whole matrix: that case takes the long way.
    /// </summary>
    private Vector3 LeafPosition()
    {
        var q = _localRotation;
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            return LocalToWorld.Translation;
        }
        var row = new Vector3(_localX + 0f, _localY + 0f, _localZ + 0f);
        if (_parent is null)
        {
            return row;
        }
        var local = new Matrix4x4(
            0f, 0f, 0f, 0f,
            0f, 0f, 0f, 0f,
            0f, 0f, 0f, 0f,
            row.X, row.Y, row.Z, 1f);
        return (local * _parent.LocalToWorld).Translation;
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(MathUtil.FromEulerDegrees(eulerDegrees), _localRotation);

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>
    /// A full list with holes is squeezed rather than grown: a bin that children only pass
    /// through (pieces flying into the shredder) would otherwise grow with every one that came.
    /// </summary>
    private void SqueezeIfFull()
    {
        if (_asParent is { Holes: not 0 } part && part.Children.Count == part.Children.Capacity)
        {
            SqueezeChildren();
        }
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps its place in the world.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        parent?.SqueezeIfFull();
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (_parent is null)
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
        else
        {
            _parent.RemoveChild(this);
        }
        _parent = parent;
        if (parent is null)
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        else
        {
            var siblings = parent.ChildList();
            _siblingIndex = siblings.Count;
            siblings.Add(this);
            parent._childCount++;
            if (parent.GameObject.Scene != GameObject.Scene)
            {
                GameObject.MoveToScene(parent.GameObject.Scene);
            }
        }

        if (worldPositionStays)
        {
            SetLocalPositionFields(parent is null ? worldPos : parent.InverseTransformPoint(worldPos));
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation)));
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent.RemoveChild(this);
            _parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    internal void MarkDirty()
    {
        _version++;
        if (Watchers != 0)
        {
            TellWatchers();
        }
        // Even below a transform that was dirty already: every descendant's version moves on.
        if (_asParent?.Children is { } children)
        {
            for (int i = 0; i < children.Count; i++)
            {
                children[i]?.MarkDirty();
            }
        }
    }

    /// <summary>Takes <paramref name="child"/> out by its kept index: the last one goes, any other leaves a hole.</summary>
    private void RemoveChild(Transform child)
    {
        var part = _asParent!; // a child is leaving: the part exists
        var children = part.Children;
        int index = child._siblingIndex;
        if ((uint)index >= (uint)children.Count || children[index] != child)
        {
            index = children.IndexOf(child); // not expected: the index is kept with every change
        }
        _childCount--;
        if (index == children.Count - 1)
        {
            children.RemoveAt(index);
            while (children.Count > 0 && children[^1] is null)
            {
                children.RemoveAt(children.Count - 1);
                part.Holes--;
            }
        }
        else
        {
            children[index] = null;
            part.Holes++;
        }
    }

    private void SqueezeChildren()
    {
        var part = _asParent!; // only holes left by children call this
        var children = part.Children;
        int write = 0;
        for (int read = 0; read < children.Count; read++)
        {
            var child = children[read];
            if (child is null)
            {
                continue;
            }
            children[write] = child;
            child._siblingIndex = write;
            write++;
        }
        children.RemoveRange(write, children.Count - write);
        part.Holes = 0;
    }

    internal void CopyLocalFrom(Transform other)
    {
        SetLocalPositionFields(other.LocalPosition);
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void SetLocalPositionFields(Vector3 value)
    {
        _localX = value.X;
        _localY = value.Y;
        _localZ = value.Z;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    #region Change notices

    /// <summary>Set in <see cref="Watchers"/> while <see cref="World.Changes"/> holds watchers of this transform (the count stays below it).</summary>
    internal const int WatchedFlag = 1 << 30;

    private void TellWatchers()
    {
        if ((Watchers & ~WatchedFlag) != 0)
        {
            GameObject.World.TellComponentsOfMove(this);
        }
        if ((Watchers & WatchedFlag) != 0)
        {
            GameObject.World.Changes.Changed(this);
        }
    }

    #endregion
}
