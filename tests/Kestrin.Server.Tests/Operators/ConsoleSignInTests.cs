/*
 * Drives the operator console over HTTP to check sign-in and lockout, session life, form
 * protection, roles and the escaping of players' texts. Each test starts a server with StartAsync,
 * makes operators through AdminAsync, which runs the command line with the same server's options,
 * and then acts as a browser through ConsoleClient. What a post changed or left alone is often
 * checked through the command line's operator list, not only by the reply. A client sends the form
 * token of a page it has read, so a page with a form must be read before a post that should
 * succeed.
 */
using System.Net;
using Kestrin.Server.Admin;

namespace Kestrin.Server.Tests.Operators;

public class ConsoleSignInTests
{
    /// <summary>
    /// The add command accepts this one, while it answers 1 for the password "short" in the first
    /// test.
    /// </summary>
    internal const string Password = "correct horse battery";

    internal static async Task<TestServer> StartAsync(StoreKind kind, Action<GameServerOptions> configure = null)
    {
        TestServer s = await TestServer.StartAsync(kind, o =>
        {
            // Set before the caller's own settings run, so a test can override it. The lockout
            // test relies on 3: two failures get the plain error and the third locks.
            o.ConsoleSignInFailureLimit = 3;
            configure?.Invoke(o);
        });
        return s;
    }

