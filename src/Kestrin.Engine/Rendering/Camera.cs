using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Rendering;

/// <summary>An orthographic camera over the 1080 × 1920 screen; orthographic size is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public const float ScreenWidth = 1080f;
    public const float ScreenHeight = 1920f;

    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.Black;

    /// <summary>The runtime's main camera is the first enabled camera tagged "MainCamera" or the first one.</summary>
    protected internal override void OnEnable() => Runtime.Rendering.AddCamera(this);
    protected internal override void OnDisable() => Runtime.Rendering.RemoveCamera(this);

    public float UnitsPerPixel => orthographicSize * 2f / ScreenHeight;

    /// <summary>Visible world height and width.</summary>
    public Vector2 ViewSize => new(orthographicSize * 2f * ScreenWidth / ScreenHeight, orthographicSize * 2f);

    /// <summary>Screen pixels (y from the bottom; z the distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.Position;
        float upp = UnitsPerPixel;
        var offset = MathUtil.Rotate(new Vector2((screen.X - ScreenWidth / 2f) * upp, (screen.Y - ScreenHeight / 2f) * upp), transform.Rotation);
        return new Vector3(c.X + offset.X, c.Y + offset.Y, c.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels (y from the bottom); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.Position;
        float upp = UnitsPerPixel;
        var d = MathUtil.Rotate(new Vector2(world.X - c.X, world.Y - c.Y), -transform.Rotation);
        return new Vector3(d.X / upp + ScreenWidth / 2f, d.Y / upp + ScreenHeight / 2f, world.Z - c.Z);
    }

    /// <summary>The world rectangle the camera sees (rotation ignored).</summary>
    public Rect WorldView
    {
        get
        {
            var c = transform.Position;
            var s = ViewSize;
            return new Rect(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
        }
    }
}
