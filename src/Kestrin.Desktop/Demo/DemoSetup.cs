/*
 * Builds a show scene wholly in code. Configure hands Build to the runtime's scene registry and
 * creates no objects itself. Build sets up the camera, then makes five sprites that the swarm, the
 * shader row and the comet share, while the mask and the canvas make what they need themselves.
 * The world parts keep one ladder of sorting orders: the swarm below 10, the shader row at 10, the
 * bar at 19 and 20, sparks at 25, the trail at 30 and the comet's head at 31. Once built, the
 * scene moves through endless tweens and the components put on its objects.
 */
using System.Numerics;
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;

namespace Kestrin.Desktop.Demo;

/// <summary>
/// The engine demo ("--demo"): 200 moving sprites, 20 looping tweens, 20 running sequences, the built-in shaders,
/// a masked sprite, a trail, particles and a canvas with texts, a filled bar, a clipped list and a button.
/// The window test screenshots it and the frame rate is measured on it.
/// </summary>
public sealed class DemoSetup : IGameSetup
{
    public const string SceneName = "DemoScene";
    public const string ButtonName = "DemoButton";
    public const int SpriteCount = 200;
    public const int TweenCount = 20;
    /// <summary>
    /// Sequences go to the sprites after the tweened ones, so TweenCount + SequenceCount (40) must
    /// not exceed SpriteCount, or some would have no sprite to run on.
    /// </summary>
    public const int SequenceCount = 20;

    public string Configure(GameRuntime runtime)
    {
        // Loads the shipped font only when none is set, so a font chosen before this call is kept.
        runtime.DefaultFont ??= ContentFonts.LoadDefault();
        runtime.Scenes.Register(new SceneDefinition(SceneName, Build));
        return SceneName;
    }

    private static void Build(GameRuntime rt, Scene scene)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 9.6f; // 100 screen pixels per world unit
        camera.backgroundColor = Color.FromHex("#1B2238");

        var edge = Color.FromHex("#FFFFFF");
        // Made once and shared: 200 swarm sprites draw on these five textures. BuildShaderRow and
        // BuildTrailAndParticles pick sprites by index, so reordering the list changes their
        // shapes too.
        var textures = new[]
        {
            DemoTextures.Circle(Color.FromHex("#FF8A5B"), edge),
            DemoTextures.Square(Color.FromHex("#5BC0EB"), edge),
            DemoTextures.Diamond(Color.FromHex("#9BC53D"), edge),
            DemoTextures.Ring(Color.FromHex("#FDE74C"), edge),
            DemoTextures.Star(Color.FromHex("#E55934"), edge),
        };
        var sprites = new Sprite[textures.Length];
        for (int i = 0; i < textures.Length; i++) sprites[i] = Sprite.Create(textures[i]);

