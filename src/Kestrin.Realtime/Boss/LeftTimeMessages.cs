using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// The "leftTime" messages, built once per second value and shared by every room: a full boss server sends thousands a second,
/// all alike, and a sent message is never changed.
/// </summary>
internal static class LeftTimeMessages
{
    private const int Cached = 1024;

    private static readonly byte[][] PlainCache = new byte[Cached][];
    private static readonly byte[][] SkillCache = new byte[Cached][];

    /// <summary>"leftTime" with "skil" "false".</summary>
    public static byte[] Plain(int left) => Get(PlainCache, left, false);

    /// <summary>"leftTime" with "skil" "true": the boss uses its skill this second.</summary>
    public static byte[] WithSkill(int left) => Get(SkillCache, left, true);

    private static byte[] Get(byte[][] cache, int left, bool skill)
    {
        if ((uint)left >= Cached) return Build(left, skill);
        // A race builds the same bytes twice at worst.
        return Volatile.Read(ref cache[left]) ?? (cache[left] = Build(left, skill));
    }

    private static byte[] Build(int left, bool skill) => WireJson.Build("leftTime", w =>
    {
        w.WriteString("time", left.ToString());
        w.WriteString("skil", skill ? "true" : "false");
    });
}
