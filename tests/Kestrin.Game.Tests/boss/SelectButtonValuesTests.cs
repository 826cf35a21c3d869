/*
 * Builds boss cards by hand in an empty headless game and checks the texts they show. Each test
 * makes a prefab with known values, a card that points to it and three text lines, then steps a
 * frame so that the card fills them in. The normal card follows the static
 * BossLevelSelecter.level, while the raid card has one fixed set of values. The normal test also
 * checks that reading a prefab leaves the scene untouched.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Raid;

namespace Kestrin.Game.Tests.Boss;

/// <summary>The boss cards of both selections, with nothing handed by a builder: they read the boss's own authored fields.</summary>
public class SelectButtonValuesTests
{
    private sealed class WakeCounter : Component
    {
        /// <summary>
        /// Static, because a copy made by the card would be out of the test's reach; it is set to 0
        /// before use, as it lasts for the whole test run.
        /// </summary>
        public static int woken;
        protected override void Awake() => woken++;
    }

    private static Text Line(GameRuntime rt, string name)
    {
        // A card writes to the localization components beside the text, so a line needs all three.
        var o = rt.CreateObject(name);
        var text = o.AddComponent<Text>();
        o.AddComponent<LocalizationParamsManager>();
        o.AddComponent<Localize>();
        return text;
    }

    private static string Param(Text t) => t.GetComponent<LocalizationParamsManager>().GetParameterValue("params");

    [Fact]
    public void A_boss_card_shows_the_bosss_own_hit_points_and_attacks_for_the_chosen_difficulty()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        WakeCounter.woken = 0;
        var prefab = new Prefab("Boss9", o =>
        {
            var boss = o.AddComponent<BossParents>();
            // One entry for each difficulty. The values differ in size, so a wrong index shows up,
            // and the last one does not fit in 32 bits.
            boss.maxHp = new ulong[] { 1_000, 2_500_000, 7_000_000_000 };
            boss.canAttackCountMax = new[] { 3, 5, 8 };
            o.AddComponent<WakeCounter>();
        });
        var card = rt.CreateObject("Card").AddComponent<BossSelectButton>();
        (card.bossObject, card.nameText, card.hpText, card.attackText) = (prefab, Line(rt, "Name"), Line(rt, "Hp"), Line(rt, "Attacks"));
        // Counted after the card and its lines exist, so any further root object must come from
        // reading the prefab.
        int roots = rt.Scenes.ActiveScene.RootObjects.Count;
        try
        {
            // The levels go 0, 2, 1, so the card has to follow a change in both directions and not
            // just fill itself once.
            foreach (var (level, hp, attacks) in new[] { (0, 1_000UL, 3), (2, 7_000_000_000UL, 8), (1, 2_500_000UL, 5) })
            {
                BossLevelSelecter.level = level;
                host.Step();
                Assert.Equal(Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit2(hp), Param(card.hpText));
                Assert.Equal(attacks.ToString(), Param(card.attackText));
            }
            Assert.Equal("Boss9", card.nameText.GetComponent<Localize>().Term);
            // The template was read without a copy waking or staying behind.
            Assert.Equal(0, WakeCounter.woken);
            Assert.Equal(roots, rt.Scenes.ActiveScene.RootObjects.Count);
        }
        finally { BossLevelSelecter.level = 0; }
    }

    [Fact]
    public void A_raid_card_shows_the_raid_bosss_authored_hit_points_and_attacks()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var prefab = new Prefab("Boss7", o =>
        {
            var boss = o.AddComponent<OnlineBossParent>();
            // A raid boss has a single value where the normal boss has an array, so no difficulty
            // is set here.
            boss.maxHp = 4.2e12;
            boss.canAttackCountMax = 30;
        });
        var card = rt.CreateObject("RaidCard").AddComponent<OnlineBossSelectButton>();
        (card.bossObject, card.nameText, card.hpText, card.attackText) = (prefab, Line(rt, "Name"), Line(rt, "Hp"), Line(rt, "Attacks"));
        // One frame is enough for the card to read the prefab and fill its lines.
        host.Step();
        Assert.Equal(Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit2(4.2e12), Param(card.hpText));
        Assert.Equal("30", Param(card.attackText));
        Assert.Equal("Boss7", card.nameText.GetComponent<Localize>().Term);
    }
}
