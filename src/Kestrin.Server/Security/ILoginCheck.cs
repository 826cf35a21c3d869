namespace Kestrin.Server.Security;

/// <summary>The questions every account request asks before anything else, asked at once: is the account or the address locked,
/// and was this credential verified recently.</summary>
public interface ILoginCheck
{
    /// <summary>Whether <paramref name="id"/> or <paramref name="address"/> is locked, and whether <paramref name="pw"/> is remembered for <paramref name="id"/>.</summary>
    ValueTask<(bool Locked, bool Remembered)> CheckAsync(string id, string pw, string address);
}
