/*
 * Populates the main scene around the hero with world sprites, particle and cloud systems, screen
 * canvases, pool templates, sound and the ranker popup. Build finds the camera first, since the
 * backdrop is parented to it and scaled from its view, then runs the other steps with one shared
 * MenuWidgets. The context carries the player in and takes the mountain, the ground, the ranker
 * popup and the pool templates out. Templates are just registered here; their callbacks build the
 * objects on demand. BuildNoiseCanvas stands apart from this path and returns its manager to the
 * caller.
 */
using System.Numerics;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the main scene's ambience: the theme's backdrop, mountains, foreground and ground, the sky layers, the
/// cloud system, the fire-flies, the flash panel, the companion canvases with their pool templates, the buff model,
/// the sound manager and the ranker popup.
/// </summary>
public static class FieldAmbienceBuilder
{
    /// <summary>Camera size the theme pictures are drawn for (they fill a 10-unit-high view).</summary>
    public const float PictureViewHalfHeight = 5f;

    /// <summary>
    /// The index is part of the resource path, so four layers means "Sky/0" to "Sky/3".
    /// </summary>
    public const int SkyLayerCount = 4;
    public const int CloudPictureCount = 6;

    /// <summary>
    /// The player must already be in the context, as its reference is copied into the day-night
    /// manager and the fire-flies here. A missing menu canvas is tolerated: the ranker popup then
    /// gets a canvas of its own.
    /// </summary>
    public static void Build(MainSceneContext context)
    {
        var rt = context.Runtime;
        var ui = new MenuWidgets(rt);
        var cameraObject = FindCamera(context.Scene);
        BuildBackdrop(context, cameraObject);
        BuildClouds(context);
        BuildFireFlies(context);
        BuildFlashPanel(ui);
        BuildCompanions(context, ui);
        rt.CreateObject("SubHeroSystem").AddComponent<SubHeroSystem>();
        BuildSoundManager(rt);
        BuildRankerPopup(context, ui);
    }

    // ---------- theme and sky ----------

    private static void BuildBackdrop(MainSceneContext context, GameObject cameraObject)
    {
        var rt = context.Runtime;
        // The backdrop and the sky move with the camera; the mountains drift down inside it as the hero climbs.
        var backdrop = rt.CreateObject("Backdrop", cameraObject?.transform);
        // Fits pictures drawn for a half-height of 5 to the real camera: an orthographic size of 8
        // gives 8 / 5 = 1.6. Without a camera, or with a size of zero or less, the scale stays 1.
        float scale = 1f;
        var camera = cameraObject?.GetComponent<Camera>();
        if (camera != null && camera.orthographicSize > 0) scale = camera.orthographicSize / PictureViewHalfHeight;
        // Z keeps scale 1, so the layers' depths of 125 to 153 are not stretched with the picture
        // size.
        backdrop.transform.LocalScale = new Vector3(scale, scale, 1f);

        // The layers share one sorting order, so their depth, 150 for layer 0 up to 153 for layer
        // 3, tells them apart. The array keeps that front-to-back order for the day-night manager.
        var skies = new GameObject[SkyLayerCount];
        for (int i = 0; i < SkyLayerCount; i++)
        {
            // Layer 0 in front: it fades first and uncovers the next.
            var sky = WorldSprite(rt, "Sky" + i, backdrop.transform, new Vector3(0, 0, 150 + i), SortingOrders.Sky);
            sky.GetComponent<SpriteRenderer>().sprite = rt.Resources.Load<Sprite>("Sky/" + i);
            skies[i] = sky;
        }
        // These renderers, like the ground below, get no picture here; they are handed to
        // BackgroundManager further down.
        var bg = WorldSprite(rt, "Background", backdrop.transform, new Vector3(0, 0, 140), SortingOrders.Backdrop);
        // The offset is in the backdrop's own units and scales with it: at scale 1.6, -5 becomes
        // -8 world units, still the lower edge of the view.
        var mountain = WorldSprite(rt, "BackgroundMountain", backdrop.transform, new Vector3(0, -PictureViewHalfHeight, 130), SortingOrders.Mountain);
        var fr = WorldSprite(rt, "Foreground", backdrop.transform, new Vector3(0, 0, 125), SortingOrders.Foreground);

        // The ground strip lies at the foot of the tower, at the bottom of the first view.
        float groundY = (cameraObject?.transform.Position.Y ?? 0f) - PictureViewHalfHeight * scale + 1.25f;
        // Has no parent, so it stays in the world while the camera moves. With the camera at y 0,
        // scale 1 gives -5 + 1.25 = -3.75 and scale 1.6 gives -8 + 1.25 = -6.75.
        var ground = WorldSprite(rt, "Ground", null, new Vector3(0, groundY, 95), SortingOrders.Ground);

        var manager = rt.CreateObject("BackgroundManager").AddComponent<BackgroundManager>();
        manager.background = bg.GetComponent<SpriteRenderer>();
        manager.fr = fr.GetComponent<SpriteRenderer>();
        manager.floor = ground.GetComponent<SpriteRenderer>();
        manager.mountain = mountain.GetComponent<SpriteRenderer>();

        var dayNight = rt.CreateObject("DayNightManager").AddComponent<DayNightManager>();
        dayNight.player = context.Player;
        dayNight.eveningSkies = skies;
        dayNight.isSprite = true;
        // Both managers hold the same renderer, so a change either one makes to the backdrop's
        // picture or colour is seen by the other.
        dayNight.backdrop = manager.background;

        // Published in the context so that code holding it can reach these two without a search by
        // name.
        context.BackgroundMountain = mountain;
        context.Ground = ground;
    }

