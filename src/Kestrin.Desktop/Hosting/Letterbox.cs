using System.Numerics;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Fits the fixed portrait screen into a window of any size: scaled by min(width / 1080, height / 1920),
/// centred, with bars on the sides that are left over. Maps window points (y down) to screen pixels (y up) and back.
/// </summary>
public sealed class Letterbox
{
    public Letterbox(float screenWidth = 1080f, float screenHeight = 1920f)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public float ScreenWidth { get; }
    public float ScreenHeight { get; }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per screen pixel; 0 while the window has no area (minimised).</summary>
    public float Scale { get; private set; }

    /// <summary>Top-left corner of the drawn screen in window pixels.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Size of the drawn screen in window pixels.</summary>
    public Vector2 Size => new(ScreenWidth * Scale, ScreenHeight * Scale);

    /// <summary>Recomputes the fit for a window size.</summary>
    public void Resize(int windowWidth, int windowHeight)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            Scale = 0;
            Offset = Vector2.Zero;
            return;
        }
        Scale = MathF.Min(windowWidth / ScreenWidth, windowHeight / ScreenHeight);
        Offset = new Vector2((windowWidth - ScreenWidth * Scale) / 2f, (windowHeight - ScreenHeight * Scale) / 2f);
    }

    /// <summary>A window point (pixels, y down) as a screen point (pixels, y from the bottom); outside points map past the edges.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        if (Scale <= 0) return new Vector2(ScreenWidth / 2f, ScreenHeight / 2f);
        return new Vector2((window.X - Offset.X) / Scale, ScreenHeight - (window.Y - Offset.Y) / Scale);
    }

    /// <summary>A screen point (y from the bottom) as a window point (y down).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) =>
        new(Offset.X + screen.X * Scale, Offset.Y + (ScreenHeight - screen.Y) * Scale);

    /// <summary>Whether a window point lies on the drawn screen rather than on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        if (Scale <= 0) return false;
        var s = WindowToScreen(window);
        return s.X >= 0 && s.X <= ScreenWidth && s.Y >= 0 && s.Y <= ScreenHeight;
    }
}
