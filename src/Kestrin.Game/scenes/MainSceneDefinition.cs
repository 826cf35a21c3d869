using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Physics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Scenes;

/// <summary>
/// "MainScene": the tower, the hero, the camera, the timing bar, the read-outs and the field's effects, then the
/// ambience and the menus, then the object pool of everything the scene recycles.
/// </summary>
public static class MainSceneDefinition
{
    public const string Name = "MainScene";

    /// <summary>Where the hero waits for the dash.</summary>
    public static readonly Vector3 HeroStart = new(0, -2.37f, 10);

    /// <summary>World height of the timing bar: above the hero, where the eye is while charging.</summary>
    public const float BarY = -0.35f;

    /// <summary>World height of the first wall's centre; its enemy stands on the wall's top edge, above the hero.</summary>
    public const float FirstWallY = -3f;

    /// <summary>How far above the camera's centre the hero may fly before the camera follows: under the score read-out.</summary>
    public const float FlyUpHeroAboveCamera = 2.3f;

    /// <summary>Horizontal scale of the tower's walls.</summary>
    public const float WallWidthScale = 0.85f;

    /// <summary>
    /// Greatest distance of an enemy from the tower's middle: half the wall (4.8 wide, scaled) less half the plate
    /// (1.6 wide) and a little room, so a plate at either end still stands on the tower and not over the sky.
    /// </summary>
    public const float EnemyReach = WallWidthScale * 4.8f / 2 - 0.8f - 0.04f;

    private static readonly Color Gold = Palette.Gold;

    /// <param name="services">What the host built for the game; null: an offline game with no platform services.</param>
    public static SceneDefinition Create(GameServices services = null) => new(Name, (runtime, scene) => Build(runtime, scene, services));

