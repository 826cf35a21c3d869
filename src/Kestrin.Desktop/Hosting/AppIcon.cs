using Kestrin.Content.Pictures;
using Kestrin.Engine.Platform;
using Raylib_cs;

namespace Kestrin.Desktop.Hosting;

/// <summary>The program's generated icon: as a PNG for the release's desktop entry, and on the open window.</summary>
public static class AppIcon
{
    public const string PicturePath = "App/Icon";

    /// <summary>The icon as PNG bytes (256 × 256), drawn the same way on every machine.</summary>
    public static byte[] EncodePng()
    {
        var recipe = PictureCatalog.GetRecipe(PicturePath);
        return PictureRenderer.EncodeSheet(PictureRenderer.Render(PicturePath, recipe));
    }

    /// <summary>Puts the icon on the window (task bar, window switcher); a failure only costs the icon.</summary>
    public static void ApplyToWindow(DebugLog log)
    {
        try
        {
            var image = Raylib.LoadImageFromMemory(".png", EncodePng());
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) { log.LogWarning($"The window icon could not be set: {e.Message}"); }
    }
}
