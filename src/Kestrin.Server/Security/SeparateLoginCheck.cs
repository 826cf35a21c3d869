namespace Kestrin.Server.Security;

/// <summary>The lock and cache questions of an account request asked of each counter and the cache on its own, all three at once.</summary>
internal sealed class SeparateLoginCheck(IFailureCounter accountFailures, IFailureCounter addressFailures, ICredentialCache verified) : ILoginCheck
{
    public async ValueTask<(bool Locked, bool Remembered)> CheckAsync(string id, string pw, string address)
    {
        ValueTask<bool> addressLocked = addressFailures.IsLockedAsync(address);
        ValueTask<bool> accountLocked = accountFailures.IsLockedAsync(id);
        ValueTask<bool> remembered = verified.IsRememberedAsync(id, pw);
        bool locked = await addressLocked | await accountLocked;
        return (locked, await remembered);
    }
}