    // ---------- clouds and fire-flies ----------

    private static void BuildClouds(MainSceneContext context)
    {
        // The system is created at once, the clouds are not: they come from the pool template
        // registered next.
        context.Runtime.CreateObject("CloudSystem").AddComponent<CloudSystem>();
        context.PoolTemplates.Add(new Prefab("CloudObject", o =>
        {
            var r = o.AddComponent<SpriteRenderer>();
            r.sortingOrder = SortingOrders.Cloud;
            r.color = new Color(1f, 1f, 1f, 0.85f);
            var cloud = o.AddComponent<CloudScript>();
            // Loaded pictures are packed to the front, so a missing file leaves no null entry. If
            // "Clouds/2" is absent, pictures 0, 1, 3, 4 and 5 fill slots 0 to 4 and the array
            // shrinks to 5; with none found it is empty.
            var pictures = new Sprite[CloudPictureCount];
            int found = 0;
            for (int i = 0; i < CloudPictureCount; i++)
            {
                var s = o.Runtime.Resources.Load<Sprite>("Clouds/" + i);
                if (s != null) pictures[found++] = s;
            }
            Array.Resize(ref pictures, found);
            cloud.cloudSprites = pictures;
        }));
    }

    private static void BuildFireFlies(MainSceneContext context)
    {
        var rt = context.Runtime;
        var o = rt.CreateObject("FireFliesBlue");
        var particles = o.AddComponent<ParticleSystem>();
        particles.sprite = rt.Resources.Load<Sprite>("Particles/FireFlyBlue");
        particles.sortingOrder = SortingOrders.FireFly;
        particles.loop = true;
        particles.duration = 4f;
        // The cap leaves headroom: five flies a second living up to about four seconds make 20,
        // plus a burst of 8, against a maximum of 40. Raising the rate or the lifetime should be
        // checked against it.
        particles.burstCount = 8;
        particles.rateOverTime = 5f;
        particles.maxParticles = 40;
        particles.startLifetime = 3f;
        particles.startLifetimeRandom = 1f;
        particles.startSpeed = 0.25f;
        particles.startSpeedRandom = 0.15f;
        particles.startSize = 0.16f;
        particles.startSizeRandom = 0.06f;
        particles.shapeRadius = 2.6f;
        particles.startColor = new Color(0.7f, 0.95f, 1f, 0.95f);
        // The end colour has zero alpha, so a fly fades out instead of vanishing at the end of its
        // life.
        particles.endColor = new Color(0.4f, 0.8f, 1f, 0f);
        // Flies already emitted keep their place in the world when the emitter moves.
        particles.worldSpace = true;
        o.AddComponent<FireFliesParticle>().player = context.Player;
    }

    // ---------- screen layers ----------

    private static void BuildFlashPanel(MenuWidgets ui)
    {
        // Covers the 1080 x 1920 screen on a canvas of its own and starts fully transparent. No
        // reference is handed out, so look for lookups by name before renaming either object.
        var canvasObject = ui.Canvas("WhiteFlashCanvas", SortingOrders.FlashCanvas);
        ui.Image("WhiteFlashPanel", canvasObject.transform, 0, 0, 1080, 1920, null, Palette.White.WithAlpha(0f));
    }

