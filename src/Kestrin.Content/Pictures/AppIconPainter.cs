using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The program's icon ("App/Icon"): the hero's sword rising up a tower at night, on a rounded tile that reads at
/// the 16-pixel size of a task bar as well as at 256 pixels in a launcher.
/// </summary>
public static class AppIconPainter
{
    public const int Size = 256;

    public static PictureRecipe Icon() => new(Size, Size, (c, _, _) => Paint(c));

    private static void Paint(SKCanvas c)
    {
        const float s = Size;
        using var tile = Ink.RoundRect(8, 8, s - 16, s - 16, 52);
        using (var sky = Ink.Linear(new SKPoint(0, 8), new SKPoint(0, s - 8), new SKColor(0xFF2B1F5C), new SKColor(0xFF5A3A8E), new SKColor(0xFFE0785A)))
            Ink.Shape(c, tile, sky, 8);

        c.Save();
        c.ClipPath(tile, antialias: true);
        // The tower: stacked floors narrowing towards the top.
        for (int floor = 0; floor < 5; floor++)
        {
            float w = 120 - floor * 14, h = 34, y = s - 20 - (floor + 1) * h;
            using var block = Ink.RoundRect((s - w) / 2, y, w, h - 4, 6);
            Ink.Shaded(c, block, Ink.Mix(new SKColor(0xFF3A2E55), new SKColor(0xFF6B5A8C), floor / 4f), 4, 0.25f, 0.3f);
        }
        // The moon behind the blade.
        Ink.GlowCircle(c, 180, 70, 26, Ink.Alpha(new SKColor(0xFFFFF2C0), 0.7f), 18);
        using (var moon = Ink.Circle(180, 70, 24)) Ink.Ball(c, moon, new SKColor(0xFFFFF0B8), 0);
        c.Restore();

        // The sword, tilted as in the dash.
        c.Save();
        c.RotateDegrees(-28, s / 2, s / 2);
        using var blade = Ink.Polygon(new SKPoint(128, 22), new SKPoint(146, 52), new SKPoint(146, 170), new SKPoint(128, 186), new SKPoint(110, 170), new SKPoint(110, 52));
        Ink.Glow(c, blade, Ink.Alpha(new SKColor(0xFF8AE8FF), 0.85f), 16);
        using (var steel = Ink.Linear(new SKPoint(110, 0), new SKPoint(146, 0), SKColors.White, new SKColor(0xFF9AB8E0))) Ink.Shape(c, blade, steel, 7);
        using var guard = Ink.RoundRect(84, 176, 88, 20, 10);
        Ink.Shaded(c, guard, new SKColor(0xFFFFC83A), 6);
        using var grip = Ink.RoundRect(118, 194, 20, 40, 8);
        Ink.Shaded(c, grip, new SKColor(0xFF8A4A2A), 6);
        using var gem = Ink.Circle(128, 186, 9);
        Ink.Ball(c, gem, new SKColor(0xFFFF4A8A), 4);
        c.Restore();
    }
}
