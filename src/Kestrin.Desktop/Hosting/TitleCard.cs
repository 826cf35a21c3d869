/*
 * Registers a small scene built wholly in code, a camera plus a canvas holding one outlined text,
 * under a public name by which other code can refer to it.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;

namespace Kestrin.Desktop.Hosting;

/// <summary>The frame the window shows when the game names no first scene: the game's name on a dark sky.</summary>
public static class TitleCard
{
    public const string SceneName = "KestrinTitle";

    /// <summary>
    /// Only hands the scene's name and its build callback to the runtime's scene registry; nothing
    /// here loads the scene, so showing it is a separate step for the caller.
    /// </summary>
    public static void Register(GameRuntime runtime) =>
        runtime.Scenes.Register(new SceneDefinition(SceneName, (rt, scene) =>
        {
            var cam = rt.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().backgroundColor = Color.FromHex("#18233A");

            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var title = rt.CreateObject("Title", canvas.transform);
            var text = title.AddComponent<Text>();
            text.text = "Kestrin";
            text.fontSize = 150;
            text.color = Color.FromHex("#F4D27A");
            text.outline = true;
            text.outlineColor = Color.FromHex("#0B1020");
            text.outlineWidth = 5;
            // The 1000-wide box fits the 1080-wide portrait screen with 80 to spare, and its 240
            // height leaves 90 beyond the font size of 150; a longer title or larger font needs
            // these checked again.
            text.rectTransform.sizeDelta = new Vector2(1000, 240);
            text.rectTransform.anchoredPosition = new Vector2(0, 120);
        }));
}
