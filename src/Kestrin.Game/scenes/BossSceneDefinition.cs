/*
 * Assembles the boss fight scene in code. Create wraps Build in a scene definition, and Build then
 * makes the scene in a fixed order: the focus frame, the fight with its attack system, the pause
 * mark over that fight, and last the popups. BuildSelectPopup gives each boss button a template
 * from BossTemplate and returns the difficulty buttons, which Build connects to the level
 * selecter. The popups reach the popup layer through one slots array indexed by bossSceneIndex.
 */
using System.Numerics;
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// "BossScene": the arena, the hero below an empty "Boss" holder, the timing bar, the hit point display, and the
/// popups at their <c>bossSceneIndex</c> slots: the boss selection (difficulty and the four bosses), the result and
/// the message box.
/// </summary>
public static class BossSceneDefinition
{
    public const string Name = "BossScene";

    /// <param name="services">What the host built for the game; null: an offline game with no platform services.</param>
    public static SceneDefinition Create(GameServices services = null) => new(Name, (rt, scene) => Build(rt, scene, services ?? GameServices.Offline()));

    /// <summary>
    /// The order matters: the attack system is given the bar, hero, layers and particles made above
    /// it, and whatever belongs to the fight has to exist before MarkField is called. The popups
    /// come after that call, so they are not part of the field that stands still.
    /// </summary>
    private static void Build(GameRuntime rt, Scene scene, GameServices services)
    {
        var ui = new MenuWidgets(rt);
        FocusBuilder.Build(ui);
        // Counted after the focus canvas and before the world, so that MarkField gets the number
        // of roots that were there before the fight. Moving this line changes which objects count
        // as the fight.
        int fieldRoots = scene.RootObjects.Count;
        BossSceneBuilder.BuildWorld(rt, services, "Boss/Arena");

        var holder = rt.CreateObject("Boss");
        holder.transform.LocalPosition = BossSceneBuilder.BossHolder;
        var hero = BossSceneBuilder.BuildSword(rt, "Player", BossSceneBuilder.HeroStart, 0.85f, withCharge: true);

        var (bar, mask) = MainSceneDefinition.BuildTimingBar(rt);
        bar.transform.LocalPosition = new Vector3(0, BossSceneBuilder.BarY, 0);
        var black = BossSceneBuilder.BuildLayers(ui);

        var timing100 = ParticleRecipes.CorrectTiming(rt);
        // Uses the hero's start point with z lowered by 5, so the effect shares the hero's x and y
        // but not its depth.
        timing100.transform.Position = BossSceneBuilder.HeroStart + new Vector3(0, 0, -5);
        var death = ParticleRecipes.HeroDeath(rt);

        var attackObject = rt.CreateObject("BossAttackSystem");
        attackObject.transform.LocalPosition = BossSceneBuilder.HeroStart;
        var attack = attackObject.AddComponent<BossAttackSystem>();
        attack.timingBar = bar;
        attack.timingBarMask = mask;
        // The particle is looked up by name among the hero's children, which is why the sword is
        // built with withCharge on. If no such child is found the field is null, and the build
        // still goes on.
        attack.playerChargingParticle = hero.transform.Find("ChargingParticle")?.gameObject;
        attack.timing100Particle = timing100;
        attack.blackCanvas = black;
        attack.deathEffect = death;
        // The holder is still empty here. The attack system gets the holder itself, not a boss, as
        // the boss is only known once one is picked in the selection popup.
        attack.BossObject = holder;
        attack.playerObject = hero;

        BossSceneBuilder.BuildBossCanvas(ui);
        // Everything built so far is the fight, which stands still under the quit question.
        RunPause.MarkField(scene, fieldRoots);

        // The array is handed to BuildPopupLayer before its popups exist and is filled afterwards
        // through the same reference. Keep writing into this array; a new one would not be the one
        // the layer was given.
        var slots = new GameObject[4];
        var (popups, layer) = BossSceneBuilder.BuildPopupLayer(ui, slots);
        slots[(int)bossSceneIndex.messagePopup] = BossSceneBuilder.BuildMessagePopup(ui, layer);
        slots[(int)bossSceneIndex.resultPopup] = BuildResultPopup(ui, layer);
        var (select, difficultyButtons) = BuildSelectPopup(ui, layer);
        slots[(int)bossSceneIndex.bossSelectPopup] = select;

        // The button order is easy, normal, hard, as set by the levels array in BuildSelectPopup.
        // The three listeners below rely on that order, so a change there must be made here too.
        var selecter = rt.CreateObject("BossLevelSelecter").AddComponent<BossLevelSelecter>();
        selecter.buttons = difficultyButtons;
        difficultyButtons[0].GetComponent<Button>().onClick.AddListener(selecter.SelectEasy);
        difficultyButtons[1].GetComponent<Button>().onClick.AddListener(selecter.SelectNormal);
        difficultyButtons[2].GetComponent<Button>().onClick.AddListener(selecter.SelectHard);

        BossSceneBuilder.BuildPool(rt, scene, services, ui);
        popups.gameObject.AddComponent<RunPause>().Listen(popups);
    }

