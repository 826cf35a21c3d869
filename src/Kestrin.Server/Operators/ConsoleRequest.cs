using Kestrin.Server.Admin;
using Kestrin.Server.Storage;
using Microsoft.Extensions.Primitives;

namespace Kestrin.Server.Operators;

/// <summary>One signed-in request to the console: the operator, their role and form token, and the page's answer.</summary>
internal sealed class ConsoleRequest(HttpContext context, ConsoleServices services, OperatorSession session, IFormCollection form)
{
    public HttpContext Context { get; } = context;
    public ConsoleServices Services { get; } = services;
    public OperatorSession Session { get; } = session;
    public string Operator => Session.Name;
    public OperatorRole Role { get; } = OperatorAccounts.ParseRole(session.Role);
    public CancellationToken Aborted => Context.RequestAborted;

    /// <summary>A posted form field, trimmed ("" when missing).</summary>
    public string Form(string name) => form is not null && form.TryGetValue(name, out StringValues v) ? (v.ToString() ?? "").Trim() : "";

    /// <summary>A query value ("" when missing).</summary>
    public string Query(string name) => Context.Request.Query.TryGetValue(name, out StringValues v) ? v.ToString() ?? "" : "";

    /// <summary>The hidden field every form of this session carries.</summary>
    public string FormTokenField => $"<input type=\"hidden\" name=\"{ConsoleRoutes.FormTokenName}\" value=\"{Html.E(Session.FormToken)}\">";

    /// <summary>A form posting to <paramref name="action"/>, with the form token; <paramref name="fields"/> is markup.</summary>
    public string PostForm(string action, string fields, string button, string cls = null, string confirm = null) =>
        $"<form method=\"post\" action=\"{Html.E(ConsoleRoutes.Prefix + action)}\"{(cls is null ? "" : $" class=\"{cls}\"")}>{FormTokenField}{fields}" +
        $"<button type=\"submit\"{(confirm is null ? "" : " class=\"danger\"")}>{Html.E(button)}</button></form>";

    /// <summary>True when the operator's role allows <paramref name="role"/>'s work (pages hide what the role may not do).</summary>
    public bool May(OperatorRole role) => Role >= role;

    /// <summary>A line telling a role that only reads here who does the work.</summary>
    public string ReadOnlyNote(OperatorRole needed, string work) =>
        May(needed) ? "" : $"<p class=\"hint\">Your role ({Html.E(Session.Role)}) reads this page; {Html.E(OperatorAccounts.RoleName(needed))}s {Html.E(work)}.</p>";

    /// <summary>Writes the page inside the console's frame.</summary>
    public Task PageAsync(string title, string section, string body, int status = 200)
    {
        Context.Response.StatusCode = status;
        Context.Response.ContentType = "text/html; charset=utf-8";
        return Context.Response.WriteAsync(ConsoleLayout.Page(this, title, section, body), Aborted);
    }

    /// <summary>After a change: back to <paramref name="path"/> with a note of what happened.</summary>
    public void Done(string path, string note, bool failed = false)
    {
        string sep = path.Contains('?') ? "&" : "?";
        Context.Response.Redirect(ConsoleRoutes.Prefix + path + sep + (failed ? "err=" : "ok=") + Uri.EscapeDataString(note));
        Context.Response.StatusCode = StatusCodes.Status303SeeOther;
    }

    /// <summary>Runs a change through the services; an <see cref="AdminException"/> comes back to the page as the operator's message.</summary>
    public async Task ChangeAsync(string back, Func<Task<string>> change)
    {
        string note;
        try
        {
            note = await change();
        }
        catch (AdminException e)
        {
            Done(back, e.Message, failed: true);
            return;
        }
        Done(back, note);
    }
}