    private static void Build(GameRuntime runtime, Scene scene, GameServices services)
    {
        // The tower, its first enemy and the counters fill in over the first frames: show the scene once they have.
        scene.ShownOnceSettled = true;
        var context = new MainSceneContext(runtime, scene, services);
        var ui = new MenuWidgets(runtime);

        // The frame services first, so every component of the scene finds them when it wakes.
        runtime.CreateObject("ExecutionOrderManager").AddComponent<ExecutionOrderManager>();
        runtime.CreateObject(ObjectPooler.GroupName);
        runtime.CreateObject("SequenceRunner").AddComponent<SequenceRunner>();
        // Survives scene loads; the copy a reload builds destroys itself.
        var save = runtime.CreateObject("SaveManager").AddComponent<SaveManager>();
        save.settings = context.Services.Save;
        save.disk = context.Services.SaveDisk;
        save.onlineServices = context.Services.OnlineClient;
        runtime.CreateObject("SaveProblemNotice").AddComponent<Kestrin.Game.Menus.SaveProblemNotice>();
        // The game's tables load in the scene's data phase; kept across loads like the save manager.
        runtime.CreateObject("CSVManager").AddComponent<CSVManager>();

        int fieldRoots = scene.RootObjects.Count;
        var camera = BuildCamera(runtime);
        context.MainCamera = camera.gameObject;

        var tower = runtime.CreateObject("BackgroundSystem");
        var background = tower.AddComponent<BackgroundSystem>();
        background.initY = FirstWallY;
        background.wallSpriteSizeY = (int)MathF.Round(background.wallHeight * Camera.ScreenHeight / (2 * CameraManager.RestSize));
        runtime.CreateObject("EnemySpawner").AddComponent<EnemySpawner>().xRange = EnemyReach;

        var player = BuildPlayer(runtime);
        context.Player = player.gameObject;

        var (bar, mask) = BuildTimingBar(runtime);
        var damageCanvas = ui.Canvas(DamageSkin.CanvasName, SortingOrders.DamageCanvas);
        context.DamageCanvas = damageCanvas;
        var (scoreCanvas, highscoreText) = BuildScoreCanvas(ui);
        context.ScoreCanvas = scoreCanvas;
        var blackCanvas = BuildBlackCanvas(ui);

        player.deathEffect = ParticleRecipes.HeroDeath(runtime);
        player.highscoreText = highscoreText;
        player.highscoreParticle = ParticleRecipes.Particles(runtime, "HighscoreParticle", camera.transform, "Particles/NewHighscore", Gold, burst: 40, speed: 3f, life: 1.6f, size: 0.3f, rate: 18, loop: true);
        player.highscoreParticle.transform.LocalPosition = new Vector3(0, 1.5f, 500);
        player.highscoreParticle.SetActive(false);

        var cameraManager = camera.gameObject.GetComponent<CameraManager>();
        // During the fly-up the hero keeps below the score read-out at the top of the screen.
        cameraManager.cameraYBoundary = FlyUpHeroAboveCamera;
        cameraManager.upgradeEffect = BuildUpgradeEffect(runtime);
        cameraManager.upgradeDirectionCanvas = BuildUpgradeCanvas(ui);

        var timing100 = ParticleRecipes.CorrectTiming(runtime);
        timing100.transform.Position = HeroStart + new Vector3(0, 0, -5);

        var recordings = context.Services.RunRecordings;
        if (recordings == null || recordings.FilePath != Path.Combine(runtime.Platform.persistentDataPath, RunRecordingStore.FileName))
            context.Services.RunRecordings = recordings = new RunRecordingStore(runtime.Platform.persistentDataPath, context.Services.SaveDisk);
        runtime.CreateObject("RunRecorder").AddComponent<RunRecorder>().store = recordings;
        var attack = runtime.CreateObject("AttackSystem").AddComponent<AttackSystem>();
        attack.timingBar = bar;
        attack.timingBarMask = mask;
        attack.playerChargingParticle = player.transform.Find("ChargingParticle")?.gameObject;
        attack.scoreCanvas = scoreCanvas;
        attack.timing100Particle = timing100;
        attack.blackCanvas = blackCanvas;
        attack.chargeHint = BuildChargeHint(ui, damageCanvas.transform);
        attack.perfectWord = BuildPerfectWord(ui, damageCanvas.transform);
        // The save manager that survives a reload keeps asking the new scene's attack system about the dash.
        save.jumpState = attack;
        if (SaveManager.singletone != null) SaveManager.singletone.jumpState = attack;

        BuildReplayBanner(ui);
        AddPoolTemplates(context, ui);

        // The other parts of the scene: ambience, sound and companions; menus, popups and ads.
        FieldAmbienceBuilder.Build(context);
        // Everything built so far is the field, which stands still under the quit question.
        RunPause.MarkField(scene, fieldRoots);
        MainMenuBuilder.Build(context);
        // The tower drifts the one mountain range the background manager themes.
        background.backgroundMountain = context.BackgroundMountain;

        attack.downUi = context.DownUi ?? runtime.Scenes.Find("downUi");
        attack.aboveUi = context.AboveUi ?? runtime.Scenes.Find("aboveUi");
        // The upper menu layer carries the top indicators; without one they get a canvas of their own.
        BuildIndicators(ui, attack.aboveUi);
        // The menu layers step aside for the sword upgrade show.
        if (attack.downUi != null) attack.downUi.tag = "UI";
        if (attack.aboveUi != null) attack.aboveUi.tag = "UI";
        // The first-time hint lives on the damage layer: the show hides it with the menus.
        damageCanvas.tag = "UI";

        var pool = runtime.CreateObject("ObjectPooler").AddComponent<ObjectPooler>();
        pool.poolTemplates = context.PoolTemplates.ToArray();
        RunPause.MarkPool(runtime, pool);

        // The menus built the popup manager with every screen; the run pauses while one is open.
        var popups = runtime.Scenes.FindObjectOfType<PopupManager>();
        popups.gameObject.AddComponent<RunPause>().Listen(popups);
    }

    // ---------- watching a recorded run ----------