        BuildSwarm(rt, sprites);
        BuildShaderRow(rt, sprites);
        BuildMask(rt);
        BuildTrailAndParticles(rt, sprites);
        BuildCanvas(rt);
    }

    /// <summary>
    /// Spreads the swarm and splits it by index: 0 to 19 get a tween, 20 to 39 a blinker, and the
    /// rest just drift. Each sprite takes nine values from rt.Random in a fixed order, so adding,
    /// removing or moving a draw changes the look of the sprites after it, even from the same
    /// random state.
    /// </summary>
    private static void BuildSwarm(GameRuntime rt, Sprite[] sprites)
    {
        var swarm = rt.CreateObject("Swarm");
        for (int i = 0; i < SpriteCount; i++)
        {
            var o = rt.CreateObject($"Sprite{i}", swarm.transform);
            o.transform.LocalPosition = new Vector3(rt.Random.Range(-5f, 5f), rt.Random.Range(-9f, 3.5f), 0);
            float s = rt.Random.Range(0.5f, 1.3f);
            o.transform.LocalScale = new Vector3(s, s, 1);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprites[i % sprites.Length];
            sr.sortingOrder = rt.Random.Range(0, 4);
            sr.flipX = i % 3 == 0;
            sr.color = new Color(1, 1, 1, rt.Random.Range(0.6f, 1f));
            var d = o.AddComponent<DemoDrifter>();
            d.phase = rt.Random.Range(0f, 6.28f);
            d.amplitude = rt.Random.Range(0.1f, 0.5f);
            d.speed = rt.Random.Range(0.5f, 2f);
            d.spin = rt.Random.Range(-90f, 90f);
            // Durations grow from 0.6 at i = 0 to 1.17 at i = 19, so no two tweens share a period
            // and the pulses fall out of step. Yoyo with -1 loops swings between s and 1.5 s
            // without end.
            if (i < TweenCount)
                o.transform.ScaleTo(s * 1.5f, 0.6f + i * 0.03f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
            else if (i < TweenCount + SequenceCount)
            {
                var b = o.AddComponent<DemoBlinker>();
                b.offset = i;
                // Five blink rates repeat along the run: i = 20 gives 0.3, i = 24 gives 0.7, and i
                // = 25 is back at 0.3.
                b.interval = 0.3f + (i % 5) * 0.1f;
            }
        }
    }

    private static void BuildShaderRow(GameRuntime rt, Sprite[] sprites)
    {
        // The materials below are made from shader names, so the shaders are registered first.
        FieldShaders.EnsureRegistered(rt.Shaders);
        string[] shaders = { FieldShaders.Flash, FieldShaders.Rim, FieldShaders.Noise, FieldShaders.Slash };
        for (int i = 0; i < shaders.Length; i++)
        {
            var o = rt.CreateObject($"Shader {shaders[i]}");
            // Four objects 2.4 apart, centred on x = 0: -3.6, -1.2, 1.2 and 3.6.
            o.transform.Position = new Vector3(-3.6f + i * 2.4f, 5.2f, 0);
            o.transform.LocalScale = new Vector3(2.4f, 2.4f, 1);
            var sr = o.AddComponent<SpriteRenderer>();
            // The shift by one skips the circle, so the row shows square, diamond, ring and star.
            sr.sprite = sprites[(i + 1) % sprites.Length];
            sr.sortingOrder = 10;
            var m = new Material(shaders[i]);
            // Sets what stays constant for each shader. The flash amount and the slash position
            // are left to DemoShaderDriver, which rewrites them every frame.
            switch (shaders[i])
            {
                case FieldShaders.Flash: m.SetColor("_FlashColor", Color.White); break;
                case FieldShaders.Rim: m.SetColor("_RimColor", Color.FromHex("#FF3DF5")); m.SetFloat("_RimWidth", 4f); break;
                case FieldShaders.Noise: m.SetFloat("_NoiseXStrength", 0.08f); m.SetFloat("_NoiseYStrength", 0.08f); m.SetFloat("_NoiseSpeed", 3f); break;
                case FieldShaders.Slash: m.SetColor("_SlashColor", Color.White); m.SetFloat("_SlashWidth", 0.12f); break;
            }
            // Assigned before the driver is added, because the driver fetches the renderer's
            // material in its Start. Each object has its own Material, so one shader's settings
            // don't reach another's.
            sr.sharedMaterial = m;
            o.AddComponent<DemoShaderDriver>();
        }
    }

    private static void BuildMask(GameRuntime rt)
    {
        // A rounded window that only shows the stripes sliding behind it, like a charge bar.
        var mask = rt.CreateObject("BarMask");
        mask.transform.Position = new Vector3(0, -7.9f, 0);
        mask.AddComponent<SpriteMask>().sprite = Sprite.Create(DemoTextures.Rounded(700, 110, 55, Color.White));

        var frame = rt.CreateObject("BarFrame");
        frame.transform.Position = new Vector3(0, -7.9f, 0);
        var fr = frame.AddComponent<SpriteRenderer>();
        // 30 pixels larger than the mask both ways, which leaves a 15 pixel rim round the window.
        // The frame sits one order below the stripes and sets no mask interaction, so the rim
        // stays visible.
        fr.sprite = Sprite.Create(DemoTextures.Rounded(730, 140, 70, Color.FromHex("#0B1020")));
        fr.sortingOrder = 19;

        var stripes = rt.CreateObject("BarStripes");
        stripes.transform.Position = new Vector3(0, -7.9f, 0);
        var sr = stripes.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(DemoTextures.Stripes(1000, 200, Color.FromHex("#FF5E5B"), Color.FromHex("#FFED66")));
        sr.sortingOrder = 20;
        sr.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // The stripes are 300 pixels wider than the mask, 150 to spare on each side. At 100 pixels
        // a unit a shift of 1.5 uses up just that, so a longer move or a narrower picture would
        // bare the frame at the left end.
        stripes.transform.MoveXTo(1.5f, 1.2f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
    }

    private static void BuildTrailAndParticles(GameRuntime rt, Sprite[] sprites)
    {
        var comet = rt.CreateObject("Comet");
        var orbit = comet.AddComponent<DemoOrbiter>();
        // The comet gets no position here because DemoOrbiter writes it every frame: x swings 3.6
        // either side of the centre, and y by 3.6 * 0.4 = 1.44.
        orbit.centre = new Vector3(0, -2.5f, 0);
        orbit.radius = 3.6f;
        var head = comet.AddComponent<SpriteRenderer>();
        head.sprite = sprites[0];
        head.sortingOrder = 31;
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0f;
        trail.startColor = Color.FromHex("#7AF5FF");
        trail.endColor = new Color(0.3f, 0.4f, 1f, 0f);
        trail.sortingOrder = 30;

        var sparks = rt.CreateObject("Sparks");
        sparks.transform.Position = new Vector3(0, -4.2f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1.5f;
        ps.rateOverTime = 60f;
        ps.burstCount = 20;
        // Leaves ample room: 60 a second living 1.2 seconds makes about 72 sparks, plus a burst of
        // 20. Raise the cap along with the rate or lifetime.
        ps.maxParticles = 256;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 3f;
        ps.startSpeedRandom = 1.5f;
        ps.startSize = 0.35f;
        ps.startColor = Color.FromHex("#FFD166");
        ps.endColor = new Color(1f, 0.3f, 0.2f, 0f);
        ps.spreadAngle = 70f;
        ps.gravityModifier = 0.4f;
        ps.sortingOrder = 25;
    }

    private static void BuildCanvas(GameRuntime rt)
    {
        var canvasObject = rt.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.transform;

        var title = Label(rt, root, "Title", "Kestrin engine demo", 72, new Vector2(0, 860), new Vector2(1000, 110), TextAnchor.MiddleCenter);
        title.color = Color.FromHex("#F4D27A");
        title.outline = true;
        title.outlineColor = Color.FromHex("#0B1020");
        title.outlineWidth = 4;

        // The counts come from the constants and follow them; the list of shaders and effects is
        // plain text to be kept up by hand.
        var info = Label(rt, root, "Info", $"{SpriteCount} sprites, {TweenCount} tweens and {SequenceCount} sequences; flash, rim, noise and slash shaders; a masked bar, a trail and sparks.",
            34, new Vector2(0, 730), new Vector2(960, 140), TextAnchor.UpperLeft);
        info.shadow = true;

        // A clipped list scrolling inside a panel.
        var panel = rt.CreateObject("ListPanel", root);
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color(0, 0, 0, 0.45f);
        panelImage.raycastTarget = false;
        panelImage.rectTransform.sizeDelta = new Vector2(340, 260);
        panelImage.rectTransform.anchoredPosition = new Vector2(-330, -470);
        panel.AddComponent<RectMask2D>();
        var column = rt.CreateObject("ListContent", panel.transform);
        // The column holds no graphic to take a rectTransform from, so RectTransform.Of supplies
        // it. Its height of 600 is ten rows of 60.
        RectTransform.Of(column).sizeDelta = new Vector2(340, 600);
        var scroller = column.AddComponent<DemoScroller>();
        // Moves the column's y from -300 up towards 300, then back to the start; at the scroller's
        // default speed of 60 a pass takes 10 seconds. Span matches the column height, so change
        // both with the number of rows.
        scroller.start = -300f;
        scroller.span = 600f;
        for (int i = 0; i < 10; i++)
        {
            // Row centres run from 270 down to -270, filling the column exactly; boxes 56 high
            // leave a gap of 4. The texts read Floor 1, Floor 11 and so on to Floor 91.
            var row = Label(rt, column.transform, $"Row{i}", $"Floor {i * 10 + 1}", 40, new Vector2(0, 270 - i * 60), new Vector2(320, 56), TextAnchor.MiddleRight);
            row.color = i % 2 == 0 ? Color.White : Color.FromHex("#9AD1FF");
        }

        // A filled bar.
        var barBack = rt.CreateObject("FillBack", root);
        var back = barBack.AddComponent<Image>();
        back.color = Color.FromHex("#0B1020");
        back.rectTransform.sizeDelta = new Vector2(320, 40);
        back.rectTransform.anchoredPosition = new Vector2(330, -470);
        var bar = rt.CreateObject("Fill", barBack.transform);
        var fill = bar.AddComponent<Image>();
        fill.color = Color.FromHex("#6BCB77");
        // DemoFillBar drives fillAmount on the Image of its own object, so the image must be of
        // the filled type and the component must sit beside it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.rectTransform.sizeDelta = new Vector2(310, 30);
        bar.AddComponent<DemoFillBar>();

        // The button.
        var buttonObject = rt.CreateObject(ButtonName, root);
        var buttonImage = buttonObject.AddComponent<Image>();
        // Drawn in white so that the image's colour alone sets the tint.
        buttonImage.sprite = Sprite.Create(DemoTextures.Rounded(320, 120, 40, Color.White));
        buttonImage.color = Color.FromHex("#3A86FF");
        buttonImage.rectTransform.sizeDelta = new Vector2(320, 120);
        buttonImage.rectTransform.anchoredPosition = new Vector2(330, -600);
        buttonObject.AddComponent<Button>();
        var label = Label(rt, buttonObject.transform, "DemoButtonLabel", "Press me", 44, Vector2.Zero, new Vector2(300, 110), TextAnchor.MiddleCenter);
        label.outline = true;
        label.outlineColor = Color.FromHex("#102A5C");
        label.outlineWidth = 2;
        // Added after the Button, which DemoClickCounter looks up in Awake to attach its listener.
        // The label is set only once AddComponent has returned, so Awake must not rely on it; the
        // click handler is what reads it.
        buttonObject.AddComponent<DemoClickCounter>().label = label;
    }

    /// <summary>
    /// Makes a text object under the parent and returns its Text, so callers can add colour,
    /// outline or shadow. Position and box go to the RectTransform as anchored position and size.
    /// </summary>
    private static Text Label(GameRuntime rt, Transform parent, string name, string content, int size, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var o = rt.CreateObject(name, parent);
        var t = o.AddComponent<Text>();
        t.text = content;
        t.fontSize = size;
        t.alignment = alignment;
        t.rectTransform.sizeDelta = box;
        t.rectTransform.anchoredPosition = position;
        return t;
    }
}
