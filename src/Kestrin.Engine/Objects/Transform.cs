using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Objects;

/// <summary>Position, rotation (degrees about z) and scale of a scene object, with its parent and ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    // The world matrix is kept until this transform or a parent changes. A dirty transform's descendants are all
    // dirty too, so marking stops at the first one already marked; reading cleans the path from the root down.
    private Matrix3x2 _world;
    private bool _worldDirty = true;
    private int _worldVersion;

    internal Transform(GameObject owner) { gameObject = owner; }

    /// <summary>The object this transform belongs to.</summary>
    public GameObject gameObject { get; }

    public Transform Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set => SetLocalPosition(value); }

    /// <summary>Rotation about the z axis in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (MathUtil.SameBits(value, _localRotation)) return;
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (MathUtil.SameBits(value.X, _localScale.X) && MathUtil.SameBits(value.Y, _localScale.Y))
            {
                _localScale = value; // z plays no part in drawing or order
                return;
            }
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position of the object.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => SetLocalPosition(Parent == null ? value : Parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    private void SetLocalPosition(Vector3 value)
    {
        var old = _localPosition;
        _localPosition = value;
        // Depth decides the drawing order of renderers here and below; x and y only where they are drawn.
        if (!MathUtil.SameBits(value.Z, old.Z)) gameObject.Runtime.Rendering.MarkOrderDirty();
        if (!MathUtil.SameBits(value.X, old.X) || !MathUtil.SameBits(value.Y, old.Y)) MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    /// <summary>The world matrix, worked out again only after this transform or a parent changed.</summary>
    internal ref readonly Matrix3x2 World
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return ref _world;
        }
    }

    /// <summary>Changes whenever the world matrix was worked out anew (read it after <see cref="World"/>).</summary>
    internal int WorldVersion => _worldVersion;

    private void RecomputeWorld()
    {
        _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.World;
        _worldDirty = false;
        _worldVersion++;
    }

    /// <summary>The world matrix multiplied out from the local ones, ignoring what is kept (a check of it).</summary>
    internal Matrix3x2 WorldAfresh() => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldAfresh();

    /// <summary>The accumulated scale of this object and its parents (rotation ignored).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix of the xy plane.</summary>
    public Matrix3x2 LocalToWorld => World;

    /// <summary>Local-to-parent matrix of the xy plane: scale, then rotation, then position.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Most objects are not turned: that case needs no sine and cosine.
            if (_localRotation == 0)
                return new Matrix3x2(_localScale.X, 0, 0, _localScale.Y, _localPosition.X, _localPosition.Y);
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                   * Matrix3x2.CreateRotation(_localRotation * MathUtil.Deg2Rad)
                   * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        }
    }

    /// <summary>World depth alone, without the cost of the full world position.</summary>
    public float WorldZ => _localPosition.Z + WorldZOffset;

    private float WorldZOffset => Parent == null ? 0 : Parent.WorldZOffset + Parent._localPosition.Z;

    /// <summary>Converts a point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p.X, p.Y, local.Z + _localPosition.Z + WorldZOffset);
    }

    /// <summary>Converts a world point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p.X, p.Y, world.Z - _localPosition.Z - WorldZOffset);
    }

    /// <summary>Attaches this transform under a new parent (or to the scene root with null).</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        Parent?._children.Remove(this);
        if (Parent == null) gameObject.Scene?.RemoveRoot(gameObject);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.gameObject.Scene != gameObject.Scene) gameObject.MoveToScene(parent.gameObject.Scene);
        }
        else gameObject.Scene?.AddRoot(gameObject);
        // A new parent moves this subtree in the world and may change its depth.
        MarkWorldDirty();
        gameObject.Runtime.Rendering.MarkOrderDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.OnHierarchyActiveChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent == null ? gameObject.Scene?.IndexOfRoot(gameObject) ?? 0 : Parent._children.IndexOf(this);

    /// <summary>Moves this transform within its parent's children (later children draw on top in UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in current._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    internal void RemoveChild(Transform child) => _children.Remove(child);
}