    /// <summary>The banner of a watched run, along the bottom where the menus were: whose run, its score, the speed, close.</summary>
    private static void BuildReplayBanner(MenuWidgets ui)
    {
        var replay = ui.Runtime.CreateObject("RunReplay").AddComponent<RunReplay>();
        var canvas = ui.Canvas("ReplayCanvas", SortingOrders.ReplayCanvas);
        var strip = ui.Image("ReplayBanner", canvas.transform, 0, -800, 1040, 250, "UI/Panel/Small", catchesPointer: true);
        var t = strip.transform;
        ui.Term("ReplayTitle", t, -270, 62, 440, 60, "ReplayTitle", 40, Gold, TextAnchor.MiddleLeft);
        replay.playerText = ui.Label("ReplayPlayer", t, -270, 8, 440, 56, "", 40, Palette.Cream, TextAnchor.MiddleLeft);
        replay.playerText.wrap = false;
        replay.scoreText = ui.Readout("ReplayScore", t, 220, 36, 480, 110, "0", 84, Gold, TextAnchor.MiddleRight);
        replay.speedTexts = new Text[RunReplay.Speeds.Length];
        replay.speedPlates = new Image[RunReplay.Speeds.Length];
        replay.chosenSpeedPlate = ui.Picture("UI/Button/Green");
        replay.otherSpeedPlate = ui.Picture("UI/Button/Blue");
        for (int i = 0; i < RunReplay.Speeds.Length; i++)
        {
            int speed = RunReplay.Speeds[i];
            var button = ui.Button("ReplaySpeed" + speed + "Button", t, -380 + i * 190, -72, 170, 84, "UI/Button/Blue", () => replay.SetSpeed(speed));
            replay.speedPlates[i] = button.GetComponent<Image>();
            replay.speedTexts[i] = ui.Label("ReplaySpeed" + speed + "Caption", button.transform, 0, 2, 150, 70, "×" + speed, 44, i == 0 ? Gold : Palette.Cream);
        }
        ui.Button("ReplayCloseButton", t, 330, -72, 300, 84, "UI/Button/Red", replay.Close, "ReplayClose", 38);
        replay.banner = canvas;
    }

    // ---------- camera and backdrop ----------

    internal static Camera BuildCamera(GameRuntime runtime)
    {
        var o = runtime.CreateObject("Main Camera");
        o.tag = "MainCamera";
        o.transform.LocalPosition = new Vector3(0, 0, -500);
        var camera = o.AddComponent<Camera>();
        camera.orthographicSize = CameraManager.RestSize;
        camera.backgroundColor = Palette.NightBlue;
        o.AddComponent<CameraManager>();
        return camera;
    }

    // ---------- hero ----------

    private static PlayerParents BuildPlayer(GameRuntime runtime)
    {
        var o = runtime.CreateObject("Player");
        o.transform.LocalPosition = HeroStart;
        o.transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var sword = o.AddComponent<SpriteRenderer>();
        sword.sortingOrder = SortingOrders.Hero;
        var body = o.AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        body.angularDrag = 0;

        // The trail is the hero's first child: its colour tells the dash's criticals.
        // Short enough that the whole comet, head to vanishing tail, fits on the screen during the fly-up.
        BuildHeroTrail(runtime, o.transform, 0.16f, 0.5f);

        ParticleRecipes.Charging(runtime, o.transform);

        var aura = runtime.CreateObject("RebirthEffect", o.transform);
        aura.transform.LocalPosition = new Vector3(0, 0, 2);
        aura.transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var auraRenderer = aura.AddComponent<SpriteRenderer>();
        auraRenderer.sprite = runtime.Resources.Load<Sprite>("Effects/RebirthAura");
        auraRenderer.sortingOrder = SortingOrders.Aura;
        aura.SetActive(false);

        return o.AddComponent<PlayerParents>();
    }

