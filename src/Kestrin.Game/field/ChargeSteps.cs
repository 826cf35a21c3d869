namespace Kestrin.Game.Field;

/// <summary>The steps of a timing charge that the dash and both boss fights take alike: the bar's sweep and the companions a release calls in.</summary>
public static class ChargeSteps
{
    /// <summary>Moves the bar one frame: up to <paramref name="top"/>, back down to empty, and up again. True on the frame it reaches the top.</summary>
    public static bool StepBar(ref float timing, ref bool rising, float step, float top) => Kestrin.Runs.RunRules.StepBar(ref timing, ref rising, step, top);

    /// <summary>The companions of the first <paramref name="kinds"/> kinds with a buff join the release; kinds 4 to 9 join only on other cues.</summary>
    public static void JoinReleaseCompanions(int kinds)
    {
        var buffs = SubHeroSystem.instance;
        if (buffs == null) return;
        for (int k = 0; k < kinds; k++)
        {
            if (k >= 4 && k <= 9) continue;
            if (buffs.GetBuffValue(k) != 0) SubHeroesDirectionSystem.instance?.AddHero(k);
        }
    }

    /// <summary>The companions of kinds 4 to 6 with a buff join a release on full charge.</summary>
    public static void JoinFullChargeCompanions()
    {
        var buffs = SubHeroSystem.instance;
        if (buffs == null) return;
        for (int k = 4; k <= 6; k++)
            if (buffs.GetBuffValue(k) != 0) SubHeroesDirectionSystem.instance?.AddHero(k);
    }
}
