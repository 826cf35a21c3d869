/*
 * Assembles the online raid scene in code. Create wraps Build in a SceneDefinition; Build makes
 * the world, three participant slots and the read-outs, hands the references to one
 * OnlineBossAttackSystem, then puts four popups into an array indexed by bossSceneIndex. The
 * selection popup gives each of its buttons a boss template, which BossTemplate makes from the
 * shared boss parts plus a raid script and raid values. Objects are joined through assigned fields
 * and, in places, through child names, so each must exist before the line that passes it on.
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
using Kestrin.Game.Raid;

namespace Kestrin.Game.Scenes;

/// <summary>
/// "OnlineBossScene": the raid hall, three participant slots with their names and levels, the raid read-outs (time,
/// boss skill, hit points) that grow in when the raid begins, and the popups at their <c>bossSceneIndex</c> slots:
/// the raid boss selection, the matching, the result and the message box.
/// </summary>
public static class OnlineBossSceneDefinition
{
    public const string Name = "OnlineBossScene";

    /// <param name="services">What the host built for the game; null: an offline game with no platform services.</param>
    public static SceneDefinition Create(GameServices services = null) => new(Name, (rt, scene) => Build(rt, scene, services ?? GameServices.Offline()));

    /// <summary>
    /// Steps follow their dependencies: slots, texts and particles come before the attack system
    /// that stores them, and the popup layer before the popups parented to it. Create has already
    /// replaced a null services with GameServices.Offline().
    /// </summary>
    private static void Build(GameRuntime rt, Scene scene, GameServices services)
    {
        var ui = new MenuWidgets(rt);
        FocusBuilder.Build(ui);
        var camera = BossSceneBuilder.BuildWorld(rt, services, "Boss/Raid/0");
        // The background is looked up by child name; if the world has no such child, the component
        // is skipped and the build goes on.
        camera.transform.Find("BackgroundImage")?.gameObject.AddComponent<BackgroundSwap>();

        var holder = rt.CreateObject("Boss");
        holder.transform.LocalPosition = BossSceneBuilder.BossHolder;

        // One index stands for one participant throughout: 0 is the own slot, 1 and 2 are the
        // smaller "Player1" and "Player2". The slots, names, levels and origins arrays all use it,
        // so they must keep the same length and order.
        var slots = new GameObject[3];
        // The own slot is "Player", as the camera and the effects know the hero.
        for (int i = 0; i < 3; i++) slots[i] = BossSceneBuilder.BuildSword(rt, i == 0 ? "Player" : "Player" + i, Vector3.Zero, i == 0 ? 0.8f : 0.65f, withCharge: i == 0);

        var (bar, mask) = MainSceneDefinition.BuildTimingBar(rt);
        bar.transform.LocalPosition = new Vector3(0, BossSceneBuilder.BarY, 0);
        var black = BossSceneBuilder.BuildLayers(ui);

        var timing100 = ParticleRecipes.CorrectTiming(rt);
        // Shares x and y with origins[0] below, the own slot's place, but lies at z -5; move the
        // two together.
        timing100.transform.Position = new Vector3(0, -2.23f, -5);
        var death = ParticleRecipes.HeroDeath(rt);

        // The raid's read-outs grow in when it begins.
        var inGame = ui.Canvas("InGameCanvas", SortingOrders.DownUi);
        var elements = ui.Element("InGameElements", inGame.transform, 0, 0, 1080, 1920);
        // A raid is bounded by its time, not by a number of attacks: the timer takes the attacks-left line's place.
        var hud = BossSceneBuilder.BuildBossCanvas(ui, elements.transform);
        // The shared canvas builder creates this counter along with the rest of the hud, so it is
        // deactivated here rather than left out.
        hud.attackCount.gameObject.SetActive(false);
        ui.Image("RaidTimeBack", elements.transform, 0, 690, 240, 90, "UI/Indicator");
        var time = ui.Term("RaidTimeText", elements.transform, 0, 690, 240, 80, "RaidTime", 54, Palette.Highlight);
        var skill = ui.Term("BossSkillText", elements.transform, 0, 590, 1000, 80, "BossSkill1", 46, Color.FromHex("#FF8A8A"));
        // Inactive in its own right, so that growing the whole group does not reveal it; showing a
        // skill means activating this object.
        skill.gameObject.SetActive(false);
        var names = new Text[3];
        var levels = new Text[3];
        var origins = new[] { new Vector3(0, -2.23f, 0), new Vector3(-1.5f, -2.51f, 0), new Vector3(1.5f, -2.51f, 0) };
        for (int i = 0; i < 3; i++)
        {
            // World units to screen pixels: 192 to the unit at the resting camera.
            float x = origins[i].X * 192, y = origins[i].Y * 192 - 150;
            // For slot 1, x is -1.5 × 192 = -288 and y is -2.51 × 192 - 150 = -631.92, which puts
            // the name 150 pixels below the slot's origin and the level another 44 below that.
            names[i] = ui.Readout("PlayerName" + i, elements.transform, x, y, 300, 50, "", 34, i == 0 ? Palette.Gold : Palette.Cream);
            levels[i] = ui.Readout("PlayerLevel" + i, elements.transform, x, y - 44, 300, 44, "", 30, Palette.Frost);
        }
        // Zero scale hides the group while its object stays active, so scaling this one parent
        // brings the read-outs in together. The attack system gets it as InGameElements.
        elements.transform.LocalScale = Vector3.Zero;

        var attackObject = rt.CreateObject("OnlineBossAttackSystem");
        attackObject.transform.LocalPosition = origins[0];
        var attack = attackObject.AddComponent<OnlineBossAttackSystem>();
        attack.timingBar = bar;
        attack.timingBarMask = mask;
        // Slot 0 is the one built with a charge, so the particle is searched for there; the field
        // is null if the child is not found.
        attack.playerChargingParticle = slots[0].transform.Find("ChargingParticle")?.gameObject;
        attack.timing100Particle = timing100;
        attack.blackCanvas = black;
        attack.deathEffect = death;
        attack.players = slots;
        attack.playerNameTexts = names;
        attack.playerLevelTexts = levels;
        attack.playerOriginPos = origins;
        attack.timeTextObject = time;
        attack.bossSkillText = skill;
        attack.InGameElements = elements;
        attack.realtimeClient = services.RealtimeClient;

        // The enum value is the array position, so a bossSceneIndex slot beyond 3 needs a longer
        // array. The slots are still empty when BuildPopupLayer receives them, because its
        // returned layer is needed as the popups' parent.
        var popups = new GameObject[4];
        var (_, layer) = BossSceneBuilder.BuildPopupLayer(ui, popups);
        popups[(int)bossSceneIndex.messagePopup] = BossSceneBuilder.BuildMessagePopup(ui, layer);
        popups[(int)bossSceneIndex.resultPopup] = BuildResultPopup(ui, layer);
        popups[(int)bossSceneIndex.bossSelectPopup] = BuildSelectPopup(ui, layer);
        popups[(int)bossSceneIndex.bossMatchingPopup] = BuildMatchingPopup(ui, layer);
        // Takes the client from the same services property as the attack system, so matching and
        // battle are wired to the same source.
        popups[(int)bossSceneIndex.bossMatchingPopup].GetComponent<BossMatchingPopup>().realtimeClient = services.RealtimeClient;

        BossSceneBuilder.BuildPool(rt, scene, services, ui);
    }

    /// <summary>The template of raid boss 1 to 4: the single-player boss's parts with the raid behaviour and values.</summary>
    public static Prefab BossTemplate(GameRuntime rt, int boss) => new("Boss" + boss, o =>
    {
        // Each case below copies the parts its script has fields for; the shared script variable
        // then lets the common values be set once, after the switch.
        var p = BossSceneBuilder.BuildParts(rt, o, boss);
        OnlineBossParent script;
        switch (boss)
        {
            case 1:
                var b1 = o.AddComponent<OnlineBoss1Script>();
                (b1.body, b1.leftHand, b1.rightHand, b1.deadParticle) = (p.Body, p.LeftHand, p.RightHand, p.DeathEffect);
                script = b1;
                break;
            case 2:
                var b2 = o.AddComponent<OnlineBoss2Script>();
                (b2.body, b2.light, b2.deathEffect) = (p.Body, p.Light, p.DeathEffect);
                script = b2;
                break;
            case 3:
                var b3 = o.AddComponent<OnlineBoss3Script>();
                (b3.body, b3.head, b3.deathEffect) = (p.Body, p.Head, p.DeathEffect);
                script = b3;
                break;
            // Boss 4 arrives here, as would any number other than 1 to 3; BuildSelectPopup passes
            // 1 to 4.
            default:
                var b4 = o.AddComponent<OnlineBoss4Script>();
                (b4.body, b4.deadEffect) = (p.Body, p.DeathEffect);
                script = b4;
                break;
        }
        // Bosses count from 1 but the balance entries from 0, so boss 1 reads entry 0 and boss 4
        // entry 3.
        var stats = BossBalance.Raid(boss - 1);
        // The authored hit points the selection shows; the raid's own come from the server when it begins.
        script.maxHp = stats.HitPoints;
        script.canAttackCountMax = stats.Attacks;
        script.rewardJewelPowderCount = stats.RewardJewelPowder;
        script.rewardJewelCount = stats.RewardJewels;
        script.minJewelRank = stats.MinJewelRank;
        // The skill's aura: a pulsing ring of the boss's colour around it.
        var aura = ParticleRecipes.Particles(rt, "SkillParticle", o.transform, "Particles/Spark", Color.FromHex("#FF5A5A"), burst: 0, speed: 1.2f, life: 0.9f, size: 0.35f, rate: 40, loop: true, radius: 1.6f);
        // The aura starts switched off, and the script keeps the reference through which it can be
        // turned on.
        aura.SetActive(false);
        script.SkillParticle = aura;
    });

    private static GameObject BuildSelectPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("OnlineBossSelectPopup", parent, 1000, 1560, "RaidSelectTitle", 20);
        var t = popup.transform;
        var script = popup.AddComponent<BossSceneSelectPopup>();
        ui.Image("TicketIcon", t, -90, 620, 80, 80, "UI/Icon/Ticket");
        script.entranceCountText = ui.Readout("EntranceCountText", t, 40, 620, 240, 70, "0 / 5", 46);
        ui.Term("RaidTicketCost", t, 0, 530, 800, 60, "RaidTicketCost", 38, Palette.Cream);

        var runtime = ui.Runtime;
        for (int i = 0; i < 4; i++)
        {
            // Lays the buttons out two by two: i = 0 and 1 give (-230, 190) and (230, 190), i = 2
            // and 3 the same columns at y -330. With buttons of 440 × 500 this leaves 20 pixels
            // between them both ways.
            float x = i % 2 == 0 ? -230 : 230, y = i < 2 ? 190 : -330;
            int boss = i + 1;
            // No click action yet: the handler belongs to a component that is added to this
            // button's own object, so it is attached at the end of the loop.
            var button = ui.Button("OnlineBossSelectButton" + boss, t, x, y, 440, 500, "UI/Panel/Small", null);
            var b = button.transform;
            ui.Image("RaidBossPanel" + boss, b, 0, 84, 290, 290, "Boss/Panel/Boss" + boss);
            var select = button.gameObject.AddComponent<OnlineBossSelectButton>();
            select.bossObject = BossTemplate(runtime, boss);
            select.backgroundImage = runtime.Resources.Load<Sprite>("Boss/Raid/" + boss);
            select.nameText = ui.Term("RaidBossName" + boss, b, 0, -96, 400, 60, "Boss" + boss, 44, Palette.Gold);
            // Term also adds a LocalizationParamsManager, which TermReadout does not, so
            // parameters can be supplied to these captions.
            select.hpText = ui.Term("RaidBossHp" + boss, b, 0, -144, 400, 46, "BossHp", 34);
            select.attackText = ui.Term("RaidBossAttacks" + boss, b, 0, -188, 400, 46, "BossAttacks", 34);
            button.onClick.AddListener(select.OnClicked);
        }
        EscapeButton.Mark(ui.Button("RaidBackButton", t, 0, -670, 360, 120, "UI/Button/Red", script.GoBack, "BossBack"));
        return popup;
    }

    private static GameObject BuildMatchingPopup(MenuWidgets ui, Transform parent)
    {
        // A height of 600 is not above 700, so Popup picks the small panel picture.
        var popup = ui.Popup("BossMatchingPopup", parent, 860, 600, "MatchingTitle");
        var t = popup.transform;
        var script = popup.AddComponent<BossMatchingPopup>();
        script.targetText = ui.Term("MatchingText", t, 0, 60, 780, 200, "MatchingWaiting", 46);
        script.targetText.wrap = true;
        script.cancelButton = EscapeButton.Mark(ui.Button("MatchingCancelButton", t, 0, -190, 340, 120, "UI/Button/Red", script.HidePopup, "MatchingCancel"));
        return popup;
    }

    private static GameObject BuildResultPopup(MenuWidgets ui, Transform parent)
    {
        // A null title stops Popup from adding its own ribbon. The one built below has the same
        // place and size (1200 / 2 - 10 = 590, width 700, text width 620), but its text can be
        // kept in clearText, whereas Popup returns just the panel.
        var popup = ui.Popup("OnlineBossResult", parent, 900, 1200, null);
        var t = popup.transform;
        var script = popup.AddComponent<OnlineBossResult>();
        var ribbon = ui.Image("ResultHeader", t, 0, 590, 700, 120, "UI/Panel/Header");
        script.clearText = ui.Term("ClearText", ribbon.transform, 0, 6, 620, 100, "Clear", 64, Palette.Gold);
        // The boss picture and name start as boss 1 and the amounts as "0"; the script holds these
        // elements so that it can replace them.
        script.bossImage = ui.Image("ResultBossImage", t, 0, 290, 400, 400, "Boss/Panel/Boss1");
        script.bossName = ui.Term("ResultBossName", t, 0, 50, 800, 70, "Boss1", 54, Palette.Gold);
        ui.Image("RewardPowderIcon", t, -200, -70, 100, 100, JewelScreensBuilder.PowderPicture);
        ui.Term("RewardPowderLabel", t, -200, -135, 260, 40, "RaidPowder", 28);
        script.rewardText = ui.Readout("RewardPowderText", t, 60, -70, 400, 100, "0", 72);
        ui.Image("RewardJewelIcon", t, -200, -210, 100, 100, "UI/Icon/Jewel");
        script.rewardMoneyText = ui.Readout("RewardJewelText", t, 60, -210, 400, 100, "0", 72);
        script.jackpotText = ui.Term("JackpotText", t, 250, -20, 360, 90, "BossJackpot", 56, Palette.Highlight);
        script.jackpotText.outlineColor = Palette.Ember;
        script.jackpotText.transform.LocalRotation = 12;
        // Scaled to nothing but left active, so the jackpot stays unseen until its scale is
        // raised.
        script.jackpotText.transform.LocalScale = Vector3.Zero;
        var lost = ui.Term("ServerLostText", t, 0, -320, 820, 100, "RaidServerLost", 34, Color.FromHex("#FF9A9A"));
        lost.wrap = true;
        script.serverLostText = lost.gameObject;
        lost.gameObject.SetActive(false);
        ui.Button("RaidRetryButton", t, -200, -460, 340, 130, "UI/Button/Blue", script.CallReButton, "BossRetry");
        // Escape is tied to leaving, not to retrying: of the two buttons, this one alone is
        // marked.
        EscapeButton.Mark(ui.Button("RaidOkButton", t, 200, -460, 340, 130, "UI/Button/Green", script.CallOkButton, "BossLeave"));
        return popup;
    }
}