    // ---------- bosses ----------

    /// <summary>The template of boss 1 to 4 with its parts, its behaviour and its authored values.</summary>
    public static Prefab BossTemplate(GameRuntime rt, int boss) => new("Boss" + boss, o =>
    {
        // The parts come first because the behaviour script chosen below takes its references from
        // them.
        var p = BossSceneBuilder.BuildParts(rt, o, boss);
        BossParents script;
        // Each case adds one behaviour and copies just the parts that behaviour has fields for.
        // The result is kept as BossParents, so the shared values below are set once for all of
        // them. Any number other than 1, 2 or 3 gets the script of boss 4.
        switch (boss)
        {
            case 1:
                var b1 = o.AddComponent<Boss1Script>();
                (b1.body, b1.leftHand, b1.rightHand, b1.deadParticle) = (p.Body, p.LeftHand, p.RightHand, p.DeathEffect);
                script = b1;
                break;
            case 2:
                var b2 = o.AddComponent<Boss2Script>();
                (b2.body, b2.light, b2.deathEffect) = (p.Body, p.Light, p.DeathEffect);
                script = b2;
                break;
            case 3:
                var b3 = o.AddComponent<Boss3Script>();
                (b3.body, b3.head, b3.deathEffect) = (p.Body, p.Head, p.DeathEffect);
                script = b3;
                break;
            default:
                var b4 = o.AddComponent<Boss4Script>();
                (b4.body, b4.deadEffect) = (p.Body, p.DeathEffect);
                script = b4;
                break;
        }
        // Bosses are numbered from 1 but the balance table from 0, so boss 3 reads entry 2.
        var stats = BossBalance.Boss(boss - 1);
        // The arrays are cloned so that a boss which changes its own values leaves the balance
        // table as it was. A shallow clone is enough, since the elements are plain numbers.
        script.maxHp = (ulong[])stats.MaxHp.Clone();
        script.canAttackCountMax = (int[])stats.Attacks.Clone();
        script.rewardCristal = (int[])stats.RewardCristal.Clone();
        script.rewardMoneyMultiplier = (ulong[])stats.RewardJewels.Clone();
    });

    // ---------- popups ----------

    private static (GameObject popup, GameObject[] difficulty) BuildSelectPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("BossSceneSelectPopup", parent, 1000, 1560, "BossSelectTitle", 20);
        var t = popup.transform;
        var script = popup.AddComponent<BossSceneSelectPopup>();

        ui.Image("TicketIcon", t, -90, 620, 80, 80, "UI/Icon/Ticket");
        script.entranceCountText = ui.Readout("EntranceCountText", t, 40, 620, 240, 70, "0 / 5", 46);

