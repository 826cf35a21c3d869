using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Stand-in for "MainScene" until the tower scene is built: the frame services every play scene has (dispatcher,
/// object pool, sequence runner) and a camera. Replace its registration in <see cref="KestrinGame"/> with the real scene.
/// </summary>
public static class PlaceholderMainScene
{
    public const string Name = "MainScene";

    public static SceneDefinition Create() => new(Name, Build);

    private static void Build(GameRuntime runtime, Scene scene)
    {
        // The dispatcher first, so every component of the scene finds it when it wakes.
        runtime.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
        runtime.CreateObject("poolingObjectGroup");
        runtime.CreateObject("ObjectPooler").AddComponent<ObjectPooler>();
        runtime.CreateObject("SequenceRunner").AddComponent<SequenceRunner>();

        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = Color.FromHex("#0B1026");

        var canvasObject = runtime.CreateObject("MainCanvas");
        canvasObject.AddComponent<Canvas>();
        var titleObject = runtime.CreateObject("Title", canvasObject.transform);
        var rect = titleObject.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(1000, 200);
        rect.anchoredPosition = new Vector2(0, 430);
        var title = titleObject.AddComponent<Text>();
        title.text = "Kestrin";
        title.fontSize = 150;
        title.color = Color.FromHex("#FFE9A8");
        title.outline = true;
    }
}
