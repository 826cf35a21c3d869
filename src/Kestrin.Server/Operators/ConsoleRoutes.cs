/*
 * Registers the console's routes and guards them. Pages added with Get and Post all pass through
 * RunAsync, which sets the response headers, finds the session, checks a posted form's origin and
 * token, compares roles and only then calls the page. Sign-in, sign-out and the style sheet are
 * mapped directly, so those handlers do their own checks. Sign-in uses a short-lived cookie of its
 * own as form token, since no session exists yet, and swaps it for the session cookie on success.
 */
using System.Security.Cryptography;
using System.Text;
using Kestrin.Server.Admin;
using Kestrin.Server.Storage;
using Microsoft.AspNetCore.Http.Features;

namespace Kestrin.Server.Operators;

/// <summary>
/// Maps the console's pages behind its guard: every page needs a session (a cookie whose hash the store knows, issued only at
/// sign-in, so a planted cookie opens nothing), every form carries the session's form token and comes from the console's own
/// origin, and every page states the least role that may use it.
/// </summary>
internal sealed class ConsoleRoutes(IEndpointRouteBuilder routes, ConsoleServices services)
{
    public const string Prefix = "/console";
    public const string FormTokenName = "form_token";
    /// <summary>
    /// Browsers accept a "__Host-" name only from a secure response with Secure set, Path "/" and
    /// no Domain, so Cookie must keep those attributes or sign-in stops working.
    /// </summary>
    public const string SessionCookie = "__Host-kestrin-console";
    public const string SignInCookie = "__Host-kestrin-console-sign-in";

    /// <summary>A page read by <paramref name="role"/> and above.</summary>
    public void Get(string path, OperatorRole role, Func<ConsoleRequest, Task> page) =>
        routes.MapGet(Prefix + path, ctx => RunAsync(ctx, role, page, post: false));

    /// <summary>A change made by <paramref name="role"/> and above.</summary>
    public void Post(string path, OperatorRole role, Func<ConsoleRequest, Task> change) =>
        routes.MapPost(Prefix + path, ctx => RunAsync(ctx, role, change, post: true));

    /// <summary>The sign-in and sign-out pages and the style sheet, which need no session.</summary>
    public void MapSignIn()
    {
        routes.MapGet(Prefix + "/console.css", ctx =>
        {
            ctx.Response.ContentType = "text/css; charset=utf-8";
            // The only console response that may be cached; the others are sent with "no-store" by
            // Harden.
            ctx.Response.Headers.CacheControl = "max-age=300";
            return ctx.Response.WriteAsync(ConsoleLayout.StyleSheet);
        });
        routes.MapGet(Prefix + "/sign-in", ctx => SignInPageAsync(ctx, null, 200));
        routes.MapPost(Prefix + "/sign-in", SignInAsync);
        routes.MapPost(Prefix + "/sign-out", SignOutAsync);
    }

    // The game's requests have small forms; the console's (seven campaign days) need more fields, and no more than that.
    private static readonly FormOptions ConsoleForms = new() { ValueCountLimit = 64, KeyLengthLimit = 64, ValueLengthLimit = 64 * 1024, MultipartBodyLengthLimit = 256 * 1024 };

