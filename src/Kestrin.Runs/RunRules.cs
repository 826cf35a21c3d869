namespace Kestrin.Runs;

/// <summary>
/// The rules that decide a tower run's score: the bar's sweep, the companions' buffs, the dash's damage and the
/// criticals, the fly-up and the fights one by one, and the rebirth. The field plays by them, and a re-run of a
/// recording uses them without a scene, so the server reaches the same score the player saw.
/// </summary>
public static class RunRules
{
    /// <summary>
    /// Names this code's rules: recordings made under the same number re-run to the same score, whatever the game's
    /// version. Raise it whenever a change here (or in what feeds it) can change a run's score.
    /// </summary>
    public const int Version = 1;

    public const float BarStep = 0.02f, BarTop = 1f;
    public const int KillSlowCount = 30, MovingFloorPerSecond = 5, EnemiesPerFloor = 1;
    public const float MovingDuration = 3f;

    /// <summary>Buff points per copy owned, by companion kind; the enemy hit point buff follows a curve instead.</summary>
    public static readonly int[] BuffFactors = { 10, 7, 5, 0, 15, 10, 7, 10, 15, 15 };

    /// <summary>The companion kind whose buff lowers the enemies' hit points.</summary>
    public const int EnemyHpDebuffKind = 3;

    /// <summary>Highest enemy hit point buff: single-precision atan rounds up to 99 for absurd copy counts.</summary>
    public const int MaxEnemyHpDebuff = 98;

    // atan(c × 0.02) × this approaches 99 from below and never reaches it.
    private const float DebuffCurveScale = 63.025356f;
    private const float DebuffCurveStep = 0.02f;

    // ---------- the bar ----------

    /// <summary>Moves the bar one frame: up to <paramref name="top"/>, back down to empty, and up again. True on the frame it reaches the top.</summary>
    public static bool StepBar(ref float timing, ref bool rising, float step, float top)
    {
        if (rising)
        {
            timing += step;
            if (timing < top) return false;
            timing = top;
            rising = false;
            return true;
        }
        timing -= step;
        if (timing <= 0)
        {
            timing = 0;
            rising = true;
        }
        return false;
    }

    /// <summary>
    /// The bar's value a release reads after <paramref name="steps"/> steps of a charge; a self-release at the top reads
    /// the value shown before its last step.
    /// </summary>
    public static float BarAfter(int steps, bool selfRelease)
    {
        float timing = 0;
        bool rising = true;
        int shown = selfRelease ? steps - 1 : steps;
        for (int i = 0; i < shown; i++) StepBar(ref timing, ref rising, BarStep, BarTop);
        return timing;
    }

    /// <summary>The bar reading of a release as the damage takes it: whole percent, in single precision.</summary>
    public static int BarReading(float timing)
    {
        float product = timing * 100f;
        return (int)product;
    }

    // ---------- companions ----------

    /// <summary>The buff of a companion kind for multiplier 1, from the copies owned.</summary>
    public static int BaseBuff(int kind, int copies)
    {
        if (copies < 0) copies = 0;
        return kind == EnemyHpDebuffKind ? DebuffCurve(copies * DebuffCurveStep) : copies * BuffFactors[kind];
    }

    /// <summary>A buff with the pets' multiplier applied (single precision, truncated); the form the buff texts use.</summary>
    public static ulong Buff(float multiplier, int baseBuff)
    {
        float v = multiplier * baseBuff;
        return v > 0 ? (ulong)v : 0UL;
    }

    /// <summary>The enemy hit point buff the damage uses: the multiplier acts inside the curve, so the buff stays below 99.</summary>
    public static ulong EnemyHpDebuff(float multiplier, int copies)
    {
        if (copies < 0) copies = 0;
        return (ulong)DebuffCurve(multiplier * (copies * DebuffCurveStep));
    }

    private static int DebuffCurve(float x)
    {
        float v = RunMath.Atan(x) * DebuffCurveScale;
        return v > 0 ? Math.Min((int)v, MaxEnemyHpDebuff) : 0;
    }

    /// <summary>The pets' multiplier of every buff for one dash: pet 5 doubles, pet 11 adds half, pet 13 quadruples.</summary>
    public static float PetMultiplier(RunState s)
    {
        float m = 1;
        if (s.HasPet(5)) m = 2;
        if (s.HasPet(11)) m *= 1.5f;
        if (s.HasPet(13)) m *= 4f;
        return m;
    }

    private static double Buff(RunState s, float multiplier, int kind) =>
        Buff(multiplier, BaseBuff(kind, kind < s.heroCopies.Length ? s.heroCopies[kind] : 0));

    // ---------- the dash ----------

