/*
 * Builds the first scene wholly in code, with no picture files of its own. Create only pairs the
 * scene's name with Build, which makes the camera, canvas, backdrop, title, bar and text once the
 * definition is run. Two helpers compute the backdrop and marker pixels as four bytes each: red,
 * green, blue, alpha. Build ends by handing the marker and text to a LoadingSceneManager.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Scenes;

/// <summary>
/// The first scene: a night-sky backdrop, the game's title and a tower-shaped progress bar whose marker climbs
/// while "MainScene" loads, with the percentage under it.
/// </summary>
public static class LoadingScene
{
    /// <summary>
    /// Shares the constant that KestrinGame.Configure returns, so the registered name and the
    /// starting name cannot drift apart.
    /// </summary>
    public const string Name = KestrinGame.LoadingSceneName;

    /// <summary>Where the bar's foot sits on the screen (canvas units from the centre).</summary>
    private static readonly Vector2 BarFoot = new(0, -300);

    public static SceneDefinition Create() => new(Name, Build);

    private static void Build(GameRuntime runtime, Scene scene)
    {
        var ui = new MenuWidgets(runtime);
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = Palette.Night;

        var canvas = ui.Canvas("LoadingCanvas", 0).transform;

        var background = ui.Image("Background", canvas, 0, 0, 1080, 1920, null);
        background.sprite = Sprite.Create(VerticalGradient(Palette.Twilight, Palette.Night), 100f, "LoadingBackground");

        var title = ui.Label("Title", canvas, 0, 430, 1000, 220, "Kestrin", 150, Palette.Highlight);
        title.outlineWidth = 6f;

        // The track is centred half of TravelHeight up, which puts the element's origin at the
        // bar's foot, where the marker starts. The extra 36 units let the track overrun the travel
        // by 18 at each end.
        var bar = ui.Element("LoadingBar", canvas, BarFoot.X, BarFoot.Y, 60, LoadingSceneManager.TravelHeight);
        ui.Image("LoadingTrack", bar.transform, 0, LoadingSceneManager.TravelHeight / 2f, 18, LoadingSceneManager.TravelHeight + 36, null, Palette.Track);

        var marker = ui.Image("LoadingImage", bar.transform, 0, 0, 72, 72, null);
        marker.sprite = Sprite.Create(Diamond(64, Palette.Gold, Palette.Cream), 100f, "LoadingMarker");

        var text = ui.Label("LoadingText", canvas, BarFoot.X, BarFoot.Y - 120, 800, 160, "0%\nLoading...", 56, Palette.White);

        // Comes last because it needs the marker and text; both fields are still empty while
        // AddComponent runs.
        var manager = runtime.CreateObject("LoadingSceneManager").AddComponent<LoadingSceneManager>();
        manager.loadingImage = marker.gameObject;
        manager.loadingText = text;
    }

    private static Texture2D VerticalGradient(Color top, Color bottom)
    {
        const int height = 256;
        var pixels = new byte[height * 4];
        for (int y = 0; y < height; y++)
        {
            // Dividing by 255f gives row 0 exactly top and row 255 exactly bottom; integer
            // division would leave 0 for all rows but the last.
            var c = Color.Lerp(top, bottom, y / (height - 1f));
            pixels[y * 4] = (byte)(c.r * 255);
            pixels[y * 4 + 1] = (byte)(c.g * 255);
            pixels[y * 4 + 2] = (byte)(c.b * 255);
            pixels[y * 4 + 3] = 255;
        }
        return new Texture2D(1, height, pixels, "LoadingBackground");
    }

    // A gem-like diamond: a solid rim and a lighter core.
    private static Texture2D Diamond(int size, Color rim, Color core)
    {
        var pixels = new byte[size * size * 4];
        float half = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Diamond distance from the centre: 0 there, 1 at the tips, 2 in the corners. Size
                // must exceed 1, or half is 0.
                float d = (MathF.Abs(x - half) + MathF.Abs(y - half)) / half;
                // Skipped pixels keep the new array's zeros, so they stay transparent.
                if (d > 1f) continue;
                // The blend reaches the full rim colour at 0.55, so no seam shows.
                var c = d < 0.55f ? Color.Lerp(core, rim, d / 0.55f) : rim;
                // For size 64, pixel (1, 31) has d = 31 / 31.5, so alpha is about 0.5.
                float alpha = Math.Clamp((1f - d) * half, 0f, 1f); // soft edge a pixel wide
                int i = (y * size + x) * 4;
                pixels[i] = (byte)(c.r * 255);
                pixels[i + 1] = (byte)(c.g * 255);
                pixels[i + 2] = (byte)(c.b * 255);
                pixels[i + 3] = (byte)(alpha * 255);
            }
        return new Texture2D(size, size, pixels, "LoadingMarker");
    }
}
