/*
 * Drives registration, login and the credential check behind saves and scores through HTTP
 * requests to a server that each test starts for itself. Most checks compare the short reply
 * texts: "1" for success, "-1" for a refusal, "2" while a lock holds and "3" for an id outside the
 * policy. The lock tests move s.Clock forward instead of waiting, and restart the server where a
 * login it has already verified would get in the way. Accounts survive that restart, so a test
 * registers first, restarts, then fails logins on purpose.
 */
using System.Net;
using Kestrin.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Kestrin.Server.Tests;

public class AccountTests
{
    /// <summary>
    /// The same replies are expected from each kind of store. SkippableTheory lets a row end as
    /// skipped rather than failed when a skip is raised while it runs.
    /// </summary>
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Register_and_login_replies(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        GameClient c = s.Client;
        Assert.Equal("1", await c.RegisterAsync("kim", "secret"));
        // A taken id is refused even with a different password, and the login with "secret" that
        // follows shows that the first password still stands.
        Assert.Equal("-1", await c.RegisterAsync("kim", "other"));
        Assert.Equal("1", await c.LoginAsync("kim", "secret"));
        Assert.Equal("-1", await c.LoginAsync("kim", "wrong"));
        // An unknown id gets the same reply as a wrong password, so the reply does not tell
        // whether an account exists.
        Assert.Equal("-1", await c.LoginAsync("nobody", "secret"));
        // Ids are told apart letter for letter.
        Assert.Equal("1", await c.RegisterAsync("Kim", "secret"));
    }