    /// <summary>
    /// The dash a release fixes. <paramref name="draw"/> is the critical draw, 0 to 98. With the defaults a release with no
    /// buffs, sword level 1 and the bar at the bottom deals 38.5.
    /// </summary>
    public static DashNumbers Dash(RunState s, float barTiming, int draw)
    {
        float multiplier = PetMultiplier(s);
        // The base damage: the sword level to the power 1.5, as a square root (the same on every platform).
        double level = s.swordLevel;
        double b = level * Math.Sqrt(level);
        double d0 = b * (b + 10);
        double d = d0;

        int v = BarReading(barTiming);
        int t = v / 2 + 50;
        bool correct = (float)v >= (BarTop - BarStep) * 100f;

        d += d0 * s.elements[0] / 100;
        d += d0 * t / 100;
        d += d0 * Buff(s, multiplier, 0) / 100;
        d += d0 * (double)s.abilities[0] / 100;
        if (s.rankerAssistance) d += d0;

        ulong h = EnemyHpDebuff(multiplier, s.heroCopies[EnemyHpDebuffKind]);
        if (h > MaxEnemyHpDebuff) h = MaxEnemyHpDebuff;
        double enemyHpFactor = (double)(10000UL / (100UL - h));

        double chance = 5 + Buff(s, multiplier, 1) + s.abilities[1] + s.elements[4];
        double criticalDamage = 200 + Buff(s, multiplier, 2) + s.abilities[2] + s.elements[2];
        if (correct)
        {
            chance += Buff(s, multiplier, 5) + s.abilities[9];
            criticalDamage += Buff(s, multiplier, 6) + s.abilities[10];
            d += d0 * Buff(s, multiplier, 4) / 100;
            d += d0 * (double)s.abilities[8] / 100;
        }

        d += d0 * s.jewelDamage / 100;
        chance += s.jewelCriticalChance;
        criticalDamage += s.jewelCriticalDamage;

        int k = RollCriticals(chance, criticalDamage, draw, out double share);
        d += d0 * share / 100;

        double m = 2.0 * s.egoLevel + (s.HasPet(10) ? 50 : 0) + s.elements[1] + s.abilities[3];
        if (correct) m += s.abilities[11];
        double x = d / 100 * m;
        d += x;

        bool pet4 = s.HasPet(4);
        return new DashNumbers(d, d0, x, enemyHpFactor, k, correct, v, multiplier, pet4 ? 15 : KillSlowCount, pet4 ? 2.5f : MovingDuration);
    }

    /// <summary>
    /// The criticals of a dash: one per full hundred of chance, one more when the draw (0 to 98) is below the rest.
    /// <paramref name="share"/> is the critical damage added, in percent of the base: one share always, one per full
    /// hundred, and one more with the drawn critical.
    /// </summary>
    public static int RollCriticals(double chance, double criticalDamage, int draw, out double share)
    {
        int n = (int)chance;
        int k = (int)Math.Floor(chance / 100);
        int r = n - n / 100 * 100;
        double p = criticalDamage * (1 + n / 100);
        if (draw < r)
        {
            share = criticalDamage + p;
            return k + 1;
        }
        share = p;
        return k;
    }

    /// <summary>The critical draw of a run's seed.</summary>
    public static int CriticalDraw(ulong seed) => new RunRandom(seed).Range(0, 99);

    // ---------- the climb ----------

    /// <summary>Most enemies one fly-up passes.</summary>
    public static double MostFlyUpEnemies(float movingDuration) =>
        Math.Floor(Math.Floor((double)MovingFloorPerSecond * EnemiesPerFloor) * movingDuration);

    /// <summary>How a fly-up of <paramref name="points"/> points is spread: enemies passed, points of each after the first, and of the first.</summary>
    public static (double Count, double Per, double First) FlyUp(double points, float movingDuration)
    {
        double most = MostFlyUpEnemies(movingDuration);
        if (points <= most) return (points, 1, 1);
        return (most, Math.Floor(points / (most - 1)), Math.Floor(points % (most - 1) - 1));
    }

    private static double FlyUpScore(double points, float movingDuration)
    {
        var (count, per, first) = FlyUp(points, movingDuration);
        return count <= 0 ? 0 : first + (count - 1) * per;
    }

    /// <summary>The rebirth bonus in percent of the base damage (0: no rebirth).</summary>
    public static double RebirthBonus(RunState s, DashNumbers dash)
    {
        double bonus = Buff(s, dash.Multiplier, 7) + s.jewelRebirth;
        ulong whenCorrect = Buff(dash.Multiplier, BaseBuff(9, s.heroCopies[9]));
        if (dash.CorrectTiming && whenCorrect != 0) bonus += whenCorrect;
        ulong whenCritical = Buff(dash.Multiplier, BaseBuff(8, s.heroCopies[8]));
        if (dash.Criticals > 0 && whenCritical != 0) bonus += whenCritical;
        bonus += s.elements[3];
        return bonus;
    }

    /// <summary>
    /// The score a dash reaches. Every enemy stands at the score it adds: the fly-up passes its enemies for their points,
    /// then the hero kills enemies one by one while their hit points are within the effective damage, at most the kill
    /// count; a rebirth raises the damage once and climbs on from the enemy that survived (a fly-up skips it).
    /// </summary>
    public static RunOutcome Climb(RunState s, DashNumbers dash)
    {
        double killSlow = dash.KillSlowCount;
        double damage = dash.Damage;
        double effective = damage * dash.EnemyHpFactor / 100;
        double score = 0, nextHp = 1;
        if (effective > killSlow)
        {
            score = FlyUpScore(Math.Floor(effective - killSlow), dash.MovingDuration);
            nextHp = score + 1;
        }
        Fight(ref score, ref nextHp, effective, dash.KillSlowCount);

        double bonus = RebirthBonus(s, dash);
        if (bonus <= 0) return new RunOutcome(dash, false, score);
        damage = damage + dash.BaseDamage * bonus / 100;
        effective = damage * dash.EnemyHpFactor / 100;
        if (effective >= score + killSlow)
        {
            score += FlyUpScore(Math.Floor(effective - killSlow - score), dash.MovingDuration);
            nextHp = score + 2;
        }
        Fight(ref score, ref nextHp, effective, dash.KillSlowCount);
        return new RunOutcome(dash, true, score);
    }

    private static void Fight(ref double score, ref double nextHp, double effective, int most)
    {
        for (int kills = 0; kills < most && nextHp <= effective; kills++)
        {
            score += 1;
            nextHp += 1;
        }
    }

    /// <summary>Plays a recorded run again from its seed, state and inputs.</summary>
    public static RunOutcome Rerun(RunRecording recording)
    {
        float bar = BarAfter(recording.chargeSteps, recording.selfRelease);
        var dash = Dash(recording.state, bar, CriticalDraw(recording.seed));
        return Climb(recording.state, dash);
    }
}
