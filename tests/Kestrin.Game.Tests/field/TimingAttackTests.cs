/*
 * Checks the timing bar and what a release makes of it: the reading, the correct-timing window,
 * the damage, the criticals and the fly-up. Each test that plays opens its own FieldGame and
 * drives it by frames. Press already runs one frame and so makes the first bar step, which is why
 * step counts in the tests are one more than the frames held afterwards. The later tests cover
 * where and when a press or release counts at all, which depends on menu areas, interface elements
 * and a static input gate.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Field;

public class TimingAttackTests
{
    [Fact]
    public void The_bar_fills_in_single_precision_steps_and_the_correct_timing_window_is_three_frames()
    {
        using var game = new FieldGame();
        game.Press();
        Assert.True(game.Attack.IsCharging);
        Assert.Equal(game.Attack.timingBarScale, game.Attack.timingBar.transform.LocalScale.X);
        Assert.Equal(0.02f, game.Bar.timing);

        game.Step(48); // 49 steps
        // Adding 0.02 in single precision 49 times gives slightly less than 0.98, and the reading
        // drops the fraction: 97, not 98. The window therefore opens at step 50, and changing the
        // arithmetic to double could move it.
        Assert.Equal(0.9799996f, game.Bar.timing);
        Assert.Equal(97, AttackSystem.BarReading(game.Bar.timing));
        game.Step();
        Assert.Equal(0.9999996f, game.Bar.timing);
        Assert.Equal(99, AttackSystem.BarReading(game.Bar.timing));
        game.Step();
        // Another 0.02 would pass the top, but the bar stops at exactly 1 and turns. Steps 50, 51
        // and 52 read 98 or more; step 53 reads 96.
        Assert.Equal(1f, game.Bar.timing);
        game.Step();
        Assert.Equal(0.98f, game.Bar.timing, 5);
        Assert.Equal(98, AttackSystem.BarReading(game.Bar.timing));
        game.Step();
        Assert.Equal(96, AttackSystem.BarReading(game.Bar.timing));

        // One whole cycle of the bar: exactly three frames read 98 or more.
        int correctFrames = 0;
        // Counting starts after step 53, on the way down. 110 frames take the bar through its
        // bottom and past the next top, but not to a third one, so one window is counted.
        for (int i = 0; i < 110; i++)
        {
            game.Step();
            if (AttackSystem.BarReading(game.Bar.timing) >= 98) correctFrames++;
        }
        Assert.Equal(3, correctFrames);
    }

    [Fact]
    public void The_bar_shows_its_correct_zone_on_exactly_the_frames_a_release_counts_as_correct()
    {
        using var game = new FieldGame();
        Assert.Equal(Kestrin.Content.Pictures.TimingBarLayout.CorrectFrom, game.Bar.correctFrom);
        game.Press();
        // Mismatches are collected instead of asserted one by one, so a failure lists each wrong
        // frame with its bar value.
        var wrong = new List<string>();
        for (int frame = 0; frame < 110; frame++)
        {
            game.Step();
            // The release rule compares the whole-number reading, while the bar's display compares
            // the raw float. The two must agree on rounding cases such as 0.9799996, which lies
            // outside the window for both.
            bool releasesCorrectly = AttackSystem.BarReading(game.Bar.timing) >= (game.Attack.maxTiming - game.Attack.addForTiming) * 100f;
            bool shownCorrect = game.Bar.timing >= game.Bar.correctFrom;
            if (releasesCorrectly != shownCorrect) wrong.Add($"frame {frame}: bar {game.Bar.timing}, correct {releasesCorrectly}, shown {shownCorrect}");
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(51, true)]
    [InlineData(52, true)]
    [InlineData(53, false)]
    public void Releasing_in_the_window_plays_the_slow_motion_flash(int steps, bool correct)
    {
        using var game = new FieldGame();
        game.ChargeAndRelease(steps);
        Assert.Equal(correct, game.Hero.isTiming100);
        Assert.Equal(correct, game.Attack.blackCanvas.activeSelf);
        Assert.Equal(correct, game.Attack.timing100Particle.activeSelf);
        Assert.Equal(correct ? 0.3f : 1f, game.Host.Runtime.Time.timeScale);
        Assert.False(game.Attack.timingBar.transform.LocalScale.Y > 0); // the bar hides on release
        if (!correct) return;

        // The flash lasts one second of real time, then the dash starts at normal speed.
        game.Step(58);
        Assert.Equal(0.3f, game.Host.Runtime.Time.timeScale);
        Assert.False(game.Hero.isFirstDirectionOn);
        game.Step(2);
        Assert.Equal(1f, game.Host.Runtime.Time.timeScale);
        Assert.False(game.Attack.blackCanvas.activeSelf);
        // By now the hero may be in the fly-up or already past it and fighting, so either state is
        // accepted.
        Assert.True(game.Hero.isFirstDirectionOn || game.Hero.gameStart);
    }

    [Fact]
    public void Sword_level_one_released_at_the_bottom_deals_38_5_and_flies_past_8_enemies()
    {
        using var game = new FieldGame();
        game.ReleaseAtBottom();
        Assert.Equal(38.5, game.Attack.myDamage.Value, 9);
        Assert.Equal(100, game.Attack.enemyHpDebuff.Value);
        Assert.Equal(0, game.Hero.criticalState);
        // The 30 one-by-one fights are set aside from the damage first: 38.5 - 30 = 8.5, which
        // gives 8 enemies to fly past.
        Assert.Equal(8, game.Spawner.directionEnemyCount);
        Assert.True(game.Hero.isFirstDirectionOn);

        game.Host.StepUntil(() => !game.Hero.isFirstDirectionOn, "the fly-up ends", 300);
        Assert.Equal(8, game.Data.realScore.Value);
        // The first enemy fought one by one is the ninth, with 9 hit points.
        Assert.Equal(9, game.Hero.targetEnemyObject.hp);

        // A kill shows the damage as a floating number on the damage canvas.
        game.Host.StepUntil(() => game.Hero.attackKillCount > 0, "the first kill", 120);
        var canvas = game.Host.Find("DamageCanvas");
        var text = canvas.GetComponentInChildren<DamageSkin>();
        Assert.NotNull(text);
        Assert.Equal(Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit(38.5), text.GetComponent<Text>().text);
        Assert.False(text.transform.GetChild(0).gameObject.activeSelf); // no critical label

        game.PlayUntilResult();
        Assert.Equal(30, game.Hero.attackKillCount);
        // The 8 points of the fly-up and one for each of the 30 kills make 38.
        Assert.Equal(38, game.Data.realScore.Value);
    }

    [Theory]
    [InlineData(250, 200, 0, 3, 800)]
    [InlineData(250, 200, 49, 3, 800)]
    [InlineData(250, 200, 50, 2, 600)]
    [InlineData(250, 200, 98, 2, 600)]
    [InlineData(5, 200, 4, 1, 400)]
    [InlineData(5, 200, 5, 0, 200)]
    [InlineData(100, 300, 0, 1, 600)]
    public void Criticals_come_one_per_hundred_of_chance_and_the_rest_from_a_draw_of_99(double chance, double criticalDamage, int draw, int expected, double expectedShare)
    {
        // Each full hundred of chance is a sure critical, and the remainder adds one if the draw
        // is below it. With 250 there are two, plus a third for draws 0 to 49; with exactly 100
        // the remainder is 0 and even a draw of 0 adds none. The share is the critical damage
        // times the criticals plus one: 200 × 4 = 800.
        Assert.Equal(expected, AttackSystem.RollCriticals(chance, criticalDamage, draw, out double share));
        Assert.Equal(expectedShare, share, 9);
    }

    [Fact]
    public void A_dash_with_a_chance_above_200_labels_its_damage_with_the_criticals_and_colours_the_trail()
    {
        // Element 4 gives 3 points of critical chance a rank: 5 + 82 × 3 = 251.
        using var game = new FieldGame(prepare: d => d.elementRank[4] = 82);
        game.ReleaseAtBottom();
        int k = game.Hero.criticalState;
        // A chance of 251 gives two sure criticals and a 51 remainder for the third, so the draw
        // decides between 2 and 3 and the checks below work from k.
        Assert.InRange(k, 2, 3);
        Assert.Equal(k, game.Data.maxCritical.Value);
        var trail = game.Hero.transform.GetChild(0).gameObject.GetComponent<Kestrin.Engine.Rendering.TrailRenderer>();
        Assert.Equal(AttackSystem.TrailColor(k), trail.material.GetColor("_RimColor"));

        game.Host.StepUntil(() => game.Hero.attackKillCount > 0, "the first kill", 600);
        var label = game.Host.Find("DamageCanvas").GetComponentInChildren<DamageSkin>().transform.GetChild(0).gameObject;
        Assert.True(label.activeSelf);
        // The label shows the criticals plus one, the same factor as in the damage share: two
        // criticals read x3.
        Assert.Equal("x" + (k + 1), label.GetComponent<Text>().text);
        // The label's alpha is set to 1 before comparing, so its transparency at this moment does
        // not matter.
        Assert.Equal(DamageSkin.CriticalColor(k), label.GetComponent<Text>().color.WithAlpha(1));
    }

    /// <summary>
    /// The rows with the list open, such as (700, 1300), are blocked only because of it; the same
    /// point charges in the next test, where the list is closed.
    /// </summary>
    [Theory]
    [InlineData(900, 1300, false)]
    [InlineData(700, 1300, true)]
    [InlineData(900, 600, true)]
    [InlineData(540, 1850, false)]
    [InlineData(540, 340, false)]
    [InlineData(200, 1300, false)]
    public void Presses_in_the_menu_areas_do_not_charge(float x, float y, bool listOpen)
    {
        using var game = new FieldGame();
        ButtonOpenPopup.isListOpen = listOpen;
        game.Press(x, y);
        // Ten more frames with the pointer held down make sure that the charge does not merely
        // start late.
        game.Step(10);
        Assert.False(game.Attack.IsCharging);
        Assert.Equal(0, game.Attack.timingBar.transform.LocalScale.Y);
        Assert.False(game.Attack.scoreCanvas.activeSelf);
    }

    /// <summary>
    /// Some points sit just inside the field's edges: (540, 360) charges, while (540, 340) in the
    /// test above does not.
    /// </summary>
    [Theory]
    [InlineData(700, 1300)]
    [InlineData(400, 1230)]
    [InlineData(840, 1830)]
    [InlineData(540, 360)]
    public void Presses_in_the_field_charge(float x, float y)
    {
        using var game = new FieldGame();
        game.Press(x, y);
        Assert.True(game.Attack.IsCharging);
        Assert.True(game.Attack.scoreCanvas.activeSelf);
        Assert.True(game.Attack.playerChargingParticle.activeSelf);
    }

    [Fact]
    public void A_release_over_a_menu_area_leaves_the_bar_running()
    {
        using var game = new FieldGame();
        game.Press();
        game.Step(10);
        // The pointer moves into a menu area while still held, and gets a frame there before the
        // release. That release is ignored, so the bar runs on until the second press and release,
        // both back in the field.
        game.Host.MovePointer(540, 200);
        game.Step();
        game.Release();
        Assert.True(game.Attack.IsCharging);
        Assert.False(game.Attack.isJumped);
        game.Press();
        game.Release();
        Assert.True(game.Attack.isJumped);
    }

    [Fact]
    public void A_press_on_an_interface_element_does_not_reach_the_field()
    {
        using var game = new FieldGame();
        var rt = game.Host.Runtime;
        var canvas = rt.CreateObject("TestPopupCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 50;
        var panel = rt.CreateObject("TestPanel", canvas.transform);
        panel.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(600, 600);
        panel.AddComponent<Image>();
        // A frame passes so that the new canvas and panel take part in the interface before the
        // press, which must land on the panel.
        game.Step();

        game.Press();
        game.Release();
        Assert.False(game.Attack.IsCharging);
        Assert.False(game.Attack.isJumped);
    }

    [Fact]
    public void No_charge_while_the_input_gate_is_closed()
    {
        using var game = new FieldGame();
        // The gate is static and outlives the game; FieldGame opens it again when disposed, so the
        // other tests can charge.
        AttackSystem.canGetMouseInput = false;
        game.Press();
        Assert.False(game.Attack.IsCharging);
    }

    [Fact]
    public void The_self_releasing_bar_always_releases_at_its_top_with_correct_timing()
    {
        using var game = new FieldGame(prepare: d => d.pets[3] = true);
        game.Press();
        // The test never releases the pointer. The bar reaches its top at step 51, so 80 frames
        // are enough for one rise but not for a second.
        game.Host.StepUntil(() => game.Attack.isJumped, "the bar releases itself", 80);
        Assert.True(game.Hero.isTiming100);
        Assert.True(game.Host.Runtime.Time.timeScale < 1);
    }
}
