using System.Numerics;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Physics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Scenes;

/// <summary>
/// What the two boss scenes share: the frame services, the camera and arena, the hero's sword, the timing bar, the
/// screen layers ("BossCanvas" with the hit points, "WhiteFlashPanel", "NoiseCanvas", "DamageCanvas"), the popup
/// layer, and the four bosses' parts.
/// </summary>
internal static class BossSceneBuilder
{
    /// <summary>Where the boss floats ("Boss" holds it) and where the hero waits.</summary>
    public static readonly Vector3 BossHolder = new(0, 1.75f, 0), HeroStart = new(0, -2.75f, 10);

    public const float BarY = -1.25f;

    /// <summary>The frame services, the save and the sound manager, the camera and the arena backdrop.</summary>
    public static Camera BuildWorld(GameRuntime rt, GameServices services, string backdrop)
    {
        rt.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
        rt.CreateObject(ObjectPooler.GroupName);
        rt.CreateObject("SequenceRunner").AddComponent<SequenceRunner>();
        // Survives scene loads: the one the main scene made stays, and this copy gives way.
        var save = rt.CreateObject("SaveManager").AddComponent<SaveManager>();
        save.settings = services.Save;
        save.onlineServices = services.OnlineClient;
        // Survives scene loads; a later copy gives way to the first.
        var sound = rt.CreateObject("EffectSoundManager");
        for (int i = 0; i < EffectSoundManager.SourceCount; i++) sound.AddComponent<AudioSource>();
        sound.AddComponent<EffectSoundManager>();
        rt.CreateObject("SubHeroSystem").AddComponent<SubHeroSystem>();
        rt.CreateObject("JewelManager").AddComponent<JewelManager>();

        var camera = MainSceneDefinition.BuildCamera(rt);
        camera.backgroundColor = Palette.Night;
        var image = rt.CreateObject("BackgroundImage", camera.transform);
        image.transform.LocalPosition = new Vector3(0, 0, 600);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.sprite = rt.Resources.Load<Sprite>(backdrop);
        sprite.sortingOrder = SortingOrders.Backdrop;
        return camera;
    }

    /// <summary>A hero sword: its trail is its first child, the charge effect its second.</summary>
    public static GameObject BuildSword(GameRuntime rt, string name, Vector3 at, float scale, bool withCharge)
    {
        var o = rt.CreateObject(name);
        o.transform.LocalPosition = at;
        o.transform.LocalScale = new Vector3(scale, scale, 1);
        o.AddComponent<SpriteRenderer>().sortingOrder = SortingOrders.Hero;
        var body = o.AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        body.angularDrag = 0;

        MainSceneDefinition.BuildHeroTrail(rt, o.transform, 0.3f, 0.55f);

        if (withCharge) ParticleRecipes.Charging(rt, o.transform);
        return o;
    }

    /// <summary>The screen layers every boss fight needs; returns the black canvas of the full-charge pause.</summary>
    /// <summary>The highest screen point damage numbers reach: under the attacks left of the fight and the raid's timer and skill line.</summary>
    public const float DamageCeiling = 1435;

    public static GameObject BuildLayers(MenuWidgets ui)
    {
        ui.Canvas(DamageSkin.CanvasName, SortingOrders.DamageCanvas).AddComponent<DamageTextCeiling>().screenY = DamageCeiling;
        var black = MainSceneDefinition.BuildBlackCanvas(ui);
        var flash = ui.Canvas("WhiteFlashCanvas", SortingOrders.FlashCanvas);
        ui.Image("WhiteFlashPanel", flash.transform, 0, 0, 1080, 1920, "UI/White", new Color(1, 1, 1, 0));
        FieldAmbienceBuilder.BuildNoiseCanvas(ui.Runtime);
        return black;
    }

    /// <summary>"BossCanvas" along the top: the boss's name, its hit point bar with the numbers, and the attacks left.</summary>
    public static BossSceneUI BuildBossCanvas(MenuWidgets ui, Transform parent = null)
    {
        GameObject canvas;
        if (parent == null) canvas = ui.Canvas(BossSceneUI.CanvasName, SortingOrders.DownUi);
        else canvas = ui.Element(BossSceneUI.CanvasName, parent, 0, 0, 1080, 1920);
        var holder = ui.Element("BossHpContent", canvas.transform, 0, 0, 1080, 1920);
        var t = holder.transform;
        var name = ui.Term("BossNameText", t, 0, 860, 900, 80, "Boss1", 60, Palette.Gold);
        var frame = ui.Image("BossHpFrame", t, 0, 775, 900, 70, "UI/LoadingBar/Frame");
        // The fill grows from the bar's left edge: its pivot sits there.
        var fill = ui.Image("BossHpFill", frame.transform, -432, 0, 864, 40, "UI/White", Color.FromHex("#E8343A"));
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        var hp = ui.Readout("BossHpText", frame.transform, 0, 2, 860, 60, "", 38);
        var count = ui.Term("BossAttackCountText", t, 0, 700, 800, 60, "BossAttackCount", 42, Palette.Cream);
        var script = canvas.AddComponent<BossSceneUI>();
        script.innerBar = fill.gameObject;
        script.hpText = hp;
        script.nameText = name;
        script.attackCount = count;
        script.content = holder;
        holder.SetActive(false);
        return script;
    }

