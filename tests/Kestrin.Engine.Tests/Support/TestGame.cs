using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.Support;

/// <summary>A headless game with one empty scene "Test" loaded, ready for a test to fill.</summary>
internal static class TestGame
{
    public static HeadlessHost Start(Action<GameRuntime, Scene> build = null, float frameDelta = 1f / 60f)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        host.Runtime.Scenes.Register(new SceneDefinition("Test", build ?? ((_, _) => { })));
        host.Runtime.Scenes.LoadScene("Test");
        host.Step();
        return host;
    }

    /// <summary>A root canvas covering the screen.</summary>
    public static Canvas Canvas(this HeadlessHost host, string name = "Canvas", int sortingOrder = 0, float planeDistance = 100f)
    {
        var o = host.Runtime.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.planeDistance = planeDistance;
        return c;
    }

    /// <summary>An image element of a size at a position relative to its parent's centre (screen pixels).</summary>
    public static Image Panel(this HeadlessHost host, string name, Transform parent, float x, float y, float w, float h)
    {
        var o = host.Runtime.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return o.AddComponent<Image>();
    }

    public static Button Button(this HeadlessHost host, string name, Transform parent, float x, float y, float w = 200, float h = 100)
    {
        var img = host.Panel(name, parent, x, y, w, h);
        return img.gameObject.AddComponent<Button>();
    }

    public static int ErrorCount(this HeadlessHost host, string fragment) =>
        host.Runtime.Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