        // The difficulties are a row of tabs, the chosen one lit as every tab row of the game shows it.
        string[] levels = { "BossEasy", "BossNormal", "BossHard" };
        var difficulty = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The range [4..] cuts the leading "Boss" from the term, so "BossEasy" gives the name
            // "BossEasyButton" and not "BossBossEasyButton". The tabs stand at x -300, 0 and 300,
            // and the first one starts lit.
            var b = ui.Tab("Boss" + levels[i][4..] + "Button", t, -300 + i * 300, 500, 270, 110, levels[i], null, i == 0, 44);
            difficulty[i] = b.gameObject;
        }

        var runtime = ui.Runtime;
        for (int i = 0; i < 4; i++)
        {
            // Lays the four buttons out two by two: i = 0 and 1 fill the upper row at y 190, i = 2
            // and 3 the lower row at y -330, with even numbers on the left.
            float x = i % 2 == 0 ? -230 : 230, y = i < 2 ? 190 : -330;
            int boss = i + 1;
            // Made without a click action, because the handler belongs to the BossSelectButton
            // that is added to this same button further down.
            var button = ui.Button("BossSelectButton" + boss, t, x, y, 440, 500, "UI/Panel/Small", null);
            var b = button.transform;
            ui.Image("BossPanel" + boss, b, 0, 84, 290, 290, "Boss/Panel/Boss" + boss);
            var select = button.gameObject.AddComponent<BossSelectButton>();
            select.bossObject = BossTemplate(runtime, boss);
            select.nameText = ui.Term("BossName" + boss, b, 0, -96, 400, 60, "Boss" + boss, 44, Palette.Gold);
            select.hpText = ui.Term("BossHp" + boss, b, 0, -144, 400, 46, "BossHp", 34);
            select.attackText = ui.Term("BossAttacks" + boss, b, 0, -188, 400, 46, "BossAttacks", 34);
            button.onClick.AddListener(select.OnClicked);
        }

        EscapeButton.Mark(ui.Button("BossBackButton", t, 0, -670, 360, 120, "UI/Button/Red", script.GoBack, "BossBack"));
        return (popup, difficulty);
    }

    private static GameObject BuildResultPopup(MenuWidgets ui, Transform parent)
    {
        // The title is null because the ribbon below carries the heading, which the script can
        // then reach through clearText.
        var popup = ui.Popup("BossSceneResultPopup", parent, 900, 1200, null);
        var t = popup.transform;
        var script = popup.AddComponent<BossSceneResultPopupScript>();
        // The panel is 1200 high, so its top edge is at 600. The ribbon spans 530 to 650 and
        // stands out 50 above that edge.
        var ribbon = ui.Image("ResultHeader", t, 0, 590, 700, 120, "UI/Panel/Header");
        script.clearText = ui.Term("ClearText", ribbon.transform, 0, 6, 620, 100, "Clear", 64, Palette.Gold);
        script.bossImage = ui.Image("ResultBossImage", t, 0, 290, 400, 400, "Boss/Panel/Boss1");
        script.bossName = ui.Term("ResultBossName", t, 0, 50, 800, 70, "Boss1", 54, Palette.Gold);

        ui.Image("RewardCristalIcon", t, -200, -70, 100, 100, "UI/Icon/Crystal");
        script.rewardText = ui.Readout("RewardCristalText", t, 60, -70, 400, 100, "0", 72);
        ui.Image("RewardJewelIcon", t, -200, -190, 100, 100, "UI/Icon/Jewel");
        script.rewardMoneyText = ui.Readout("RewardJewelText", t, 60, -190, 400, 100, "0", 72);
        script.jackpotText = ui.Term("JackpotText", t, 250, -20, 360, 90, "BossJackpot", 56, Palette.Highlight);
        script.jackpotText.outlineColor = Palette.Ember;
        script.jackpotText.transform.LocalRotation = 12;
        // Scaled to nothing, so the jackpot text is active but can't be seen until its scale is
        // raised.
        script.jackpotText.transform.LocalScale = Vector3.Zero;

        ui.Button("BossRetryButton", t, -200, -440, 340, 130, "UI/Button/Blue", script.CallReButton, "BossRetry");
        EscapeButton.Mark(ui.Button("BossOkButton", t, 200, -440, 340, 130, "UI/Button/Green", script.CallOkButton, "BossLeave"));
        return popup;
    }
}