    internal static async Task<(int Code, string Out, string Err)> AdminAsync(TestServer s, string stdin, params string[] args)
    {
        StringWriter o = new(), e = new();
        // Runs the command inside the test process with its output captured. A null stdin becomes
        // an empty reader, for commands that are given no password.
        int code = await AdminCommandLine.RunAsync(args, o, e, s.Options, new StringReader(stdin ?? ""));
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The role is the one passed to the add command. Both steps are asserted here, so a test that
    /// gets a client knows it is signed in; the caller disposes it.
    /// </summary>
    internal static async Task<ConsoleClient> SignedInAsync(TestServer s, string name, string role)
    {
        Assert.Equal(0, (await AdminAsync(s, Password, "operator", "add", name, "--role", role)).Code);
        ConsoleClient c = new(ConsoleRoot(s));
        // SignInAsync follows the 303 of a successful sign-in, so this is the status of the page
        // that comes after it.
        Assert.Equal(HttpStatusCode.OK, (await c.SignInAsync(name, Password)).Status);
        return c;
    }

    /// <summary>
    /// The management address, not RootAddress: on the game port the sign-in page is answered with
    /// 404, as the last test shows.
    /// </summary>
    internal static Uri ConsoleRoot(TestServer s) => s.Host.ManagementAddress;

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task An_operator_made_on_the_command_line_signs_in_and_is_locked_after_failures_until_an_admin_lifts_it(StoreKind kind)
    {
        await using TestServer s = await StartAsync(kind);
        // The refused add leaves the name free, which the next line shows by adding lee with exit
        // code 0.
        Assert.Equal(1, (await AdminAsync(s, "short", "operator", "add", "lee", "--role", "operator")).Code);
        Assert.Equal(0, (await AdminAsync(s, Password, "operator", "add", "lee", "--role", "operator")).Code);
        Assert.Contains("lee\toperator", (await AdminAsync(s, null, "operator", "list")).Out);

        using ConsoleClient c = new(ConsoleRoot(s));
        var page = await c.SignInAsync("lee", Password);
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Contains("Status", page.Text);
        Assert.Contains("operator", page.Text);

        using ConsoleClient guesser = new(ConsoleRoot(s));
        // Failures one and two of the three allowed. SignInAsync reads the sign-in page each time,
        // so every try has a form token and is refused for its password alone.
        for (int i = 0; i < 2; i++) Assert.Contains("Wrong operator name or password", (await guesser.SignInAsync("lee", "wrong password " + i)).Text);
        Assert.Contains("locked until", (await guesser.SignInAsync("lee", "wrong password 3")).Text);
        // Locked: even the right password is refused, and the lock is in the store, so every server process holds it.
        Assert.Contains("locked until", (await guesser.SignInAsync("lee", Password)).Text);
        // A restart loses whatever only the process remembered, so a lock that is still there
        // afterwards must come from the store.
        await s.RestartAsync();
        using ConsoleClient again = new(ConsoleRoot(s));
        Assert.Contains("locked until", (await again.SignInAsync("lee", Password)).Text);

        Assert.Equal(0, (await AdminAsync(s, null, "operator", "unlock", "lee")).Code);
        Assert.Equal(HttpStatusCode.OK, (await again.SignInAsync("lee", Password)).Status);
        using ConsoleClient unknown = new(ConsoleRoot(s));
        // An unknown name gets the same text as a wrong password, so the reply does not tell which
        // operator names exist.
        Assert.Contains("Wrong operator name or password", (await unknown.SignInAsync("nobody", Password)).Text);

        Assert.Contains("sign-in locked", (await again.GetAsync("console/audit")).Text);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task A_session_is_only_what_sign_in_issued_and_ends_with_sign_out(StoreKind kind)
    {
        await using TestServer s = await StartAsync(kind);
        Assert.Equal(0, (await AdminAsync(s, Password, "operator", "add", "kim", "--role", "admin")).Code);
        using ConsoleClient c = new(ConsoleRoot(s));
        // A planted session cookie opens nothing and is replaced at sign-in.
        c.SetCookie("__Host-kestrin-console", "planted-by-an-attacker");
        // ConsoleClient does not follow redirects by itself, so the 302 and its Location can be
        // checked. A page asked for without a session gives 302, while a completed post gives 303.
        var before = await c.GetAsync("console/audit");
        Assert.Equal(HttpStatusCode.Redirect, before.Status);
        Assert.StartsWith("/console/sign-in?next=", before.Location);
        Assert.Equal(HttpStatusCode.OK, (await c.SignInAsync("kim", Password)).Status);
        // Copied now because ConsoleClient drops a cookie that a reply empties or expires, and the
        // replay below needs the old value.
        string issued = c.Cookies["__Host-kestrin-console"];
        Assert.NotEqual("planted-by-an-attacker", issued);

        using ConsoleClient attacker = new(ConsoleRoot(s));
        attacker.SetCookie("__Host-kestrin-console", "planted-by-an-attacker");
        Assert.Equal(HttpStatusCode.Redirect, (await attacker.GetAsync("console/")).Status);

        await c.GetAsync("console/");
        Assert.Equal(HttpStatusCode.SeeOther, (await c.PostAsync("console/sign-out")).Status);
        using ConsoleClient replay = new(ConsoleRoot(s));
        // A new client with the old cookie shows that the session itself has ended, not merely
        // that one browser forgot its cookie.
        replay.SetCookie("__Host-kestrin-console", issued);
        Assert.Equal(HttpStatusCode.Redirect, (await replay.GetAsync("console/")).Status);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    public async Task Forms_without_the_form_token_or_from_another_site_change_nothing(StoreKind kind)
    {
        await using TestServer s = await StartAsync(kind);
        using ConsoleClient c = await SignedInAsync(s, "kim", "admin");
        // Gives the client a token and leaves its Origin right, so each refusal below has one
        // cause: first the missing token, then the foreign Origin.
        await c.GetAsync("console/operators");
        var noToken = await c.PostAsync("console/operators/add", false, ("name", "mallory"), ("role", "admin"), ("password", Password));
        Assert.Equal(HttpStatusCode.Forbidden, noToken.Status);
        c.Origin = "http://evil.example";
        Assert.Equal(HttpStatusCode.Forbidden, (await c.PostAsync("console/operators/add", true, ("name", "mallory"), ("role", "admin"), ("password", Password))).Status);
        // Back to the value the constructor sets; the accepted post at the end of the test needs
        // it.
        c.Origin = ConsoleRoot(s).GetLeftPart(UriPartial.Authority);
        Assert.DoesNotContain("mallory", (await AdminAsync(s, null, "operator", "list")).Out);

        // The sign-in form has its own token: a sign-in posted from elsewhere does not open a session.
        using ConsoleClient forged = new(ConsoleRoot(s));
        // No page was read first, so this client has neither a token nor a cookie; only its Origin
        // is right.
        var forgedSignIn = await forged.PostAsync("console/sign-in", false, ("name", "kim"), ("password", Password));
        Assert.Equal(HttpStatusCode.Forbidden, forgedSignIn.Status);
        Assert.False(forged.Cookies.ContainsKey("__Host-kestrin-console"));

        // The same kind of post with token and Origin in order is accepted, which shows that the
        // refusals above were not caused by the form's fields.
        var added = await c.PostAsync("console/operators/add", true, ("name", "park"), ("role", "viewer"), ("password", Password));
        Assert.Equal(HttpStatusCode.SeeOther, added.Status);
        Assert.Contains("park\tviewer", (await AdminAsync(s, null, "operator", "list")).Out);
        string audit = (await c.GetAsync("console/audit")).Text;
        Assert.Contains("operator add", audit);
        Assert.Contains("role viewer", audit);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    public async Task A_viewer_reads_but_may_not_change_operators(StoreKind kind)
    {
        await using TestServer s = await StartAsync(kind);
        Assert.Equal(0, (await AdminAsync(s, Password, "operator", "add", "boss", "--role", "admin")).Code);
        using ConsoleClient viewer = await SignedInAsync(s, "eye", "viewer");
        var page = await viewer.GetAsync("console/operators");
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.DoesNotContain("Add operator", page.Text);
        // Hiding the form is not enough, so the post is sent anyway. The text "needs admin" shows
        // that the 403 comes from the role check and not from the token or Origin check.
        var refused = await viewer.PostAsync("console/operators/role", true, ("name", "eye"), ("role", "admin"));
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Contains("needs admin", refused.Text);
        Assert.Contains("eye\tviewer", (await AdminAsync(s, null, "operator", "list")).Out);
        // Here boss is the only admin, as eye is still a viewer, and the command refuses to remove
        // it.
        Assert.Equal(1, (await AdminAsync(s, null, "operator", "remove", "boss")).Code);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    public async Task A_session_ends_when_idle_too_long_when_too_old_and_when_the_password_changes(StoreKind kind)
    {
        await using TestServer s = await StartAsync(kind, o =>
        {
            o.ConsoleSessionIdleMinutes = 30;
            o.ConsoleSessionHours = 2;
        });
        using ConsoleClient c = await SignedInAsync(s, "kim", "viewer");
        // After 29 minutes the session is still good, and that request restarts the idle time. The
        // next 31 minutes exceed the limit of 30, while the total of 60 is well within the two
        // hours, so only idleness can end it.
        s.Clock.Advance(TimeSpan.FromMinutes(29));
        Assert.Equal(HttpStatusCode.OK, (await c.GetAsync("console/audit")).Status);
        s.Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal(HttpStatusCode.Redirect, (await c.GetAsync("console/audit")).Status);

        Assert.Equal(HttpStatusCode.OK, (await c.SignInAsync("kim", Password)).Status);
        // Each step of 25 minutes stays under the idle limit. Four steps make 100 minutes; the one
        // after the loop makes 125, past the 120 that a session may last.
        for (int i = 0; i < 4; i++)
        {
            s.Clock.Advance(TimeSpan.FromMinutes(25));
            Assert.Equal(HttpStatusCode.OK, (await c.GetAsync("console/audit")).Status);
        }
        // Busy all along, but past its two hours.
        s.Clock.Advance(TimeSpan.FromMinutes(25));
        Assert.Equal(HttpStatusCode.Redirect, (await c.GetAsync("console/audit")).Status);

        Assert.Equal(HttpStatusCode.OK, (await c.SignInAsync("kim", Password)).Status);
        // The clock does not move between this sign-in and the next request, so the redirect can
        // only come from the password change.
        Assert.Equal(0, (await AdminAsync(s, "a new long password", "operator", "password", "kim")).Code);
        Assert.Equal(HttpStatusCode.Redirect, (await c.GetAsync("console/audit")).Status);
        Assert.Contains("Wrong operator name or password", (await c.SignInAsync("kim", Password)).Text);
        Assert.Equal(HttpStatusCode.OK, (await c.SignInAsync("kim", "a new long password")).Status);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    public async Task The_console_answers_only_on_the_management_port_and_shows_players_texts_as_text(StoreKind kind)
    {
        // A folder of its own for each run, so the moderation page shows no reports from other
        // tests.
        string realtime = Path.Combine(Path.GetTempPath(), "kestrin-tests", Guid.NewGuid().ToString("N"));
        await using TestServer s = await StartAsync(kind, o => o.RealtimeDataFolder = realtime);
        using ConsoleClient onGamePort = new(s.Host.RootAddress);
        Assert.Equal(HttpStatusCode.NotFound, (await onGamePort.GetAsync("console/sign-in")).Status);

        // Written straight into the folder the server was given, with markup and a quote in the
        // fields, as a hostile player might send them.
        new Kestrin.Realtime.Moderation.ModerationStore(realtime).AddReport(
            new Kestrin.Realtime.Moderation.ChatReport(DateTimeOffset.UtcNow, "a\"><b>", "<script>alert(1)</script>", "<img src=x onerror=alert(2)>", "chat-1"));
        using ConsoleClient c = await SignedInAsync(s, "kim", "operator");
        var page = await c.GetAsync("console/moderation");
        Assert.DoesNotContain("<script>alert(1)", page.Text);
        Assert.DoesNotContain("<img src=x", page.Text);
        // The escaped forms must be present as well, since the checks above would also pass on a
        // page that left the report out.
        Assert.Contains("&lt;img src=x onerror=alert(2)&gt;", page.Text);
        Assert.Contains("&lt;script&gt;", page.Text);
        using HttpClient plain = new();
        using HttpResponseMessage headers = await plain.GetAsync(new Uri(ConsoleRoot(s), "console/sign-in"));
        // A plain HttpClient is used because ConsoleClient does not hand out response headers.
        // Single also fails if there is more than one value.
        Assert.Contains("frame-ancestors 'none'", headers.Headers.GetValues("Content-Security-Policy").Single());
    }
}
