using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Frame;

/// <summary>
/// Places a sprite object by screen pixels and sizes it in screen pixels, taking the accumulated scale of its
/// adjuster parents into account. The object's world point is its position plus the main camera's position.
/// </summary>
public sealed class ScreenToWorldAdjuster : Component
{
    /// <summary>Screen position: x, y in pixels (y from the bottom), z the distance from the camera.</summary>
    public Vector3 position;

    /// <summary>Wanted size on screen, in sprite pixels times scale.</summary>
    public Vector2 deltaSize;

    /// <summary>When true the per-frame step keeps the object at <see cref="position"/> and <see cref="deltaSize"/>.</summary>
    public bool canAdjust = true;

    public Vector3 prevTransformPosition;
    public Vector3 prevPosition;
    public Vector2 prevTransformDeltaSize;

    /// <summary>Pixel size of the object's sprite (0 without a sprite renderer).</summary>
    public Vector2 spriteSize;

    /// <summary>Product of the local scales of all adjuster ancestors.</summary>
    public Vector3 parentsScale = Vector3.One;

    /// <summary>The parent seen last.</summary>
    public Transform parentsTransform;

    protected override void Awake()
    {
        ExecutionOrderManager.Bind(StartOrders.Init, FirstInit);
        ExecutionOrderManager.Bind(StartOrders.SecondInit, SecondInit);
        parentsScale = Vector3.One;
        parentsTransform = transform.Parent;
    }

    private Camera MainCamera => Runtime.Rendering.MainCamera;

    /// <summary>Only a root adjuster starts the propagation of scales down its tree.</summary>
    public void FirstInit()
    {
        if (transform.Parent == null) CallInheritance();
    }

    public void SecondInit()
    {
        // The game is always running here; in play only the explicit operations move and size the object.
        canAdjust = false;
        prevTransformPosition = transform.LocalPosition;
        position = prevPosition = ScreenPositionOfObject();
        AdjustPosition();
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null && renderer.sprite != null) spriteSize = renderer.sprite.rect.size;
        deltaSize = prevTransformDeltaSize = SizeFromScale(transform.LocalScale);
    }

    public void SetDeltaSize(Vector2 size)
    {
        deltaSize = size;
        AdjustSize();
    }

    /// <summary>Takes x and y of a size given as a 3D vector.</summary>
    public void SetDeltaSize(Vector3 size) => SetDeltaSize(new Vector2(size.X, size.Y));

    public void SetPositionByScreen(Vector3 pos)
    {
        position = pos;
        AdjustPosition();
    }

    public void SetPositionByWorld(Vector3 pos)
    {
        var camera = MainCamera;
        if (camera != null) position = camera.WorldToScreenPoint(pos + camera.transform.Position);
        transform.Position = pos;
    }

    /// <summary>Places the object at <see cref="position"/>.</summary>
    public void AdjustPosition()
    {
        var camera = MainCamera;
        if (camera == null) return;
        transform.Position = camera.ScreenToWorldPoint(position) - camera.transform.Position;
    }

    /// <summary>Scales the object so its sprite covers <see cref="deltaSize"/>; nothing without a sprite size or with zero parent scale.</summary>
    public void AdjustSize()
    {
        if (parentsScale == Vector3.Zero || spriteSize == Vector2.Zero) return;
        transform.LocalScale = new Vector3(
            deltaSize.X / spriteSize.X / parentsScale.X,
            deltaSize.Y / spriteSize.Y / parentsScale.Y,
            0);
    }

    /// <summary>Propagates scales from the topmost adjuster of this chain down through every adjuster below it.</summary>
    public void CallInheritance()
    {
        var top = this;
        for (var parent = transform.Parent; parent != null; parent = parent.Parent)
        {
            var above = parent.gameObject.GetComponent<ScreenToWorldAdjuster>();
            if (above == null) break;
            top = above;
        }
        top.InheritParentsData(Vector3.One);
    }

    /// <summary>Takes the accumulated scale of the adjusters above and passes it on to child adjusters.</summary>
    public void InheritParentsData(Vector3 scale)
    {
        parentsScale = scale;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child without an adjuster cuts off everything below it.
            var child = children[i].gameObject.GetComponent<ScreenToWorldAdjuster>();
            child?.InheritParentsData(parentsScale * transform.LocalScale);
        }
    }

    protected override void Update()
    {
        var parent = transform.Parent;
        if (parent != parentsTransform)
        {
            parentsTransform = parent;
            parent?.gameObject.GetComponent<ScreenToWorldAdjuster>()?.CallInheritance();
        }
        if (transform.LocalPosition != prevTransformPosition) position = ScreenPositionOfObject();
        var size = SizeFromScale(transform.LocalScale);
        if (size != prevTransformDeltaSize) deltaSize = size;
        if (canAdjust)
        {
            if (position != prevPosition) AdjustPosition();
            AdjustSize();
        }
        prevTransformPosition = transform.LocalPosition;
        prevPosition = position;
        prevTransformDeltaSize = SizeFromScale(transform.LocalScale);
    }

    private Vector3 ScreenPositionOfObject()
    {
        var camera = MainCamera;
        return camera == null ? position : camera.WorldToScreenPoint(transform.Position + camera.transform.Position);
    }

    private Vector2 SizeFromScale(Vector3 localScale) =>
        new(localScale.X * spriteSize.X * parentsScale.X, localScale.Y * spriteSize.Y * parentsScale.Y);
}
