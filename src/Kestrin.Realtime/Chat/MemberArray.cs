using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Chat;

/// <summary>
/// Copy-on-change member arrays: a change builds a new array under its owner's lock, so a broadcast walks the array it read
/// without locking.
/// </summary>
internal static class MemberArray
{
    /// <summary>A copy of <paramref name="members"/> with <paramref name="c"/> added at the end.</summary>
    public static RealtimeConnection[] With(RealtimeConnection[] members, RealtimeConnection c)
    {
        var next = new RealtimeConnection[members.Length + 1];
        members.CopyTo(next, 0);
        next[^1] = c;
        return next;
    }

    /// <summary>A copy of <paramref name="members"/> without the one at <paramref name="index"/>.</summary>
    public static RealtimeConnection[] Without(RealtimeConnection[] members, int index)
    {
        var next = new RealtimeConnection[members.Length - 1];
        Array.Copy(members, 0, next, 0, index);
        Array.Copy(members, index + 1, next, index, members.Length - index - 1);
        return next;
    }
}