    [Fact]
    public async Task Login_address_carries_the_id_and_64_hex_digits()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        string digest = GameClient.Digest("pa\u00e9ss");
        Assert.Matches("^[0-9a-f]{64}$", digest);
        // A character outside ASCII hashes as a question mark, so both typings open the same account.
        Assert.Equal(GameClient.Digest("pa?ss"), digest);
        // The address is written out by hand, not through RegisterAsync, which pins the parameter
        // names id and pw that the server must go on accepting.
        Assert.Equal("1", await s.Client.GetAsync($"register?id=kim&pw={digest}"));
        Assert.Equal("1", await s.Client.GetAsync($"login?id=kim&pw={digest}"));
    }

    /// <summary>
    /// The first two rows sit just outside the length bounds, with 1 and 17 characters; the rest
    /// break the character rule or are empty.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("abcdefghijklmnopq")]
    [InlineData("a b")]
    [InlineData("a\"b")]
    [InlineData("a'b")]
    [InlineData("a:b")]
    [InlineData("a,b")]
    [InlineData("a/b")]
    [InlineData("")]
    public async Task Register_refuses_ids_outside_the_policy_with_its_own_reply(string id)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        Assert.Equal("3", await s.Client.RegisterAsync(id, "secret"));
        // Only registration explains itself with "3"; a login with the same id gets the ordinary
        // "-1".
        Assert.Equal("-1", await s.Client.LoginAsync(id, "secret"));
    }

    /// <summary>
    /// The bounds themselves are allowed: 2 characters in the first row and 16 in the second. The
    /// last row shows that letters outside ASCII pass too.
    /// </summary>
    [Theory]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnop")]
    [InlineData("a_b-c.d9")]
    [InlineData("김철수")]
    public async Task Register_accepts_ids_inside_the_policy(string id)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        Assert.Equal("1", await s.Client.RegisterAsync(id, "secret"));
        Assert.Equal("1", await s.Client.LoginAsync(id, "secret"));
    }

    [Fact]
    public async Task Register_refuses_a_password_that_is_not_a_digest()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        (HttpStatusCode status, string text) = await s.Client.SendAsync(HttpMethod.Get, "register?id=kim&pw=plain");
        // Unlike a refused id, a malformed pw is answered with an error status as well as a text.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("0", text);
    }

    [Fact]
    public async Task The_stored_credential_is_a_salted_pbkdf2_hash_at_600000_iterations()
    {
        // The count comes from a fresh GameServerOptions, so the 600,000 asserted below is the
        // default of the options, whatever count TestServer would otherwise use.
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.PasswordHashIterations = new GameServerOptions().PasswordHashIterations);
        Assert.Equal("1", await s.Client.RegisterAsync("kim", "same"));
        Assert.Equal("1", await s.Client.RegisterAsync("lee", "same"));
        await using IGameStore store = await s.OpenStoreAsync();
        StoredCredential kim = await store.GetCredentialAsync("kim");
        StoredCredential lee = await store.GetCredentialAsync("lee");
        Assert.Equal(600_000, kim.Iterations);
        // Both accounts use the password "same", so only a salt of their own can make the two
        // hashes differ.
        Assert.NotEqual(kim.Salt, lee.Salt);
        Assert.NotEqual(kim.Hash, lee.Hash);
        // Case is ignored because hex digits may be stored in either case.
        Assert.DoesNotContain(GameClient.Digest("same"), kim.Hash + kim.Salt, StringComparison.OrdinalIgnoreCase);
        // A restarted server has no cached verification and checks the slow hash again.
        await s.RestartAsync();
        Assert.Equal("1", await s.Client.LoginAsync("kim", "same"));
        Assert.Equal("-1", await s.Client.LoginAsync("kim", "Same"));
    }

    [Fact]
    public async Task Five_failures_lock_an_account_for_a_minute()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        Assert.Equal("1", await s.Client.RegisterAsync("kim", "secret"));
        await s.RestartAsync(); // forget the verification cached at registration
        // The five guesses themselves still get "-1"; the lock shows from the sixth attempt, which
        // is refused despite the right password.
        for (int i = 0; i < 5; i++) Assert.Equal("-1", await s.Client.LoginAsync("kim", "guess" + i));
        Assert.Equal("2", await s.Client.LoginAsync("kim", "secret"));
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", GameClient.Credential("kim", GameClient.Digest("secret"))));
        s.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("1", await s.Client.LoginAsync("kim", "secret"));
    }

    [Fact]
    public async Task Ten_failures_lock_an_address_for_ten_minutes()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.AddressFailureLimit = 10);
        Assert.Equal("1", await s.Client.RegisterAsync("kim", "secret"));
        await s.RestartAsync();
        // Each guess names another id, so no account comes near its own limit of five and the "2"
        // below can only come from the address.
        for (int i = 0; i < 10; i++) Assert.Equal("-1", await s.Client.LoginAsync("user" + i, "guess"));
        Assert.Equal("2", await s.Client.LoginAsync("kim", "secret"));
        Assert.Equal("2", await s.Client.RegisterAsync("newbie", "secret"));
        s.Clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        Assert.Equal("1", await s.Client.LoginAsync("kim", "secret"));
    }

    [Theory]
    [InlineData("127.0.0.1,::1", false)]
    [InlineData("", true)]
    public async Task Behind_a_trusted_proxy_failures_lock_the_players_address_not_the_proxys(string trustedProxies, bool othersLockedToo)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            o.AddressFailureLimit = 3;
            o.TrustedProxies = trustedProxies;
        });
        Assert.Equal("1", await s.Client.RegisterAsync("kim", "secret"));
        using HttpClient proxy = new() { BaseAddress = s.Host.BaseAddress };
        async Task<string> LoginFrom(string player, string id, string pw)
        {
            using HttpRequestMessage req = new(HttpMethod.Get, $"login?id={id}&pw={GameClient.Digest(pw)}");
            req.Headers.Add("X-Forwarded-For", player);
            return await (await proxy.SendAsync(req)).Content.ReadAsStringAsync();
        }
        for (int i = 0; i < 3; i++) Assert.Equal("-1", await LoginFrom("203.0.113.5", "user" + i, "guess"));
        Assert.Equal("2", await LoginFrom("203.0.113.5", "kim", "secret"));
        // Another player behind the same proxy is locked only when the proxy's header is not believed.
        Assert.Equal(othersLockedToo ? "2" : "1", await LoginFrom("198.51.100.7", "kim", "secret"));
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite, "account")]
    [InlineData(StoreKind.Sqlite, "address")]
    [InlineData(StoreKind.PostgresRedis, "account")]
    [InlineData(StoreKind.PostgresRedis, "address")]
    public async Task A_lock_refuses_even_a_credential_verified_a_moment_ago(StoreKind kind, string lockedBy)
    {
        // A limit of 10 keeps the two cases apart: five failures on kim lock the account but not
        // the address, while ten spread over other ids lock the address and leave kim without a
        // failure.
        await using TestServer s = await TestServer.StartAsync(kind, o => o.AddressFailureLimit = 10);
        var auth = await s.Client.NewAccountAsync("kim");
        // The credential is fresh in the server's cache of verified logins.
        Assert.Equal("1", await s.Client.LoginAsync("kim", "pw-kim"));
        // Nothing has been uploaded yet, so "-1" here means there is no save.
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", auth));
        if (lockedBy == "account")
            for (int i = 0; i < 5; i++) Assert.Equal("-1", await s.Client.LoginAsync("kim", "guess" + i));
        else
            for (int i = 0; i < 10; i++) Assert.Equal("-1", await s.Client.LoginAsync("user" + i, "guess"));
        Assert.Equal("2", await s.Client.LoginAsync("kim", "pw-kim"));
        (HttpStatusCode status, string text) = await s.Client.SendAsync(HttpMethod.Post, "uploadSavePostSecure", auth, [new("id", "kim"), new("data", "QUJD")]);
        // A locked upload is refused in the text alone; the status stays OK.
        Assert.Equal((HttpStatusCode.OK, "-1"), (status, text));
        Assert.Equal("-1", await s.Client.PostScoreAsync("kim", "10", auth));
        Assert.Equal("99", await s.Client.TopAsync());
        // Each wait is one second longer than its lock: 61 seconds for the account, 601 for the
        // address.
        s.Clock.Advance(lockedBy == "account" ? TimeSpan.FromSeconds(61) : TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        Assert.Equal("1", await s.Client.LoginAsync("kim", "pw-kim"));
        Assert.Equal("1", await s.Client.PostScoreAsync("kim", "10", auth));
    }

    [Fact]
    public async Task The_debug_log_never_shows_a_credential()
    {
        CapturingLogger.Provider logs = new();
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ConfigureLogging = l =>
        {
            // Trace lets the most detailed lines through, so a credential logged at any level
            // would be caught.
            l.SetMinimumLevel(LogLevel.Trace);
            l.AddProvider(logs);
        });
        var auth = await s.Client.NewAccountAsync("kim");
        Assert.Equal("1", await s.Client.LoginAsync("kim", "pw-kim"));
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", auth));
        Assert.Equal("-1", await s.Client.GetSaveAsync("kim", GameClient.Credential("kim", GameClient.Digest("wrong"))));
        string all = logs.Text();
        // Proves that the log was captured at all; on an empty text the checks below would pass
        // without testing anything.
        Assert.Contains("login", all);
        Assert.DoesNotContain(GameClient.Digest("pw-kim"), all);
        Assert.DoesNotContain(GameClient.Digest("wrong"), all);
        // The header parameter is searched for separately, since a search for the bare digest
        // would miss it in encoded form.
        Assert.DoesNotContain(auth.Parameter!, all);
    }
}
