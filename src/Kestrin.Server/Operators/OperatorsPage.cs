/*
 * Registers the routes for console operators and renders their list. Any viewer may read the list,
 * but the four changes need the admin role, and the buttons and the add form are drawn only for
 * admins. The actions go to OperatorAccounts, the same service the list is read from. Role names
 * travel as text between the select, the form and ParseRole.
 */
using Kestrin.Server.Admin;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>The operators: who may sign in with which role; admins add, change, unlock and remove them.</summary>
internal static class OperatorsPage
{
    /// <summary>
    /// These names are both shown and posted, since the options have no value attribute. They must
    /// be names that OperatorAccounts.ParseRole accepts and that stored operators carry.
    /// </summary>
    private static readonly string[] Roles = ["viewer", "operator", "admin"];

    public static void Map(ConsoleRoutes r)
    {
        r.Get("/operators", OperatorRole.Viewer, ShowAsync);
        r.Post("/operators/add", OperatorRole.Admin, x => x.ChangeAsync("/operators", async () =>
        {
            await x.Services.Accounts.CreateAsync(x.Operator, x.Form("name"), OperatorAccounts.ParseRole(x.Form("role")), x.Form("password"), x.Aborted);
            return $"Operator {x.Form("name")} added.";
        }));
        r.Post("/operators/role", OperatorRole.Admin, x => x.ChangeAsync("/operators", async () =>
        {
            await x.Services.Accounts.SetRoleAsync(x.Operator, x.Form("name"), OperatorAccounts.ParseRole(x.Form("role")), x.Aborted);
            return $"{x.Form("name")} is now {x.Form("role")}.";
        }));
        r.Post("/operators/unlock", OperatorRole.Admin, x => x.ChangeAsync("/operators", async () =>
        {
            await x.Services.Accounts.UnlockAsync(x.Operator, x.Form("name"), x.Aborted);
            return $"{x.Form("name")} may sign in again.";
        }));
        r.Post("/operators/remove", OperatorRole.Admin, x => x.ChangeAsync("/operators", async () =>
        {
            await x.Services.Accounts.RemoveAsync(x.Operator, x.Form("name"), x.Aborted);
            return $"Operator {x.Form("name")} removed.";
        }));
    }

    /// <summary>
    /// Preselects the current role by exact text. If no name matches, nothing is marked and the
    /// browser falls back to the first option, viewer.
    /// </summary>
    private static string RoleSelect(string current) =>
        "<select name=\"role\">" + string.Concat(Roles.Select(x => $"<option{(x == current ? " selected" : "")}>{x}</option>")) + "</select>";

    private static async Task ShowAsync(ConsoleRequest r)
    {
        IReadOnlyList<OperatorRecord> list = await r.Services.Accounts.ListAsync(r.Aborted);
        // Taken once for the whole list, so a row's lock text and its unlock button cannot
        // disagree when a lock runs out during rendering.
        long now = r.Services.Server.Clock.NowMs;
        bool admin = r.May(OperatorRole.Admin);
        Html h = new();
        h.Table(admin ? ["Name", "Role", "Since", "Sign-in", "Change"] : ["Name", "Role", "Since", "Sign-in"], list.Select(o =>
        {
            // A lock counts only while LockedUntil lies in the future; a past or equal time shows
            // as open.
            string state = o.LockedUntil > now ? $"<span class=\"state-bad\">locked until {Html.E(OperatorAccounts.Time(o.LockedUntil))}</span>" : "<span class=\"state-ok\">open</span>";
            // The hidden name field tells the action which operator is meant; the row's role,
            // unlock and remove forms share it.
            string name = $"<input type=\"hidden\" name=\"name\" value=\"{Html.E(o.Name)}\">";
            string[] row = [Html.E(o.Name), Html.E(o.Role), Html.E(OperatorAccounts.Time(o.CreatedAt)), state];
            if (!admin) return row;
            // The unlock button appears only during a lock, and the remove button is left out of
            // the signed-in operator's own row. The role form is there in every row, including
            // that one.
            string actions = "<div class=\"actions\">" + r.PostForm("/operators/role", name + RoleSelect(o.Role), "Set role", "row") +
                             (o.LockedUntil > now ? r.PostForm("/operators/unlock", name, "Lift lock", "row") : "") +
                             (o.Name == r.Operator ? "" : r.PostForm("/operators/remove", name, "Remove", "row", confirm: "yes")) + "</div>";
            return [.. row, actions];
        }));
        if (admin)
        {
            h.El("h2", "Add an operator");
            h.Raw(r.PostForm("/operators/add",
                "<label>Name <input name=\"name\" required maxlength=\"32\" pattern=\"[A-Za-z0-9_.\\-]{1,32}\"></label>" +
                $"<label>Role {RoleSelect("viewer")}</label>" +
                $"<label>Password (at least {OperatorAccounts.MinPasswordLength} characters) <input name=\"password\" type=\"password\" autocomplete=\"new-password\" required minlength=\"{OperatorAccounts.MinPasswordLength}\"></label>",
                "Add operator", "stack"));
        }
        else h.El("p", "Only admins change operators.", "hint");
        await r.PageAsync("Operators", "operators", h.ToString());
    }
}
