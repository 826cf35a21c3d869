/*
 * Turns hook calls into text lines that a test can search by prefix. The hook methods go through
 * Record, which appends the text and its frame to two lists under one lock. Calls, FrameOf and
 * Count take the same lock, so a test may query while hooks arrive from another thread. The lists
 * stay parallel: entry i of one belongs to entry i of the other.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>A raid scene stand-in: records every hook call with the frame it ran in, and behaves as the raid does (InitGame opens the raid).</summary>
public sealed class RecordingRaidHooks : IOnlineRaidHooks
{
    private readonly GameRuntime _runtime;
    private readonly List<string> _calls = new();
    private readonly List<int> _frames = new();

    public RecordingRaidHooks(GameRuntime runtime) => _runtime = runtime;

    public volatile bool inGame;
    public volatile bool input;
    public bool isInGame { get => inGame; set => inGame = value; }
    public bool canGetMouseInput { get => input; set => input = value; }
    public double bossHp { get; set; }
    public string leftTime { get; set; } = "60";

    /// <summary>Thrown from SettingPlayerData when set, to see a handler fault contained.</summary>
    public bool throwOnPlayerData;

    public string[] Calls() { lock (_calls) return _calls.ToArray(); }

    /// <summary>The frame of the first call that starts with <paramref name="prefix"/>, or -1.</summary>
    public int FrameOf(string prefix)
    {
        lock (_calls)
            for (int i = 0; i < _calls.Count; i++) if (_calls[i].StartsWith(prefix, StringComparison.Ordinal)) return _frames[i];
        // A result of -1 has a second source: calls recorded with mainThread false store -1 as
        // their frame.
        return -1;
    }

    public int Count(string prefix)
    {
        // A prefix can match more than intended: "SettingPlayerData 1" also counts index 10,
        // unless the prefix ends with a space.
        lock (_calls) return _calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
    }

    private void Record(string call, bool mainThread = true)
    {
        lock (_calls)
        {
            _calls.Add(call);
            _frames.Add(mainThread ? _runtime.Time.frameCount : -1);
        }
    }

    public void SettingPlayerData(int index, int playerSkin, int playerLevel, string playerName)
    {
        // Throws before Record, so a faulted call leaves no line behind.
        if (throwOnPlayerData) throw new InvalidOperationException("slot broken");
        Record($"SettingPlayerData {index} {playerSkin} {playerLevel} {playerName}", mainThread: false);
    }

    public void HidePopupAll() => Record("HidePopupAll");

    public void InitGame()
    {
        // Recorded before the flags change, so a thread that sees inGame turn true already finds
        // this line.
        Record("InitGame");
        inGame = true;
        input = true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 1234.5 gives "InitHp
    /// 1234.5".
    /// </summary>
    public void InitHp() => Record("InitHp " + bossHp.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void SetTime() => Record("SetTime " + leftTime);
    public void OnBossSkill() => Record("OnBossSkill");
    public void CallDeadAnimation() => Record("CallDeadAnimation");
    public void CallAttackAnimation() => Record("CallAttackAnimation");
    public void StopTiming() => Record("StopTiming");
    public void StartAttack(string playerName, double leftHp) => Record($"StartAttack {playerName} {leftHp.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void OwnAttackCounted(double leftHp, int count) => Record($"OwnAttackCounted {leftHp.ToString(System.Globalization.CultureInfo.InvariantCulture)} {count}");
}
