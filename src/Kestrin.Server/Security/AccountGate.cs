using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Security;

/// <summary>Registration, login and the credential check of every account request, with failure limits and a short cache of verified credentials.</summary>
public sealed class AccountGate
{
    private readonly IGameStore store;
    private readonly PasswordHasher hasher;
    private readonly FailureLimiter accountFailures;
    private readonly FailureLimiter addressFailures;
    private readonly TimeProvider time;
    private readonly long cacheMs;
    private readonly byte[] cacheKey = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<string, (byte[] Tag, long Until)> verified = new(StringComparer.Ordinal);

    /// <summary>Builds the gate over <paramref name="store"/> with the limits of <paramref name="options"/>.</summary>
    public AccountGate(IGameStore store, GameServerOptions options)
    {
        this.store = store;
        time = options.TimeProvider ?? TimeProvider.System;
        hasher = new PasswordHasher(options.PasswordHashIterations);
        accountFailures = new FailureLimiter(options.AccountFailureLimit, options.AccountLockSeconds, time);
        addressFailures = new FailureLimiter(options.AddressFailureLimit, options.AddressLockSeconds, time);
        cacheMs = Math.Max(0, options.CredentialCacheSeconds) * 1000L;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Creates an account for <paramref name="id"/> with the password digest <paramref name="pw"/>.</summary>
    public async Task<RegisterOutcome> RegisterAsync(string id, string pw, string address, CancellationToken ct)
    {
        if (addressFailures.IsLocked(address)) return RegisterOutcome.Locked;
        if (!IdPolicy.IsValid(id))
        {
            addressFailures.RecordFailure(address);
            return RegisterOutcome.BadId;
        }
        if (!PasswordHasher.IsDigestForm(pw)) return RegisterOutcome.BadPassword;
        // A cheap look first, so a taken id costs no slow hash.
        if (await store.GetCredentialAsync(id, ct) is not null)
        {
            addressFailures.RecordFailure(address);
            return RegisterOutcome.Exists;
        }
        StoredCredential credential = await hasher.HashAsync(id, pw, ct);
        if (!await store.CreateAccountAsync(credential, Now, ct))
        {
            addressFailures.RecordFailure(address);
            return RegisterOutcome.Exists;
        }
        Remember(id, pw);
        return RegisterOutcome.Created;
    }

    /// <summary>Checks <paramref name="pw"/> against the account <paramref name="id"/>, counting failures.</summary>
    public async Task<LoginOutcome> LoginAsync(string id, string pw, string address, CancellationToken ct)
    {
        if (id is null || pw is null) return LoginOutcome.Refused;
        // A lock refuses every login until it expires, even one whose credential was verified a moment ago.
        if (addressFailures.IsLocked(address) || accountFailures.IsLocked(id)) return LoginOutcome.Locked;
        if (IsRemembered(id, pw)) return LoginOutcome.Accepted;
        StoredCredential stored = IdPolicy.IsValid(id) && PasswordHasher.IsDigestForm(pw) ? await store.GetCredentialAsync(id, ct) : null;
        if (stored is null || !await hasher.VerifyAsync(pw, stored, ct))
        {
            addressFailures.RecordFailure(address);
            if (IdPolicy.IsValid(id)) accountFailures.RecordFailure(id);
            return LoginOutcome.Refused;
        }
        accountFailures.Reset(id);
        Remember(id, pw);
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

    private byte[] Tag(string id, string pw) => HMACSHA256.HashData(cacheKey, Encoding.UTF8.GetBytes(id + "\n" + pw));

    private bool IsRemembered(string id, string pw)
    {
        if (cacheMs == 0 || !verified.TryGetValue(id, out (byte[] Tag, long Until) entry) || entry.Until <= Now) return false;
        return CryptographicOperations.FixedTimeEquals(entry.Tag, Tag(id, pw));
    }

    private void Remember(string id, string pw)
    {
        if (cacheMs == 0) return;
        long now = Now;
        if (verified.Count > 200_000)
            foreach (KeyValuePair<string, (byte[] Tag, long Until)> kv in verified)
                if (kv.Value.Until <= now) verified.TryRemove(kv.Key, out _);
        verified[id] = (Tag(id, pw), now + cacheMs);
    }
}