    /// <summary>
    /// Returns null both for a body that is not a form and for one over the limits, so callers
    /// treat null as a refused form.
    /// </summary>
    private static async Task<IFormCollection> ReadFormAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return null;
        // Must precede the first read of the form: the limits apply while the body is parsed.
        ctx.Features.Set<IFormFeature>(new FormFeature(ctx.Request, ConsoleForms));
        try
        {
            return await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs first in each handler that calls it, so redirects and refusals carry the headers as
    /// well. With "default-src 'none'" pages can use no scripts, and no images or styles from
    /// elsewhere.
    /// </summary>
    private static void Harden(HttpContext ctx)
    {
        var h = ctx.Response.Headers;
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        h.XFrameOptions = "DENY";
        h.XContentTypeOptions = "nosniff";
        // Not "no-referrer": with it the browser sends "Origin: null" on the console's own forms.
        h["Referrer-Policy"] = "same-origin";
        h.CacheControl = "no-store";
    }

    private async Task RunAsync(HttpContext ctx, OperatorRole role, Func<ConsoleRequest, Task> page, bool post)
    {
        Harden(ctx);
        OperatorSession session = await services.Accounts.FindSessionAsync(ctx.Request.Cookies[SessionCookie], ctx.RequestAborted);
        if (session is null)
        {
            // A post is refused, not sent to sign-in: the redirect would lose the form's content
            // and later return by GET to a path that may only be mapped for POST.
            if (post)
            {
                await RefuseAsync(ctx, "You are not signed in (or your session ended); nothing was changed.", StatusCodes.Status401Unauthorized);
                return;
            }
            // Escaping keeps the query inside the single "next" value: "/console/audit?q=x&page=2"
            // is sent as "%2Fconsole%2Faudit%3Fq%3Dx%26page%3D2". NextPath checks it on return.
            string back = ctx.Request.Path + ctx.Request.QueryString;
            ctx.Response.Redirect(Prefix + "/sign-in?next=" + Uri.EscapeDataString(back));
            return;
        }
        IFormCollection form = null;
        if (post)
        {
            form = await ReadFormAsync(ctx);
            // The null test has to come before the form is indexed.
            if (!SameOrigin(ctx) || form is null || !TokenMatches(form[FormTokenName].ToString(), session.FormToken))
            {
                services.Log.LogWarning("Console: a form for {Path} from {Operator} came without its form token or from another site", ctx.Request.Path.Value, session.Name);
                await RefuseAsync(ctx, "This form did not come from this console (its form token is missing or wrong); nothing was changed. Reload the page and try again.", StatusCodes.Status403Forbidden);
                return;
            }
        }
        ConsoleRequest r = new(ctx, services, session, form);
        // Roles are compared as numbers, so OperatorRole's values must rise with privilege. This
        // check precedes the page call, so a refused role changes nothing.
        if (r.Role < role)
        {
            await r.PageAsync("Not allowed", "", new Html().El("p", $"Your role ({session.Role}) may not do this; it needs {OperatorAccounts.RoleName(role)}. Nothing was changed.", "note err").ToString(), StatusCodes.Status403Forbidden);
            return;
        }
        await page(r);
    }

    private static Task RefuseAsync(HttpContext ctx, string text, int status)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        return ctx.Response.WriteAsync(ConsoleLayout.Bare("Refused", $"<p class=\"note err\">{Html.E(text)}</p><p><a href=\"{Prefix}/\">Back to the console</a></p>"));
    }

    /// <summary>A browser names the page a form came from; one from another site is refused even before its token is checked.</summary>
    private static bool SameOrigin(HttpContext ctx)
    {
        string origin = ctx.Request.Headers.Origin.ToString();
        // A missing Origin header passes and leaves the decision to the form token; the literal
        // "null", which browsers send for an undisclosed origin, is refused.
        if (string.IsNullOrEmpty(origin) || origin == "null") return string.IsNullOrEmpty(origin);
        return Uri.TryCreate(origin, UriKind.Absolute, out Uri o) && string.Equals(o.Authority, ctx.Request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The comparison takes the same time wherever equal-length values differ, so timing does not
    /// reveal how much matched. Different lengths give false. Expected must not be null.
    /// </summary>
    private static bool TokenMatches(string sent, string expected) =>
        !string.IsNullOrEmpty(sent) && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), Encoding.UTF8.GetBytes(expected));

    /// <summary>
    /// A null life makes a cookie that ends with the browser session. Deletions need the same
    /// options, because browsers ignore a "__Host-" cookie header without Secure and Path "/".
    /// </summary>
    private static CookieOptions Cookie(HttpContext ctx, TimeSpan? life) => new()
    {
        HttpOnly = true,
        // Browsers keep secure cookies of loopback addresses over plain HTTP too; a console behind TLS needs nothing more.
        Secure = true,
        SameSite = SameSiteMode.Strict,
        Path = "/",
        MaxAge = life,
    };

    /// <summary>
    /// Limits the redirect after sign-in to console paths: "/console/audit" is kept, while null,
    /// "/players" or "//host/x" become "/console/". Backslashes are refused because browsers may
    /// read them as slashes.
    /// </summary>
    private static string NextPath(string next) =>
        next is not null && next.StartsWith(Prefix + "/", StringComparison.Ordinal) && !next.StartsWith("//", StringComparison.Ordinal) && !next.Contains('\\') ? next : Prefix + "/";

