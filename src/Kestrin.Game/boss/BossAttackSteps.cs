using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>The attack steps the boss fight and the online raid share: the trail after the damage, the full-charge pause, the damage text and the death effect.</summary>
public static class BossAttackSteps
{
    private static readonly WaitForSecondsRealtime FullChargePause = new(1f);

    /// <summary>A chosen trail colour stands for the criticals; the hero's trail then takes the colour. Returns the criticals to show.</summary>
    public static int ColourTrail(MainSave data, GameObject hero, int criticals)
    {
        if (data.trailColor >= 0) criticals = data.trailColor;
        BossAttackSystem.SetTrailColor(hero, criticals);
        return criticals;
    }

    /// <summary>The full-charge moment: the sound, the flash and a second of slow time, then <paramref name="attack"/> flies the correct hit.</summary>
    public static IEnumerator FullCharge(GameTime time, GameObject timing100Particle, Action<bool> attack)
    {
        EffectSoundManager.instance?.PlaySoundCharged();
        timing100Particle?.SetActive(true);
        time.timeScale = 0.3f;
        yield return FullChargePause;
        timing100Particle?.SetActive(false);
        time.timeScale = 1f;
        attack(true);
    }

    /// <summary>A pooled damage text at the boss.</summary>
    public static void ShowDamage(Vector3 at, double damage, int criticals)
    {
        var text = ObjectPooler.instance?.Instantiate("DamageText");
        var skin = text?.GetComponent<DamageSkin>();
        if (skin == null) return;
        skin.SetPosition(at, ToStringWithUnit.GetValueWithUnit2(damage));
        skin.SetCritical(criticals);
    }

    /// <summary>The death burst where the fight's heroes stood.</summary>
    public static void PlayDeathEffect(GameObject deathEffect, Vector3 at)
    {
        if (deathEffect == null) return;
        deathEffect.transform.Position = at;
        deathEffect.SetActive(true);
        var particles = deathEffect.GetComponent<ParticleSystem>();
        particles?.Clear();
        particles?.Play();
    }
}
