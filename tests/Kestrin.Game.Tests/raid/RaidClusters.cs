using Kestrin.Game.Tests.Realtime;
using Kestrin.Realtime;

namespace Kestrin.Game.Tests.Raid;

/// <summary>Bots that hit hard and often: a raid of one player and two bots is won within a second or so.</summary>
public sealed class WinningRaidCluster : ClientCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidSeconds = 60;
        o.RaidTick = TimeSpan.FromMilliseconds(200);
        o.BotAttackInterval = TimeSpan.FromMilliseconds(60);
        o.BotDamageMinFraction = 0.1;
        o.BotDamageMaxFraction = 0.2;
        o.BossHitPoints["Boss2"] = 1e15;
    }
}

/// <summary>Bots that never hit and a boss nobody can fell: the raid runs out of time within a second.</summary>
public sealed class LosingRaidCluster : ClientCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidSeconds = 6;
        o.RaidTick = TimeSpan.FromMilliseconds(100);
        o.BossSkillSeconds = [4];
        o.BossHitPoints["Boss4"] = 1e18;
        o.BossHitPoints["Boss1"] = 1e18;
    }
}

/// <summary>Two bots that report a hit of nothing on a boss of 1000 every few tens of milliseconds: their reports overtake every own flight.</summary>
public sealed class OvertakingRaidCluster : ClientCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidSeconds = 60;
        o.RaidTick = TimeSpan.FromMilliseconds(500);
        o.BossSkillSeconds = [];
        o.BotAttackInterval = TimeSpan.FromMilliseconds(40);
        o.BotDamageMinFraction = 0;
        o.BotDamageMaxFraction = 0;
        o.BossHitPoints["Boss1"] = 1000;
    }
}
