/*
 * Checks that the console turns requests away, using a real browser for its pages and the browser
 * context's request API for forms no page offers. One theory goes through roles and changes: the
 * button must be missing and the posted form must answer 403. The other test takes a valid admin
 * session and tries a planted cookie, a form from another site, a form without its token and a
 * cookie kept after signing out. The refusals are confirmed through the game client, the admin
 * tool or the sign-in page.
 */
using Microsoft.Playwright;

namespace Kestrin.Server.Tests.Operators;

/// <summary>What the console refuses in a real browser: work beyond a role, forms from elsewhere, and planted sessions.</summary>
public class ConsoleBrowserRefusalTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    private const string Password = ConsoleSignInTests.Password;

    private static async Task<IPage> SignInAsync(IBrowserContext context, Uri root, string name)
    {
        IPage page = await context.NewPageAsync();
        await page.GotoAsync(new Uri(root, "console/").ToString());
        await page.GetByLabel("Operator name").FillAsync(name);
        await page.GetByLabel("Password").FillAsync(Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // Waiting for the name in the navigation makes sure the session exists before a caller
        // opens another page.
        await Assertions.Expect(page.Locator("nav .who")).ToContainTextAsync(name);
        return page;
    }

    // Each role, a change it may not make, and the form it would post.
    public static TheoryData<string, string, string[]> Refused => new()
    {
        { "viewer", "coupons/add", ["code", "FREE", "kind", "c", "amount", "1000", "expires", "2024-12-31"] },
        { "viewer", "mail/send", ["audience", "all", "title_en", "Free", "attachment_type", "reward", "reward_kind", "cristal", "reward_amount", "9999"] },
        { "viewer", "moderation/ban", ["id", "hana"] },
        { "viewer", "campaign/clear", [] },
        { "operator", "player/rollback", ["id", "hana", "backup", "1"] },
        { "operator", "player/unlock", ["id", "hana"] },
        { "operator", "rankings/remove", ["id", "hana", "reason", "no reason"] },
        { "operator", "operators/add", ["name", "mallory", "role", "admin", "password", Password] },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task Each_role_is_refused_what_it_may_not_do(string role, string path, string[] form)
    {
        Skip.IfNot(BrowserFixture.Available, "Debian's chromium is not installed (apt-get install chromium).");
        await using TestServer s = await ConsoleSignInTests.StartAsync(StoreKind.Sqlite);
        var hana = await s.Client.NewAccountAsync("hana");
        // The ranking needs an entry for hana, since one row tries to remove it and a check at the
        // end looks for it.
        Assert.Equal("1", await s.Client.PostTopScoreAsync("hana", "500", 3, hana));
        Assert.Equal(0, (await ConsoleSignInTests.AdminAsync(s, Password, "operator", "add", "who", "--role", role)).Code);
        Uri root = ConsoleSignInTests.ConsoleRoot(s);
        await using IBrowserContext context = await browser.Browser.NewContextAsync();
        IPage page = await SignInAsync(context, root, "who");
        // The section is the page where the form would be found: coupons/add becomes coupons,
        // while player/unlock becomes player?id=hana because that page needs a player.
        string section = path.Split('/')[0] switch { "player" => "player?id=hana", "operators" => "operators", "rankings" => "rankings?id=hana", var x => x };
        await page.GotoAsync(new Uri(root, "console/" + section).ToString());
        // The page offers no button for it …
        string button = path switch
        {
            "coupons/add" => "Make coupons", "mail/send" => "Send mail", "moderation/ban" => "Ban", "campaign/clear" => "Clear campaign",
            "player/rollback" => "What changes / roll back", "player/unlock" => "Lift login lock", "rankings/remove" => "Remove hana from the ranking", _ => "Add operator",
        };
        // Exact keeps a short name such as Ban from matching longer button names.
        await Assertions.Expect(page.GetByRole(AriaRole.Button, new() { Name = button, Exact = true })).ToHaveCountAsync(0);
        await BrowserFixture.ShotAsync(page, $"role-{role}-{path.Replace('/', '-')}");
        // … and the same form posted with the session's own token is refused and changes nothing.
        string token = await page.Locator("input[name=form_token]").First.InputValueAsync();
        IFormData data = context.APIRequest.CreateFormData();
        data.Set("form_token", token);
        // The array holds name and value in turn, so its length must be even; campaign/clear has
        // no fields and posts the token alone.
        for (int i = 0; i < form.Length; i += 2) data.Set(form[i], form[i + 1]);
        // The request API shares the context's cookies, so this goes out as the signed-in
        // operator. With no redirects followed, the 403 is the console's direct answer.
        IAPIResponse res = await context.APIRequest.PostAsync(new Uri(root, "console/" + path).ToString(), new() { Form = data, MaxRedirects = 0 });
        Assert.Equal(403, res.Status);
        Assert.Contains($"Your role ({role}) may not do this", await res.TextAsync());
        // These checks run for each row, whichever form was posted: no FREE coupon, no mallory,
        // and hana still ranked.
        Assert.Equal("false", await s.Client.CouponAsync("FREE"));
        Assert.DoesNotContain("mallory", (await ConsoleSignInTests.AdminAsync(s, null, "operator", "list")).Out);
        Assert.Contains("hana", await s.Client.TopAsync());
        Assert.Contains("No campaign", (await ConsoleSignInTests.AdminAsync(s, null, "campaign", "show")).Out is var c && c.Length > 0 ? c : "No campaign");
    }

    [SkippableFact]
    public async Task Forms_from_another_site_and_planted_sessions_are_refused()
    {
        Skip.IfNot(BrowserFixture.Available, "Debian's chromium is not installed (apt-get install chromium).");
        await using TestServer s = await ConsoleSignInTests.StartAsync(StoreKind.Sqlite);
        // An admin may make coupons, so the refusals of the coupon form below cannot come from the
        // role.
        Assert.Equal(0, (await ConsoleSignInTests.AdminAsync(s, Password, "operator", "add", "kim", "--role", "admin")).Code);
        Uri root = ConsoleSignInTests.ConsoleRoot(s);
        string console = new Uri(root, "console/").ToString();

        // Session fixation: a session cookie planted before sign-in is replaced by a new one, and the planted value opens nothing.
        await using IBrowserContext victim = await browser.Browser.NewContextAsync();
        // Browsers accept a __Host- cookie only when it is Secure and has the path /, so the
        // planted one carries both.
        await victim.AddCookiesAsync([new Cookie { Name = "__Host-kestrin-console", Value = "planted-session", Domain = "127.0.0.1", Path = "/", Secure = true, HttpOnly = true, SameSite = SameSiteAttribute.Strict }]);
        IPage page = await SignInAsync(victim, root, "kim");
        // Single also fails if the planted cookie is still there beside the new one.
        string issued = (await victim.CookiesAsync()).Single(c => c.Name == "__Host-kestrin-console").Value;
        Assert.NotEqual("planted-session", issued);
        await using IBrowserContext attacker = await browser.Browser.NewContextAsync();
        // A separate context has its own cookies, so the planted value is the only session this
        // browser can offer.
        await attacker.AddCookiesAsync([new Cookie { Name = "__Host-kestrin-console", Value = "planted-session", Domain = "127.0.0.1", Path = "/", Secure = true, HttpOnly = true, SameSite = SameSiteAttribute.Strict }]);
        IPage spy = await attacker.NewPageAsync();
        await spy.GotoAsync(new Uri(root, "console/players").ToString());
        await Assertions.Expect(spy.Locator("h1")).ToHaveTextAsync("Sign in");

        // Another site's page posts a form to the console in the signed-in browser: refused, nothing made.
        await victim.RouteAsync("http://evil.example/**", route => route.FulfillAsync(new()
        {
            ContentType = "text/html",
            Body = $"<form id=f method=post action=\"{console}coupons/add\"><input name=code value=STOLEN><input name=kind value=c>" +
                   "<input name=amount value=99999><input name=expires value=2024-12-31></form><script>document.getElementById('f').submit()</script>",
        }));
        // The new tab belongs to the victim context, the one in which kim is signed in.
        IPage evil = await victim.NewPageAsync();
        await evil.GotoAsync("http://evil.example/prize");
        // The script submits the form by itself, so the address is awaited before the body is
        // read.
        await evil.WaitForURLAsync(console + "coupons/add");
        await Assertions.Expect(evil.Locator("body")).ToContainTextAsync("nothing was changed");
        await BrowserFixture.ShotAsync(evil, "19-refused-other-site");
        Assert.Equal("false", await s.Client.CouponAsync("STOLEN"));

        // The same form from the console's own origin but without the session's form token: refused too.
        IAPIResponse forged = await victim.APIRequest.PostAsync(console + "coupons/add", new()
        {
            Form = Form(victim, ("code", "STOLEN"), ("kind", "c"), ("amount", "99999"), ("expires", "2024-12-31")),
            Headers = new Dictionary<string, string> { ["Origin"] = root.GetLeftPart(UriPartial.Authority) },
            MaxRedirects = 0,
        });
        // The Origin header and the session cookie are the console's own here, which leaves the
        // missing form_token as the cause.
        Assert.Equal(403, forged.Status);
        Assert.Equal("false", await s.Client.CouponAsync("STOLEN"));

        // Signing out ends the session for good.
        await page.GotoAsync(console);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Sign in");
        await using IBrowserContext replay = await browser.Browser.NewContextAsync();
        // The cookie value from before signing out is put into a fresh browser: the session must
        // have ended on the server, not just in the first browser's cookies.
        await replay.AddCookiesAsync([new Cookie { Name = "__Host-kestrin-console", Value = issued, Domain = "127.0.0.1", Path = "/", Secure = true, HttpOnly = true, SameSite = SameSiteAttribute.Strict }]);
        IPage again = await replay.NewPageAsync();
        await again.GotoAsync(console + "audit");
        await Assertions.Expect(again.Locator("h1")).ToHaveTextAsync("Sign in");
    }

    /// <summary>
    /// Playwright form data is created by a request API, so the context is passed in along with the
    /// fields.
    /// </summary>
    private static IFormData Form(IBrowserContext context, params (string Name, string Value)[] fields)
    {
        IFormData data = context.APIRequest.CreateFormData();
        foreach ((string name, string value) in fields) data.Set(name, value);
        return data;
    }
}
