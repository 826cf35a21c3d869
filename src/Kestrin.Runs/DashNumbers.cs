namespace Kestrin.Runs;

/// <summary>The numbers a release fixes for the whole dash.</summary>
public readonly record struct DashNumbers(
    double Damage, double BaseDamage, double PercentBonus, double EnemyHpFactor, int Criticals, bool CorrectTiming, int BarReading,
    float Multiplier, int KillSlowCount, float MovingDuration);
