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

    internal Transform(GameObject owner) { gameObject = owner; }

    /// <summary>The object this transform belongs to.</summary>
    public GameObject gameObject { get; }

    public Transform Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    /// <summary>Rotation about the z axis in degrees, relative to the parent.</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>World position of the object.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The accumulated scale of this object and its parents (rotation ignored).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix of the xy plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = LocalMatrix;
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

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
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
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
