/*
 * Verifies that the reduceFlashing setting of the save softens the boss scene's strong effects:
 * the white flash, the screen noise and the shaking of a dying boss. Each test brings about a
 * death with a single hit and watches the effect frame by frame until the result popup opens. The
 * flash and noise tests run with the setting off as well, which proves that the effect exists and
 * can be seen.
 */
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;

namespace Kestrin.Game.Tests.Boss;

public class GentleEffectsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_flashing_keeps_the_hero_s_death_free_of_the_white_flash(bool reduce)
    {
        using var game = new BossGame(d => { d.swordLevel = 1; d.reduceFlashing = reduce; });
        game.Choose(1);
        game.Boss.canAttackCount = 1;
        var flash = game.Host.Find("WhiteFlashPanel").GetComponent<Image>();
        float brightest = 0;
        game.Hit();
        // The condition is evaluated again as the frames pass, so it also serves to sample the
        // flash; looking only at the end would miss a short one.
        game.Host.StepUntil(() =>
        {
            brightest = Math.Max(brightest, flash.color.a);
            return game.ResultOpen;
        }, "the result popup opens", 900);
        Assert.Equal(1, game.Attack.deadDirectionCount);
        // Alpha up to 0.1 does not count as a flash, so a faint trace is allowed.
        Assert.Equal(!reduce, brightest > 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_flashing_keeps_the_glitching_boss_death_free_of_screen_noise(bool reduce)
    {
        using var game = new BossGame(d => { d.swordLevel = 50; d.reduceFlashing = reduce; });
        game.Choose(4);
        var boss = (Boss4Script)game.Boss;
        boss.hp = 1;
        var noise = game.Host.Find("NoiseCanvas").transform.Find("NoiseOverlay").gameObject;
        bool noiseShown = false;
        game.Hit();
        game.Host.StepUntil(() =>
        {
            // Remembers that the noise was on at some point, as it is off again once the boss is
            // gone.
            noiseShown |= noise.activeSelf;
            return game.ResultOpen;
        }, "the result popup opens", 900);
        Assert.Equal(!reduce, noiseShown);
    }

    [Fact]
    public void Reduce_flashing_makes_a_dying_boss_shake_gentler()
    {
        Assert.True(DeathShake(reduce: true) < DeathShake(reduce: false) * 0.5f);
    }

    // The widest the first boss's body turns away from rest while it dies.
    private static float DeathShake(bool reduce)
    {
        using var game = new BossGame(d => { d.swordLevel = 50; d.reduceFlashing = reduce; });
        game.Choose(1);
        var boss = (Boss1Script)game.Boss;
        boss.hp = 1;
        // Taken before the hit, so the shake is measured as the distance from the resting angle.
        float rest = boss.body.transform.LocalRotation, widest = 0;
        game.Hit();
        game.Host.StepUntil(() =>
        {
            widest = Math.Max(widest, Math.Abs(boss.body.transform.LocalRotation - rest));
            return game.ResultOpen;
        }, "the result popup opens", 900);
        // A shake of 0 would pass the comparison with half the normal shake without proving
        // anything.
        Assert.True(widest > 0, "the body shakes at all");
        return widest;
    }
}
