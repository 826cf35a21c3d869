using System.Net.Http.Headers;
using System.Text;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Security;

/// <summary>Registration, login and the credential check of every account request, with failure limits and a short cache of verified credentials.</summary>
public sealed class AccountGate
{
    private readonly IGameStore store;
    private readonly PasswordHasher hasher;
    private readonly IFailureCounter accountFailures;
    private readonly IFailureCounter addressFailures;
    private readonly ICredentialCache verified;
    private readonly ILoginCheck check;
    private readonly TimeProvider time;

    /// <summary>Builds the gate over <paramref name="store"/> with the limits of <paramref name="options"/>, counting in this process's memory.</summary>
    public AccountGate(IGameStore store, GameServerOptions options)
        : this(store, options,
            new FailureLimiter(options.AccountFailureLimit, options.AccountLockSeconds, options.TimeProvider ?? TimeProvider.System),
            new FailureLimiter(options.AddressFailureLimit, options.AddressLockSeconds, options.TimeProvider ?? TimeProvider.System),
            new LocalCredentialCache(options.CredentialCacheSeconds, options.TimeProvider ?? TimeProvider.System))
    {
    }

    /// <summary>Builds the gate with the given failure counters and cache (shared ones when several processes serve the same players);
    /// <paramref name="check"/>, when given, answers the locks and the cache in one question instead of asking each.</summary>
    public AccountGate(IGameStore store, GameServerOptions options, IFailureCounter accountFailures, IFailureCounter addressFailures, ICredentialCache verified,
        ILoginCheck check = null)
    {
        this.check = check ?? new SeparateLoginCheck(accountFailures, addressFailures, verified);
        this.store = store;
        time = options.TimeProvider ?? TimeProvider.System;
        hasher = new PasswordHasher(options.PasswordHashIterations);
        this.accountFailures = accountFailures;
        this.addressFailures = addressFailures;
        this.verified = verified;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>True while the account's logins are locked after failures.</summary>
    public ValueTask<bool> IsAccountLockedAsync(string id) => accountFailures.IsLockedAsync(id);

    /// <summary>Lets the account log in again at once.</summary>
    public ValueTask LiftAccountLockAsync(string id) => accountFailures.LiftAsync(id);

    /// <summary>Creates an account for <paramref name="id"/> with the password digest <paramref name="pw"/>.</summary>
    public async Task<RegisterOutcome> RegisterAsync(string id, string pw, string address, CancellationToken ct)
    {
        if (await addressFailures.IsLockedAsync(address)) return RegisterOutcome.Locked;
        if (!IdPolicy.IsValid(id))
        {
            await addressFailures.RecordFailureAsync(address);
            return RegisterOutcome.BadId;
        }
        if (!PasswordHasher.IsDigestForm(pw)) return RegisterOutcome.BadPassword;
        // A cheap look first, so a taken id costs no slow hash.
        if (await store.GetCredentialAsync(id, ct) is not null)
        {
            await addressFailures.RecordFailureAsync(address);
            return RegisterOutcome.Exists;
        }
        StoredCredential credential = await hasher.HashAsync(id, pw, ct);
        if (!await store.CreateAccountAsync(credential, Now, ct))
        {
            await addressFailures.RecordFailureAsync(address);
            return RegisterOutcome.Exists;
        }
        // The account exists from here on, so the answer must say so: the cache is only a shortcut for the next request, and
        // a cache that cannot be reached (Redis away) must not turn a done registration into a refusal.
        try
        {
            await verified.RememberAsync(id, pw);
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException) { }
        return RegisterOutcome.Created;
    }

    /// <summary>Checks <paramref name="pw"/> against the account <paramref name="id"/>, counting failures.</summary>
    public async Task<LoginOutcome> LoginAsync(string id, string pw, string address, CancellationToken ct)
    {
        if (id is null || pw is null) return LoginOutcome.Refused;
        (bool locked, bool known) = await check.CheckAsync(id, pw, address);
        // A lock refuses every login until it expires, even one whose credential was verified a moment ago.
        if (locked) return LoginOutcome.Locked;
        if (known) return LoginOutcome.Accepted;
        StoredCredential stored = IdPolicy.IsValid(id) && PasswordHasher.IsDigestForm(pw) ? await store.GetCredentialAsync(id, ct) : null;
        if (stored is null || !await hasher.VerifyAsync(pw, stored, ct))
        {
            await addressFailures.RecordFailureAsync(address);
            if (IdPolicy.IsValid(id)) await accountFailures.RecordFailureAsync(id);
            return LoginOutcome.Refused;
        }
        await accountFailures.ResetAsync(id);
        await verified.RememberAsync(id, pw);
        return LoginOutcome.Accepted;
    }

    /// <summary>Checks the request's "Authorization: Basic base64(id:password digest)" header against the account the request names.</summary>
    public async Task<LoginOutcome> AuthorizeAsync(string authorizationHeader, string requestedId, string address, CancellationToken ct)
    {
        if (!TryParseBasic(authorizationHeader, out string id, out string pw)) return LoginOutcome.Refused;
        if (requestedId is null || !string.Equals(id, requestedId, StringComparison.Ordinal)) return LoginOutcome.Refused;
        return await LoginAsync(id, pw, address, ct);
    }

    /// <summary>Reads an HTTP Basic credential.</summary>
    public static bool TryParseBasic(string header, out string id, out string pw)
    {
        id = pw = null;
        if (string.IsNullOrEmpty(header) || !AuthenticationHeaderValue.TryParse(header, out AuthenticationHeaderValue value)) return false;
        if (!string.Equals(value.Scheme, "Basic", StringComparison.OrdinalIgnoreCase) || value.Parameter is null || value.Parameter.Length > 512) return false;
        string text;
        try
        {
            text = Encoding.UTF8.GetString(Convert.FromBase64String(value.Parameter));
        }
        catch (FormatException)
        {
            return false;
        }
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        id = text[..colon];
        pw = text[(colon + 1)..];
        return true;
    }
}