    private Task SignInPageAsync(HttpContext ctx, string error, int status)
    {
        Harden(ctx);
        // The sign-in form has no session yet: its token is a cookie of its own that the form must repeat.
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        // Each drawing of the form replaces this cookie, so a sign-in page left open in another
        // tab no longer matches and gets a fresh form.
        ctx.Response.Cookies.Append(SignInCookie, token, Cookie(ctx, TimeSpan.FromMinutes(30)));
        // The first visit carries the target in the query; after a failed attempt it comes from
        // the posted form, so it survives retries.
        string next = NextPath(ctx.Request.Query["next"].ToString() is { Length: > 0 } q ? q : ctx.Request.HasFormContentType ? ctx.Request.Form["next"].ToString() : null);
        Html h = new();
        if (error is not null) h.El("p", error, "note err");
        h.Raw($"<form method=\"post\" action=\"{Prefix}/sign-in\" class=\"sign-in\"><input type=\"hidden\" name=\"{FormTokenName}\" value=\"{token}\">")
            .Raw($"<input type=\"hidden\" name=\"next\" value=\"{Html.E(next)}\">")
            .Raw("<label>Operator name <input name=\"name\" autocomplete=\"username\" required maxlength=\"32\" autofocus></label>")
            .Raw("<label>Password <input name=\"password\" type=\"password\" autocomplete=\"current-password\" required maxlength=\"200\"></label>")
            .Raw("<button type=\"submit\">Sign in</button></form>")
            .Raw("<p class=\"hint\">Operator accounts are made with the server's admin command line: <code>Kestrin.Server admin operator add NAME --role admin</code>.</p>");
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        return ctx.Response.WriteAsync(ConsoleLayout.Bare("Sign in", h.ToString()));
    }

    private async Task SignInAsync(HttpContext ctx)
    {
        Harden(ctx);
        IFormCollection form = await ReadFormAsync(ctx);
        string expected = ctx.Request.Cookies[SignInCookie];
        if (form is null || !SameOrigin(ctx) || string.IsNullOrEmpty(expected) || !TokenMatches(form[FormTokenName].ToString(), expected))
        {
            await SignInPageAsync(ctx, "The sign-in form had expired or came from elsewhere. Please sign in again.", StatusCodes.Status403Forbidden);
            return;
        }
        string name = form["name"].ToString().Trim();
        SignInResult result = await services.Accounts.SignInAsync(name, form["password"].ToString(), ctx.RequestAborted);
        // Only the outcomes listed here stop the sign-in; any other falls through and receives a
        // session cookie, so a new refusing outcome needs its own case.
        switch (result.Outcome)
        {
            case SignInOutcome.Locked:
                services.Log.LogWarning("Console: sign-in of {Operator} refused, locked", name);
                await SignInPageAsync(ctx, $"Too many failed sign-ins: this operator is locked until {OperatorAccounts.Time(result.LockedUntil)}. An admin can lift the lock.", StatusCodes.Status403Forbidden);
                return;
            case SignInOutcome.WrongNameOrPassword:
                await SignInPageAsync(ctx, "Wrong operator name or password.", StatusCodes.Status403Forbidden);
                return;
        }
        services.Log.LogInformation("Console: {Operator} signed in", name);
        // A new session every sign-in: whatever session cookie the browser had before is replaced, never adopted.
        ctx.Response.Cookies.Delete(SignInCookie, Cookie(ctx, null));
        ctx.Response.Cookies.Append(SessionCookie, result.SessionToken, Cookie(ctx, null));
        ctx.Response.Redirect(NextPath(form["next"].ToString()));
        // Redirect sets 302, so 303 must be assigned after it; it tells the browser to fetch the
        // target with GET.
        ctx.Response.StatusCode = StatusCodes.Status303SeeOther;
    }

    private async Task SignOutAsync(HttpContext ctx)
    {
        Harden(ctx);
        string token = ctx.Request.Cookies[SessionCookie];
        OperatorSession session = await services.Accounts.FindSessionAsync(token, ctx.RequestAborted);
        IFormCollection form = await ReadFormAsync(ctx);
        // An ended session also lands here, as there is no token left to compare with.
        if (session is null || form is null || !SameOrigin(ctx) || !TokenMatches(form[FormTokenName].ToString(), session.FormToken))
        {
            await RefuseAsync(ctx, "This sign-out did not come from this console; nothing was changed.", StatusCodes.Status403Forbidden);
            return;
        }
        // Ends the session in the store before the cookie is dropped; deleting the cookie alone
        // would only make this browser forget it.
        await services.Accounts.SignOutAsync(token, ctx.RequestAborted);
        ctx.Response.Cookies.Delete(SessionCookie, Cookie(ctx, null));
        ctx.Response.Redirect(Prefix + "/sign-in");
        ctx.Response.StatusCode = StatusCodes.Status303SeeOther;
    }
}
