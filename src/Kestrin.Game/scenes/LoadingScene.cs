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
    public const string Name = KestrinGame.LoadingSceneName;

    /// <summary>Where the bar's foot sits on the screen (canvas units from the centre).</summary>
    private static readonly Vector2 BarFoot = new(0, -300);

    public static SceneDefinition Create() => new(Name, Build);

    private static void Build(GameRuntime runtime, Scene scene)
    {
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = Color.FromHex("#0B1026");

        var canvasObject = runtime.CreateObject("LoadingCanvas");
        canvasObject.AddComponent<Canvas>();

        var background = Element(runtime, "Background", canvasObject.transform, Vector2.Zero, new Vector2(1080, 1920)).AddComponent<Image>();
        background.sprite = Sprite.Create(VerticalGradient(Color.FromHex("#2B3A7A"), Color.FromHex("#0B1026")), 100f, "LoadingBackground");
        background.raycastTarget = false;

        var title = Element(runtime, "Title", canvasObject.transform, new Vector2(0, 430), new Vector2(1000, 220)).AddComponent<Text>();
        title.text = "Kestrin";
        title.fontSize = 150;
        title.color = Color.FromHex("#FFE9A8");
        title.outline = true;
        title.outlineColor = Color.FromHex("#1A1430");
        title.outlineWidth = 6f;

        var bar = Element(runtime, "LoadingBar", canvasObject.transform, BarFoot, new Vector2(60, LoadingSceneManager.TravelHeight));

        var track = Element(runtime, "LoadingTrack", bar.transform, new Vector2(0, LoadingSceneManager.TravelHeight / 2f),
            new Vector2(18, LoadingSceneManager.TravelHeight + 36)).AddComponent<Image>();
        track.color = new Color(1f, 1f, 1f, 0.22f);
        track.raycastTarget = false;

        var marker = Element(runtime, "LoadingImage", bar.transform, Vector2.Zero, new Vector2(72, 72));
        var markerImage = marker.AddComponent<Image>();
        markerImage.sprite = Sprite.Create(Diamond(64, Color.FromHex("#FFD25A"), Color.FromHex("#FFF6D8")), 100f, "LoadingMarker");
        markerImage.raycastTarget = false;

        var text = Element(runtime, "LoadingText", canvasObject.transform, BarFoot + new Vector2(0, -120), new Vector2(800, 160)).AddComponent<Text>();
        text.text = "0%\nLoading...";
        text.fontSize = 56;
        text.color = Color.White;
        text.outline = true;

        var manager = runtime.CreateObject("LoadingSceneManager").AddComponent<LoadingSceneManager>();
        manager.loadingImage = marker;
        manager.loadingText = text;
    }

    private static GameObject Element(GameRuntime runtime, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = runtime.CreateObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return o;
    }

    private static Texture2D VerticalGradient(Color top, Color bottom)
    {
        const int height = 256;
        var pixels = new byte[height * 4];
        for (int y = 0; y < height; y++)
        {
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
                float d = (MathF.Abs(x - half) + MathF.Abs(y - half)) / half;
                if (d > 1f) continue;
                var c = d < 0.55f ? Color.Lerp(core, rim, d / 0.55f) : rim;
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
