namespace Kestrin.Content.Sounds;

/// <summary>
/// Every sound path and its synthesiser recipe. <see cref="Sources"/> lists the 21 clips in the order of the sound
/// manager's clip array (index 13 is the tower music, 15 the boss music, 16 and 17 the boss result stingers).
/// </summary>
public static class SoundCatalog
{
    /// <summary>One clip: its path, its length in seconds, whether it is music that loops, and its recipe.</summary>
    public sealed record Entry(string Path, float Seconds, bool Loops, Func<SeededRandom, float[]> Make);

    private const float MainBar = 4 * 60f / 96, BossBar = 4 * 60f / 140;

    public static readonly Entry[] Sources =
    {
        new("Sounds/NewHighscore", 1.8f, false, SoundEffects.NewHighscore),
        new("Sounds/EarnMoney", 0.7f, false, SoundEffects.EarnMoney),
        new("Sounds/MonsterDead", 0.45f, false, SoundEffects.MonsterDead),
        new("Sounds/Defeat", 1.1f, false, SoundEffects.Defeat),
        new("Sounds/DefeatLayer", 1.3f, false, SoundEffects.DefeatLayer),
        new("Sounds/Charged", 1.0f, false, SoundEffects.Charged),
        new("Sounds/ChargedLayer", 0.9f, false, SoundEffects.ChargedLayer),
        new("Sounds/Buff1", 0.6f, false, r => SoundEffects.Buff(0, r)),
        new("Sounds/Buff2", 0.6f, false, r => SoundEffects.Buff(1, r)),
        new("Sounds/Buff3", 0.6f, false, r => SoundEffects.Buff(2, r)),
        new("Sounds/Buff4", 0.6f, false, r => SoundEffects.Buff(3, r)),
        new("Sounds/Buff5", 0.6f, false, r => SoundEffects.Buff(4, r)),
        new("Sounds/Upgrade", 1.3f, false, SoundEffects.Upgrade),
        new("Music/Main", MainBar * 32, true, MusicComposer.Main),
        new("Sounds/AttackBoss", 0.4f, false, SoundEffects.AttackBoss),
        new("Music/Boss", BossBar * 32, true, MusicComposer.Boss),
        new("Music/BossWin", 6.5f, false, MusicComposer.BossWin),
        new("Music/BossLose", 6.5f, false, MusicComposer.BossLose),
        new("Sounds/BossBoom", 2.2f, false, SoundEffects.BossBoom),
        new("Sounds/Slash", 0.45f, false, SoundEffects.Slash),
        new("Sounds/Noise", 2.4f, false, SoundEffects.Static),
    };

    private static readonly Dictionary<string, Entry> ByPath = Sources.ToDictionary(e => e.Path, StringComparer.Ordinal);

    /// <summary>The entry of a path, or null.</summary>
    public static Entry Find(string path) => path != null && ByPath.TryGetValue(path, out var e) ? e : null;

    /// <summary>The clip path at an index of the sound manager's array (0 … 20).</summary>
    public static string PathAt(int index) => Sources[index].Path;
}
