using System.Collections.Concurrent;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Boss;

/// <summary>Shared waits of the boss sequences, so a looping idle does not allocate a wait every second.</summary>
public static class BossWaits
{
    private static readonly ConcurrentDictionary<float, WaitForSeconds> Cache = new();

    /// <summary>A wait of <paramref name="seconds"/> of scaled game time.</summary>
    public static WaitForSeconds Seconds(float seconds) => Cache.GetOrAdd(seconds, static s => new WaitForSeconds(s));
}