    /// <summary>The dash's trail under a hero (the fight's and the raid's heroes use it too): pale blue, rim-lit.</summary>
    internal static TrailRenderer BuildHeroTrail(GameRuntime runtime, Transform hero, float seconds, float width)
    {
        var trailObject = runtime.CreateObject("Trail", hero);
        trailObject.transform.LocalPosition = new Vector3(0, 0, 10);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.sortingOrder = SortingOrders.Trail;
        trail.time = seconds;
        trail.startWidth = width;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.7f, 0.9f, 1f, 0.7f);
        trail.endColor = new Color(0.7f, 0.9f, 1f, 0f);
        trail.sprite = runtime.Resources.Load<Sprite>("Effects/Trail");
        var rim = new Material(FieldShaders.Rim);
        rim.SetColor("_RimColor", new Color(0.7f, 0.9f, 1f));
        trail.sharedMaterial = rim;
        return trail;
    }

    // ---------- timing bar ----------

    internal static (GameObject bar, GameObject mask) BuildTimingBar(GameRuntime runtime)
    {
        var bar = runtime.CreateObject("TimingBar");
        bar.transform.LocalPosition = new Vector3(0, BarY, 0);
        bar.transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var frame = bar.AddComponent<SpriteRenderer>();
        frame.sprite = runtime.Resources.Load<Sprite>("UI/TimingBar/Frame");
        frame.sortingOrder = SortingOrders.Bar;
        var graph = bar.AddComponent<TimingGraph>();

        // The fill grows from the bar's left inner edge.
        var fill = runtime.CreateObject("TimingBarFill", bar.transform);
        var fillRenderer = fill.AddComponent<SpriteRenderer>();
        fillRenderer.sprite = runtime.Resources.Load<Sprite>("UI/TimingBar/Fill");
        fillRenderer.sortingOrder = SortingOrders.Bar + 1;
        fillRenderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        float innerHalf = fillRenderer.sprite != null ? fillRenderer.sprite.WorldSize.X / 2 : 1.98f;
        fill.transform.LocalPosition = new Vector3(-innerHalf, 0, -1);
        fill.transform.LocalScale = new Vector3(0, 1, 0);
        graph.targetBar = fill;

        // The top of the bar: the window of the correct timing, marked in gold.
        var top = runtime.CreateObject("TimingBarTop", bar.transform);
        var topRenderer = top.AddComponent<SpriteRenderer>();
        topRenderer.sprite = runtime.Resources.Load<Sprite>("UI/White");
        topRenderer.color = Gold.WithAlpha(0.9f);
        topRenderer.sortingOrder = SortingOrders.Bar + 2;
        top.transform.LocalPosition = new Vector3(innerHalf * 0.96f, 0, -2);
        top.transform.LocalScale = new Vector3(0.9f, 3.6f, 1);

        var mask = runtime.CreateObject("TimingBarMask");
        var maskRenderer = mask.AddComponent<SpriteRenderer>();
        maskRenderer.color = Color.Clear;
        maskRenderer.sortingOrder = SortingOrders.Bar;
        mask.AddComponent<SpriteMask>();
        mask.AddComponent<ScreenToWorldAdjuster>();
        var maskScript = mask.AddComponent<TimingBarMaskScript>();
        maskScript.timingBar = bar;
        maskScript.destroyOriginal = 1f;
        return (bar, mask);
    }

    // ---------- canvases ----------

    private static (GameObject canvas, GameObject highscoreText) BuildScoreCanvas(MenuWidgets ui)
    {
        var o = ui.Canvas("ScoreCanvas", SortingOrders.ScoreCanvas);
        var score = ui.Readout("ScoreText", o.transform, 0, 700, 1000, 170, "0", 132);
        score.shadow = true;
        var caption = ui.TermReadout("ScoreCaption", o.transform, 0, 800, 600, 60, "ScoreCaption", 40, Gold);
        caption.outlineWidth = 3;
        var readout = o.AddComponent<UpdateScore>();
        readout.score = score;

        var banner = ui.Element("HighscoreText", o.transform, 0, 260, 900, 220);
        banner.transform.LocalScale = new Vector3(0, 0, 1);
        ui.Image("HighscoreRibbon", banner.transform, 0, 0, 820, 150, "UI/Panel/Header");
        var bannerText = ui.Readout("HighscoreLabel", banner.transform, 0, 4, 820, 120, "NEW BEST!", 84, Palette.Highlight);
        bannerText.outlineColor = Palette.Ember;
        o.SetActive(false);
        return (o, banner);
    }

    // Between the bar and the hero, where a new player looks; hidden until the save says it is wanted.
    private static GameObject BuildChargeHint(MenuWidgets ui, Transform canvas)
    {
        var hint = ui.Element("ChargeHint", canvas, 0, -250, 900, 110);
        ui.Image("ChargeHintBack", hint.transform, 0, 0, 860, 100, "UI/Panel/Small", Palette.Ink.WithAlpha(0.75f));
        var text = ui.Term("ChargeHintText", hint.transform, 0, 0, 820, 90, "HoldToCharge", 46, Palette.Highlight);
        text.outlineWidth = 3;
        hint.SetActive(false);
        return hint;
    }

    // Above the bar, where the eye is at the release.
    private static GameObject BuildPerfectWord(MenuWidgets ui, Transform canvas)
    {
        var word = ui.Element("PerfectWord", canvas, 0, 160, 900, 200);
        var text = ui.Term("PerfectWordText", word.transform, 0, 0, 900, 200, "PerfectTiming", 132, Palette.Gold);
        text.outlineWidth = 9;
        text.outlineColor = Palette.Ember;
        word.SetActive(false);
        return word;
    }

    // Gold, crystals and the best score along the top edge, where taps never charge the bar.
    private static void BuildIndicators(MenuWidgets ui, GameObject layer)
    {
        var o = layer != null ? ui.Runtime.CreateObject("Indicators", layer.transform) : ui.Canvas("IndicatorCanvas", SortingOrders.IndicatorCanvas, tag: "UI");
        var money = Indicator(ui, o.transform, "MoneyIndicator", -355, 905, "UI/Icon/Gold");
        var cristal = Indicator(ui, o.transform, "CristalIndicator", -15, 905, "UI/Icon/Crystal");
        var best = Indicator(ui, o.transform, "HighscoreIndicator", 325, 905, "UI/Icon/Trophy");
        var indicators = o.AddComponent<UiScript>();
        indicators.moneyIndicator = money;
        indicators.cristalIndicator = cristal;
        o.AddComponent<UpdateScore>().highscore = best;
        // Dimmed with the field behind a popup or the store.
        var shade = ui.Image("TopBarShade", o.transform, 0, 905, 1080, 110, null, Palette.PopupShade);
        shade.gameObject.SetActive(false);
        o.AddComponent<TopBarShade>().shade = shade.gameObject;
    }

    private static Text Indicator(MenuWidgets ui, Transform parent, string name, float x, float y, string icon)
    {
        var pill = ui.Image(name + "Back", parent, x, y, 320, 76, "UI/Indicator");
        ui.Image(name + "Icon", pill.transform, -128, 0, 72, 72, icon);
        return ui.Readout(name, pill.transform, 22, 0, 230, 70, "0", 44);
    }

    internal static GameObject BuildBlackCanvas(MenuWidgets ui)
    {
        var o = ui.Canvas("BlackCanvas", SortingOrders.BlackCanvas);
        ui.Image("Darkening", o.transform, 0, 0, 1080, 1920, "UI/White", Palette.FieldDim);
        o.SetActive(false);
        return o;
    }

    private static GameObject BuildUpgradeCanvas(MenuWidgets ui)
    {
        var o = ui.Canvas("UpgradeDirectionCanvas", SortingOrders.UpgradeCanvas);
        ui.Image("UpgradeShadeTop", o.transform, 0, 760, 1080, 400, "UI/Gradient", Palette.ShowShade);
        var bottom = ui.Image("UpgradeShadeBottom", o.transform, 0, -760, 1080, 400, "UI/Gradient", Palette.ShowShade);
        bottom.transform.LocalScale = new Vector3(1, -1, 1);
        ui.TermReadout("UpgradeTitle", o.transform, 0, 760, 1000, 130, "UpgradeShowTitle", 96, Gold);
        ui.Readout(WeaponUpgradeButton.ShowLevelName, o.transform, 0, 655, 1000, 90, "", 64);
        ui.Readout(WeaponUpgradeButton.ShowSwordName, o.transform, 0, 570, 1000, 90, "", 72, Palette.Highlight);
        ui.TermReadout("UpgradeHint", o.transform, 0, -720, 1000, 80, "UpgradeTapToClose", 48);
        o.SetActive(false);
        return o;
    }

    // ---------- effects ----------

    private static GameObject BuildUpgradeEffect(GameRuntime runtime)
    {
        var o = runtime.CreateObject("UpgradeEffect");
        o.transform.LocalPosition = HeroStart + new Vector3(0, 0, 5);
        var burst = runtime.CreateObject("UpgradeBurst", o.transform);
        burst.transform.LocalScale = new Vector3(2.4f, 2.4f, 1);
        var r = burst.AddComponent<SpriteRenderer>();
        r.sprite = runtime.Resources.Load<Sprite>("Effects/UpgradeBurst");
        r.sortingOrder = SortingOrders.Aura;
        ParticleRecipes.Particles(runtime, "UpgradeSparks", o.transform, "Particles/Spark", Gold, burst: 30, speed: 2.2f, life: 1f, size: 0.22f, rate: 30, loop: true, radius: 0.4f);
        o.SetActive(false);
        return o;
    }

    // ---------- pool ----------

    private static void AddPoolTemplates(MainSceneContext context, MenuWidgets ui)
    {
        var runtime = context.Runtime;
        context.PoolTemplates.Add(new Prefab("Wall", o =>
        {
            o.tag = "wall";
            // A little narrower than the view, so the backdrop shows on both sides of the tower.
            o.transform.LocalScale = new Vector3(WallWidthScale, 1, 1);
            o.AddComponent<SpriteRenderer>().sortingOrder = SortingOrders.Wall;
            o.AddComponent<Wall>();
        }));
        context.PoolTemplates.Add(new Prefab("Enemy", o =>
        {
            o.tag = "enemy";
            // The plate the creature stands on is its first child.
            var plate = runtime.CreateObject("Plate", o.transform);
            plate.transform.LocalPosition = new Vector3(0, -0.58f, 1);
            plate.AddComponent<SpriteRenderer>().sortingOrder = SortingOrders.Plate;
            o.AddComponent<SpriteRenderer>().sortingOrder = SortingOrders.Enemy;
            o.AddComponent<AdvancedAnimator>().imageSpeed = 5;
            o.AddComponent<EnemyParents>();
        }));
        context.PoolTemplates.Add(new Prefab("EnemyDeathEffect", o =>
        {
            o.AddComponent<SpriteRenderer>().sortingOrder = SortingOrders.EnemyDeath;
            o.AddComponent<EnemyDeathPicture>();
            var burst = ParticleRecipes.Particles(runtime, "Burst", o.transform, "Particles/EnemyDeath", Color.FromHex("#FFE6A0"), burst: 18, speed: 3f, life: 0.5f, size: 0.25f, gravity: 0.2f);
            burst.GetComponent<ParticleSystem>().sortingOrder = SortingOrders.Effect;
            o.AddComponent<DestroyOnTime>().destroyOrReturnToPool = false;
        }));
        context.PoolTemplates.Add(DamageTextTemplate(ui));
    }

    /// <summary>The pool's floating damage number with its critical label and decoration (the boss scenes use it too).</summary>
    internal static Prefab DamageTextTemplate(MenuWidgets ui)
    {
        return new Prefab("DamageText", o =>
        {
            var rt = o.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(700, 110);
            var text = o.AddComponent<Text>();
            text.fontSize = 84;
            text.color = Color.White;
            text.outline = true;
            text.outlineColor = Palette.Ink;
            text.outlineWidth = 7;
            text.shadow = true;
            text.wrap = false;
            text.raycastTarget = false;
            var label = ui.Readout("CriticalLabel", o.transform, 0, 84, 300, 80, "x2", 64);
            label.outlineWidth = 6;
            label.gameObject.SetActive(false);
            var decoration = ui.Readout("CriticalDecoration", o.transform, 0, 140, 400, 60, "CRITICAL", 38, Gold);
            decoration.outlineColor = Palette.Ember;
            decoration.gameObject.SetActive(false);
            o.AddComponent<DamageSkin>();
        });
    }
}