    /// <summary>The scene's object pool: the companions who join a dash join the boss attacks too, with the damage text.</summary>
    public static void BuildPool(GameRuntime rt, Scene scene, GameServices services, MenuWidgets ui)
    {
        var pool = rt.CreateObject("ObjectPooler").AddComponent<ObjectPooler>();
        var companions = new MainSceneContext(rt, scene, services);
        FieldAmbienceBuilder.BuildCompanions(companions, ui);
        companions.PoolTemplates.Add(MainSceneDefinition.DamageTextTemplate(ui));
        pool.poolTemplates = companions.PoolTemplates.ToArray();
        // Companions in the middle of an attack stand still with the fight while it is paused.
        RunPause.MarkPool(rt, pool);
    }

    /// <summary>The popup layer with its manager and back panel; the caller fills the slots.</summary>
    public static (PopupManager manager, Transform layer) BuildPopupLayer(MenuWidgets ui, GameObject[] slots)
    {
        var canvas = ui.Canvas("PopupCanvas", SortingOrders.Popup);
        var back = ui.Image("BackPanel", canvas.transform, 0, 0, 1080, 1920, null, Palette.PopupShade, catchesPointer: true);
        back.transform.LocalScale = Vector3.Zero;
        var manager = canvas.AddComponent<PopupManager>();
        manager.backPanel = back.gameObject;
        manager.popupObjects = slots;
        manager.quitQuestionIndex = (int)bossSceneIndex.messagePopup;
        return (manager, canvas.transform);
    }

    public static GameObject BuildMessagePopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("MessagePopup", parent, 800, 520, null);
        var t = popup.transform;
        var text = ui.Term("MessageText", t, 0, 70, 700, 260, "OK", 46);
        text.wrap = true;
        var message = popup.AddComponent<MessagePopup>();
        message.myText = text;
        message.okButton = EscapeButton.Mark(ui.Button("MessageOKButton", t, 0, -160, 300, 120, "UI/Button/Green", message.HidePopup, "OK")).gameObject;
        message.cancelButton = EscapeButton.Mark(ui.Button("MessageCancelButton", t, 170, -160, 300, 120, "UI/Button/Red", message.CancelPopup, "Cancel")).gameObject;
        message.cancelButton.SetActive(false);
        return popup;
    }

    // ---------- the bosses' parts ----------

    /// <summary>Builds boss <paramref name="boss"/>'s parts under a template's root (each part can flash white).</summary>
    public static BossPartSet BuildParts(GameRuntime rt, GameObject root, int boss)
    {
        var parts = new BossPartSet();
        switch (boss)
        {
            case 1:
                parts.Body = Part(rt, root, "Body", "Boss/1/Body", Vector3.Zero, SortingOrders.Enemy);
                parts.LeftHand = Part(rt, root, "LeftHand", "Boss/1/LeftHand", new Vector3(1.6f, -0.75f, 0), SortingOrders.Enemy + 2);
                parts.RightHand = Part(rt, root, "RightHand", "Boss/1/RightHand", new Vector3(-1.6f, -0.75f, 0), SortingOrders.Enemy + 2);
                parts.DeathEffect = Burst(rt, root, "DeadParticle", Color.FromHex("#FF8A30"));
                break;
            case 2:
                parts.Light = Part(rt, root, "Light", "Boss/2/Light", new Vector3(0, 0.15f, 0), SortingOrders.Enemy - 1);
                parts.Body = Part(rt, root, "Body", "Boss/2/Body", Vector3.Zero, SortingOrders.Enemy);
                parts.DeathEffect = Burst(rt, root, "DeathEffect", Color.FromHex("#7CF4FF"));
                break;
            case 3:
                parts.Body = Part(rt, root, "Body", "Boss/3/Body", new Vector3(0, -0.55f, 0), SortingOrders.Enemy);
                parts.Head = Part(rt, root, "Head", "Boss/3/Head", new Vector3(0, 0.95f, 0), SortingOrders.Enemy + 2);
                parts.DeathEffect = Burst(rt, root, "DeathEffect", Color.FromHex("#FF4040"));
                break;
            default:
                parts.Body = Part(rt, root, "Body", "Boss/4/Body", Vector3.Zero, SortingOrders.Enemy);
                parts.DeathEffect = Burst(rt, root, "DeadEffect", Color.FromHex("#FF3AD8"));
                break;
        }
        return parts;
    }

    private static GameObject Part(GameRuntime rt, GameObject root, string name, string picture, Vector3 at, int order)
    {
        var o = rt.CreateObject(name, root.transform);
        o.transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = rt.Resources.Load<Sprite>(picture);
        r.sortingOrder = order;
        o.AddComponent<WhiteFlashScript>();
        return o;
    }

    // The death boom: a shockwave ring and a burst of embers, hidden until the boss dies.
    private static GameObject Burst(GameRuntime rt, GameObject root, string name, Color color)
    {
        var o = ParticleRecipes.Particles(rt, name, root.transform, "Particles/Spark", color, burst: 70, speed: 6f, life: 1.1f, size: 0.45f, gravity: 0.15f);
        var ring = rt.CreateObject("Boom", o.transform);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.sprite = rt.Resources.Load<Sprite>("Boss/Boom");
        ringSprite.sortingOrder = SortingOrders.Effect + 1;
        ring.AddComponent<BossBoomRing>();
        o.SetActive(false);
        return o;
    }
}
