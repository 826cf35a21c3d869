using Kestrin.Game.Field;

namespace Kestrin.Game.Boss;

/// <summary>The buffs and jewel totals the boss damage reads: the scene's models in play, fixed values in tests.</summary>
public interface IBossDamageSources
{
    double Buff(buffNames buff);
    double Jewel(string key);
}
