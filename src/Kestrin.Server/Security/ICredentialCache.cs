namespace Kestrin.Server.Security;

/// <summary>Credentials verified recently, so a request does not pay for the slow hash each time. Holds keyed tags, never the digest itself.</summary>
public interface ICredentialCache
{
    /// <summary>True when <paramref name="pw"/> was verified for <paramref name="id"/> within the cache time.</summary>
    ValueTask<bool> IsRememberedAsync(string id, string pw);

    /// <summary>Remembers that <paramref name="pw"/> is the right digest for <paramref name="id"/>.</summary>
    ValueTask RememberAsync(string id, string pw);
}
