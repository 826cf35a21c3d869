/*
 * Builds the fixed scene that the frame benchmarks run in and hands it over already warm. Create
 * makes a headless host, registers Build under Name, loads that scene and steps it 120 frames; the
 * caller owns the returned host and has to dispose it. Build lays out sprites, tweens, Ticker
 * coroutines and a scrolling list, so that one frame exercises several parts of the engine at
 * once. Nothing in the layout is random, so two hosts from Create are built alike.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;

namespace Kestrin.Benchmarks;

/// <summary>The measured scene: 200 sprites, 20 looping tweens, 20 running sequences, and a scroll view.</summary>
internal static class BenchScene
{
    public const string Name = "BenchScene";

    /// <summary>Runs a sequence for ever: one step a frame, with a short game-time wait now and then.</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// One wait object serves every ticker, so a pause does not create a new WaitForSeconds
        /// that would show up in the allocation figures.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        public int Ticks;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                for (int i = 0; i < 10; i++)
                {
                    Ticks++;
                    yield return null;
                }
                yield return Pause;
            }
        }
    }

    public static HeadlessHost Create()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition(Name, Build));
        host.Runtime.Scenes.LoadScene(Name);
        host.Step(120); // past every start and first allocation: steady state
        return host;
    }

    private static void Build(GameRuntime rt, Scene scene)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();

        var sprite = Sprite.Create(Texture2D.Solid(32, 32, Color.White, "white"), 32);
        for (int i = 0; i < 200; i++)
        {
            var o = rt.CreateObject("Sprite" + i);
            // Twenty to a row: i % 20 picks the column and the integer division i / 20 the row, so
            // sprite 0 sits at (-5, -4) and sprite 199 at (4.5, 3.2).
            o.transform.Position = new Vector3(i % 20 * 0.5f - 5, i / 20 * 0.8f - 4, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = i % 7;
        }

        for (int i = 0; i < 20; i++)
        {
            var o = rt.CreateObject("Tweened" + i);
            o.AddComponent<SpriteRenderer>().sprite = sprite;
            o.transform.MoveXTo(3, 0.5f + i * 0.05f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < 20; i++) rt.CreateObject("Ticker" + i).AddComponent<Ticker>();

        // A list on a canvas, so interface events and the scroll view are part of every frame.
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // FrameBenchmarks.Describe finds this object and "Content" by name, so a rename has to be
        // made there too.
        var view = rt.CreateObject("Scroll View", canvas.transform);
        view.AddComponent<RectTransform>().sizeDelta = new Vector2(800, 1200);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var content = rt.CreateObject("Content", view.transform).AddComponent<RectTransform>();
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(800, 6000);
        content.anchoredPosition = new Vector2(0, 600);
        for (int i = 0; i < 12; i++)
        {
            var item = rt.CreateObject("Item" + i, content.transform);
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(760, 180);
            // Items are 180 high and placed 200 apart, which leaves gaps of 20; the last one, i =
            // 11, lies at y = -2300.
            item.transform.LocalPosition = new Vector3(0, -100 - 200 * i, 0);
            item.AddComponent<Image>();
            item.AddComponent<Button>();
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        // The empty listener gives the event a subscriber to call; being static, it captures
        // nothing.
        scroll.onValueChanged.AddListener(static _ => { });
    }
}
