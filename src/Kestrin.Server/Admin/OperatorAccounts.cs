/*
 * Creates and maintains operator accounts, checks their sign-ins and tracks their sessions on top
 * of an IOperatorStore. An account change first checks its input or the current record, then
 * writes to the store and last to the audit log, so a refused change leaves no entry. SignInAsync
 * hands out a random token whose hash alone reaches the store; FindSessionAsync and SignOutAsync
 * hash the presented token again to reach the same row. The time limits compare millisecond values
 * from the one server clock, and locks and sessions live in the store rather than in this object.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Kestrin.Server.Game;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>The console's operators: accounts with hashed passwords and roles, sign-in with a lock after failures, and sessions.</summary>
public sealed partial class OperatorAccounts
{
    /// <summary>Shortest operator password.</summary>
    public const int MinPasswordLength = 12;

    private readonly IOperatorStore store;
    private readonly ServerClock clock;
    private readonly AuditLog audit;
    private readonly PasswordHasher hasher;
    private readonly GameServerOptions options;
    // Hashed once, so a sign-in with an unknown name costs as much as one with a wrong password.
    private readonly Lazy<Task<StoredCredential>> decoy;

    public OperatorAccounts(IOperatorStore store, ServerClock clock, AuditLog audit, GameServerOptions options)
    {
        this.store = store;
        this.clock = clock;
        this.audit = audit;
        this.options = options;
        hasher = new PasswordHasher(options.PasswordHashIterations);
        // The task is cached and shared by later sign-ins, so it takes no caller's cancellation
        // token: one aborted request would otherwise leave a cancelled task for them all.
        decoy = new(() => hasher.HashAsync("", RandomNumberGenerator.GetHexString(32), CancellationToken.None));
    }

    /// <summary>
    /// The upper bound of 32 matches the length check in SignInAsync; raising only one would let
    /// names be created that cannot sign in.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{1,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    /// <summary>The stored form of a role.</summary>
    public static string RoleName(OperatorRole role) => role.ToString().ToLowerInvariant();

    /// <summary>Reads a role name ("viewer", "operator", "admin").</summary>
    public static OperatorRole ParseRole(string text) => text?.Trim().ToLowerInvariant() switch
    {
        "viewer" => OperatorRole.Viewer,
        "operator" => OperatorRole.Operator,
        "admin" => OperatorRole.Admin,
        _ => throw new AdminException($"Role \"{text}\" is viewer, operator or admin."),
    };

    /// <summary>Every operator.</summary>
    public Task<IReadOnlyList<OperatorRecord>> ListAsync(CancellationToken ct = default) => store.ListOperatorsAsync(ct);

    /// <summary>Creates an operator.</summary>
    public async Task CreateAsync(string actor, string name, OperatorRole role, string password, CancellationToken ct = default)
    {
        if (name is null || !NamePattern().IsMatch(name)) throw new AdminException("An operator name has 1 to 32 letters, digits, '.', '_' or '-'.");
        CheckPassword(password);
        StoredCredential c = await hasher.HashAsync(name, password, ct);
        // A duplicate shows only in the store's answer, after the password has been hashed; there
        // is no lookup beforehand.
        if (!await store.CreateOperatorAsync(name, RoleName(role), c, clock.NowMs, ct)) throw new AdminException($"There is already an operator {name}.");
        await audit.WriteAsync(actor, "operator add", name, "", "role " + RoleName(role), ct);
    }

    /// <summary>Changes an operator's role.</summary>
    public async Task SetRoleAsync(string actor, string name, OperatorRole role, CancellationToken ct = default)
    {
        OperatorRecord o = await store.GetOperatorAsync(name, ct) ?? throw new AdminException($"No operator {name}.");
        // The change passes if the operator is no admin, stays admin, or another admin exists. The
        // operators are listed only for a real demotion: turning the sole admin into a viewer
        // fails all three tests and throws.
        if (o.Role != RoleName(OperatorRole.Admin) || role == OperatorRole.Admin || await OtherAdminsAsync(name, ct)) { }
        else throw new AdminException("The last admin keeps the admin role.");
        await store.UpdateOperatorAsync(name, RoleName(role), null, ct);
        await audit.WriteAsync(actor, "operator role", name, "role " + o.Role, "role " + RoleName(role), ct);
    }

    /// <summary>Sets a new password (ending the operator's sessions).</summary>
    public async Task SetPasswordAsync(string actor, string name, string password, CancellationToken ct = default)
    {
        CheckPassword(password);
        StoredCredential c = await hasher.HashAsync(name, password, ct);
        // No session is deleted in this method itself, so ending them rests on
        // UpdateOperatorAsync. A false result is taken as an unknown name.
        if (!await store.UpdateOperatorAsync(name, null, c, ct)) throw new AdminException($"No operator {name}.");
        await audit.WriteAsync(actor, "operator password", name, "", "new password", ct);
    }

    /// <summary>Lifts a sign-in lock.</summary>
    public async Task UnlockAsync(string actor, string name, CancellationToken ct = default)
    {
        OperatorRecord o = await store.GetOperatorAsync(name, ct) ?? throw new AdminException($"No operator {name}.");
        await store.ClearSignInFailuresAsync(name, ct);
        // The record was read before the failures were cleared, so the entry can still tell the
        // old lock; a lock time already past counts as not locked.
        await audit.WriteAsync(actor, "operator unlock", name, o.LockedUntil > clock.NowMs ? "locked until " + Time(o.LockedUntil) : "not locked", "not locked", ct);
    }

    /// <summary>Removes an operator.</summary>
    public async Task RemoveAsync(string actor, string name, CancellationToken ct = default)
    {
        OperatorRecord o = await store.GetOperatorAsync(name, ct) ?? throw new AdminException($"No operator {name}.");
        if (o.Role == RoleName(OperatorRole.Admin) && !await OtherAdminsAsync(name, ct)) throw new AdminException("The last admin cannot be removed.");
        await store.DeleteOperatorAsync(name, ct);
        await audit.WriteAsync(actor, "operator remove", name, "role " + o.Role, "", ct);
    }

    /// <summary>Checks a name and password; a success opens a session, too many failures lock the operator.</summary>
    public async Task<SignInResult> SignInAsync(string name, string password, CancellationToken ct = default)
    {
        // An empty or overlong name skips the store but goes on as an unknown operator, through
        // the same password check.
        OperatorRecord o = string.IsNullOrEmpty(name) || name.Length > 32 ? null : await store.GetOperatorAsync(name, ct);
        long now = clock.NowMs;
        // During a lock even the right password is refused, and the attempt is not recorded as
        // another failure.
        if (o is not null && o.LockedUntil > now) return new SignInResult(SignInOutcome.Locked, null, o.LockedUntil);
        // The hash check must stay the left operand: with the null test first, an unknown name
        // would skip it. That test still turns any match against the decoy into a failure.
        bool ok = await hasher.VerifyAsync(password ?? "", o?.Credential ?? await decoy.Value, ct) && o is not null;
        if (!ok)
        {
            if (o is null) return new SignInResult(SignInOutcome.WrongNameOrPassword, null, 0);
            // The limit and the lock length go to the store, which counts and returns the lock's
            // end. With 300 lock seconds it gets 300,000 ms; an end not after now means the
            // operator is still unlocked.
            long until = await store.RecordSignInFailureAsync(o.Name, options.ConsoleSignInFailureLimit, options.ConsoleLockSeconds * 1000L, now, ct);
            if (until > now)
            {
                // Nobody is signed in yet, so the operator's own name stands as the actor.
                await audit.WriteAsync(o.Name, "sign-in locked", o.Name, "not locked", $"locked until {Time(until)} after {options.ConsoleSignInFailureLimit} failed sign-ins", ct);
                return new SignInResult(SignInOutcome.Locked, null, until);
            }
            return new SignInResult(SignInOutcome.WrongNameOrPassword, null, 0);
        }
        await store.ClearSignInFailuresAsync(o.Name, ct);
        // Ended sessions are forgotten here, so the table holds only the live ones.
        await store.DeleteStaleSessionsAsync(now - options.ConsoleSessionIdleMinutes * 60_000L, now - options.ConsoleSessionHours * 3_600_000L, ct);
        string token = NewToken();
        // The second NewToken is an independent random value, handed to the store unhashed, unlike
        // the session token.
        await store.CreateSessionAsync(Hash(token), o.Name, NewToken(), now, ct);
        return new SignInResult(SignInOutcome.SignedIn, token, 0);
    }

    /// <summary>The session of a cookie value, or null when unknown, idle too long or too old.</summary>
    public async Task<OperatorSession> FindSessionAsync(string token, CancellationToken ct = default)
    {
        // A token from NewToken has 43 characters, so anything over 100 is turned away before
        // hashing or a store read.
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        string hash = Hash(token);
        OperatorSession s = await store.GetSessionAsync(hash, ct);
        if (s is null) return null;
        long now = clock.NowMs;
        // Either limit ends the session: activity extends the idle time but never the total age.
        // With 30 idle minutes the limit is 1,800,000 ms, and a session exactly that old still
        // passes.
        if (now - s.LastSeenAt > options.ConsoleSessionIdleMinutes * 60_000L || now - s.CreatedAt > options.ConsoleSessionHours * 3_600_000L)
        {
            await store.DeleteSessionAsync(hash, ct);
            return null;
        }
        // Touching on every page would make each read a write; once a minute keeps the idle limit honest.
        if (now - s.LastSeenAt > 60_000) await store.TouchSessionAsync(hash, now, ct);
        return s;
    }

    /// <summary>Ends the session of a cookie value.</summary>
    public Task SignOutAsync(string token, CancellationToken ct = default) =>
        string.IsNullOrEmpty(token) ? Task.CompletedTask : store.DeleteSessionAsync(Hash(token), ct);

    private async Task<bool> OtherAdminsAsync(string name, CancellationToken ct)
    {
        foreach (OperatorRecord o in await store.ListOperatorsAsync(ct))
            if (o.Name != name && o.Role == RoleName(OperatorRole.Admin)) return true;
        return false;
    }

    private static void CheckPassword(string password)
    {
        // Length is counted in UTF-16 units, and the check runs before hashing, so the hasher gets
        // no more than 200 of them for a new password.
        if (password is null || password.Length < MinPasswordLength || password.Length > 200)
            throw new AdminException($"An operator password has {MinPasswordLength} to 200 characters.");
    }

    /// <summary>
    /// 32 bytes give 44 Base64 characters, 43 without the padding; the replacements leave only
    /// characters that need no escaping in a cookie or URL.
    /// </summary>
    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// No salt, since the hash is the lookup key and must come out the same each time; the 256
    /// random bits of the token make guessing hopeless.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A time as the console and the audit log write it (UTC).</summary>
    public static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
}
