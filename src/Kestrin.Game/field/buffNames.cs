namespace Kestrin.Game.Field;

/// <summary>One buff per sub-hero kind; the kind's number is the buff's value.</summary>
public enum buffNames
{
    attack = 0,
    criticalPercent = 1,
    criticalDamage = 2,
    enemyHpDebuff = 3,
    attackWhenCorrectTiming = 4,
    criticalPercentWhenCorrectTIming = 5,
    criticalDamageWhenCorrectTIming = 6,
    rebirthAfterDead = 7,
    rebirthWhenCritical = 8,
    rebirthWhenCorrectTiming = 9,
}