    /// <summary>
    /// Gives heroes and pets a canvas each, with the directing component on the canvas it targets,
    /// and registers the portraits and texts as pool templates. The templates' names identify them,
    /// so they must match what the code asking for them uses.
    /// </summary>
    internal static void BuildCompanions(MainSceneContext context, MenuWidgets ui)
    {
        var heroCanvas = CompanionCanvas(ui, "SubHeroCanvas", SortingOrders.CompanionCanvas, -410, 1100);
        var heroes = heroCanvas.AddComponent<SubHeroesDirectionSystem>();
        heroes.targetHeroCanvas = heroCanvas;
        // Relies on CompanionCanvas making the gradient band first. Another child placed before it
        // would be picked up here and in the pet lookup below.
        heroes.gradientPanel = heroCanvas.transform.GetChild(0).gameObject.GetComponent<Image>();

        var petCanvas = CompanionCanvas(ui, "PetCanvas", SortingOrders.PetCanvas, -200, 1520);
        var pets = petCanvas.AddComponent<PetDirectionSystem>();
        pets.targetCanvas = petCanvas;
        pets.gradientPanel = petCanvas.transform.GetChild(0).gameObject.GetComponent<Image>();

        context.PoolTemplates.Add(new Prefab("heroBoneObject", o => Portrait(o, "SubHeroes/", 100f)));
        context.PoolTemplates.Add(new Prefab("petBoneObject", o => Portrait(o, "Pets/", 240f)));
        // The hero text carries a LocalizationParamsManager beside its Localize component; the pet
        // text goes without one. Otherwise they differ in colour and script.
        context.PoolTemplates.Add(new Prefab("subHeroEffectText", o =>
        {
            BuffText(o, Palette.Highlight);
            o.AddComponent<LocalizationParamsManager>();
            o.AddComponent<SubHeroBuffTextScript>();
        }));
        context.PoolTemplates.Add(new Prefab("petEffectText", o =>
        {
            BuffText(o, Palette.Frost);
            o.AddComponent<PetBuffTextScript>();
        }));
    }

    // A full-width canvas whose first child is the gradient band the companions' show fades in.
    private static GameObject CompanionCanvas(MenuWidgets ui, string name, int order, float panelY, float panelHeight)
    {
        // The callers choose offset and height so that the band starts at the lower edge, -960 on
        // a 1920-high screen: -410 - 550 for heroes and -200 - 760 for pets. Keep this relation
        // when changing either number.
        var canvasObject = ui.Canvas(name, order);
        ui.Image("GradientPanel", canvasObject.transform, 0, panelY, 1080, panelHeight, "UI/Gradient", Palette.White.WithAlpha(0f));
        return canvasObject;
    }

    /// <summary>
    /// Shared by heroes and pets, which differ in path prefix and size. The image starts without a
    /// picture and is handed to the bone script together with the prefix; it ignores the pointer,
    /// so a portrait does not swallow taps.
    /// </summary>
    private static void Portrait(GameObject o, string prefix, float size)
    {
        RectTransform.Of(o).sizeDelta = new Vector2(size, size);
        var image = o.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        var bone = o.AddComponent<SubHeroBoneScript>();
        bone.modelPathPrefix = prefix;
        bone.image = image;
    }

    /// <summary>
    /// Dresses the common part of both buff texts. Wrapping is off, so a long translation stays on
    /// one line and may run past the 1000-wide box.
    /// </summary>
    private static void BuffText(GameObject o, Color color)
    {
        RectTransform.Of(o).sizeDelta = new Vector2(1000, 90);
        var text = o.AddComponent<Text>();
        text.fontSize = 52;
        text.color = color;
        text.outline = true;
        text.outlineColor = Palette.Ink;
        text.outlineWidth = 4f;
        text.wrap = false;
        o.AddComponent<Localize>();
    }

    // ---------- sound ----------

    private static void BuildSoundManager(GameRuntime rt)
    {
        // A later load of the scene builds a second one, which gives way to the first.
        var o = rt.CreateObject("EffectSoundManager");
        // The sources go on before the manager, so they are already on the object when the manager
        // is added. The count comes from the manager's own constant, which keeps the two in step.
        for (int i = 0; i < EffectSoundManager.SourceCount; i++) o.AddComponent<AudioSource>();
        o.AddComponent<EffectSoundManager>();
    }

    // ---------- ranker popup ----------

    private static void BuildRankerPopup(MainSceneContext context, MenuWidgets ui)
    {
        // The extra canvas is created just when there is no menu canvas, because the right side of
        // ?? is not evaluated otherwise.
        var parent = context.MenuCanvas?.transform ?? ui.Canvas("RankerCanvas", SortingOrders.RankerCanvas).transform;
        var popup = ui.Element("RankerPopup", parent, 0, 380, 840, 460);
        popup.transform.LocalScale = Vector3.Zero; // grows when the popup manager opens it

        ui.Image("Panel", popup.transform, 0, 0, 840, 460, "UI/Panel/Small");
        ui.Term("Title", popup.transform, 0, 160, 760, 80, "RankerTitle", 54, Palette.Gold).wrap = false;

        var sword = ui.Image("RankerSword", popup.transform, -250, -10, 190, 190, null);
        sword.preserveAspect = true;
        sword.enabled = false; // blank until the ranker has arrived

        // Both readouts start empty, and the script receives them below together with the sword
        // image.
        var id = ui.Readout("RankerId", popup.transform, 110, 30, 480, 80, "", 50);
        var level = ui.Readout("RankerLevel", popup.transform, 110, -45, 480, 70, "", 44, Palette.Frost);
        ui.Term("Assist", popup.transform, 0, -165, 780, 70, "RankerAssist", 38, Palette.White).wrap = false;

        var script = popup.AddComponent<RankerBuffScript>();
        script.rankerIdText = id;
        script.rankerLevelText = level;
        script.rankerLevelImage = sword;
        // Left active at scale 0 (invisible, catching nothing) so the online start-up finds it by name; the popup
        // manager deactivates it after its first close.
        context.PopupObjects[(int)objectIndex.rankerPopup] = popup;
    }

    // ---------- boss scenes ----------

    /// <summary>The boss scenes' noise and slash overlays on a full-screen canvas named "NoiseCanvas", both hidden.</summary>
    public static NoiseCanvasManager BuildNoiseCanvas(GameRuntime rt, int sortingOrder = SortingOrders.NoiseCanvas)
    {
        // The manager sits on the canvas object, which stays active, while the two overlays are
        // switched off. It can therefore still run and switch them on through the references it
        // was given.
        var canvasObject = rt.CreateObject("NoiseCanvas");
        canvasObject.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var ui = new MenuWidgets(rt);
        var noise = ui.Image("NoiseOverlay", canvasObject.transform, 0, 0, 1080, 1920, "Effects/Noise");
        // Wider than the 1080 screen because it is tilted on the next line; the extra width lets
        // it still reach both sides at mid-height.
        var slash = ui.Image("SlashOverlay", canvasObject.transform, 0, 0, 1400, 1920, "Effects/Slash");
        slash.transform.LocalRotation = 35f;
        var manager = canvasObject.AddComponent<NoiseCanvasManager>();
        manager.mySprite = noise;
        manager.slashSprite = slash;
        noise.gameObject.SetActive(false);
        slash.gameObject.SetActive(false);
        return manager;
    }

    // ---------- helpers ----------

    private static GameObject FindCamera(Kestrin.Engine.Scenes.Scene scene)
    {
        // Searches the root objects and returns the first match, or null for a missing scene or no
        // match. A camera nested under another object is not found. The tag alone is enough, so
        // the result may lack a Camera component; the backdrop code checks for that separately.
        if (scene == null) return null;
        foreach (var root in scene.RootObjects)
            if (root.tag == "MainCamera" || root.GetComponent<Camera>() != null) return root;
        return null;
    }

    /// <summary>
    /// Creates an object with a sprite renderer but no picture. The position is relative to the
    /// parent and so takes on its scale; a null parent, as for the ground, makes it a world
    /// position.
    /// </summary>
    private static GameObject WorldSprite(GameRuntime rt, string name, Transform parent, Vector3 localPosition, int order)
    {
        var o = rt.CreateObject(name, parent);
        o.transform.LocalPosition = localPosition;
        o.AddComponent<SpriteRenderer>().sortingOrder = order;
        return o;
    }
}
