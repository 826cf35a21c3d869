/*
 * Registers the coupon routes and renders the coupon page of the console. Viewers get the list,
 * while making and deleting need the operator role. The two POST actions run inside ChangeAsync,
 * read their fields through FormValues and return the sentence that reports the result. ShowAsync
 * builds the page with Html and posts back to the same two routes, so the field names in its forms
 * must match those the actions read.
 */
using System.Globalization;
using Kestrin.Server.Admin;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>Coupons: one code or a batch of random ones, the list with how often each was redeemed, deletion.</summary>
internal static class CouponsPage
{
    public static void Map(ConsoleRoutes r)
    {
        r.Get("/coupons", OperatorRole.Viewer, ShowAsync);
        r.Post("/coupons/add", OperatorRole.Operator, x => x.ChangeAsync("/coupons", async () =>
        {
            (string kind, long amount, int expires, int limit) = Reward(x);
            // An empty count means one coupon with exactly the typed code. Zero or a negative
            // number also ends up there, since only a count above 0 makes a batch.
            int count = x.Form("count").Length == 0 ? 0 : FormValues.Int(x.Form("count"), "The number of codes");
            if (count > 0)
            {
                IReadOnlyList<string> codes = await x.Services.Admin.Coupons.AddBatchAsync(x.Operator, x.Form("code"), count, kind, amount, expires, limit, x.Aborted);
                // Names at most 20 codes so that the message stays short: a batch of 50 lists 20
                // of them and then an ellipsis, but still reports 50.
                return $"{codes.Count} codes made: {string.Join(" ", codes.Take(20))}{(codes.Count > 20 ? " …" : "")}";
            }
            string code = await x.Services.Admin.Coupons.AddAsync(x.Operator, x.Form("code"), kind, amount, expires, limit, x.Aborted);
            return $"Coupon {code} made.";
        }));
        r.Post("/coupons/delete", OperatorRole.Operator, x => x.ChangeAsync("/coupons", async () =>
        {
            await x.Services.Admin.Coupons.DeleteAsync(x.Operator, x.Form("code"), x.Aborted);
            return $"Coupon {x.Form("code")} deleted.";
        }));
    }

    /// <summary>
    /// Reads the fields that a single coupon and a batch share. FormValues.Day gives null for an
    /// empty date, which is refused here because a coupon needs a last day; an empty limit means
    /// one use.
    /// </summary>
    private static (string, long, int, int) Reward(ConsoleRequest x) =>
        (x.Form("kind"), FormValues.Long(x.Form("amount"), "The amount"), FormValues.Day(x.Form("expires"), "The last valid day") ?? throw new AdminException("Give the last valid day."),
         x.Form("limit").Length == 0 ? 1 : FormValues.Int(x.Form("limit"), "The uses"));

    private static async Task ShowAsync(ConsoleRequest r)
    {
        int today = r.Services.Server.Clock.Today;
        Html h = new();
        if (r.May(OperatorRole.Operator))
        {
            h.El("h2", "Make coupons");
            h.Raw(r.PostForm("/coupons/add",
                "<label>Code, or the start of each code in a batch <input name=\"code\" maxlength=\"54\" placeholder=\"SPRING\"></label>" +
                "<label>Batch: how many random codes (empty for the one code above) <input name=\"count\" type=\"number\" min=\"1\" max=\"1000\"></label>" +
                "<label>Reward <select name=\"kind\"><option value=\"c\">crystals</option><option value=\"m\">gold</option></select></label>" +
                "<label>Amount <input name=\"amount\" type=\"number\" min=\"1\" required></label>" +
                $"<label>Last valid day <input name=\"expires\" type=\"date\" min=\"{FormValues.DateValue(today)}\" required></label>" +
                "<label>Uses of each code <input name=\"limit\" type=\"number\" min=\"1\" value=\"1\"></label>",
                "Make coupons", "stack"));
        }
        h.Raw(r.ReadOnlyNote(OperatorRole.Operator, "make and delete coupons"));
        IReadOnlyList<CouponRecord> list = await r.Services.Admin.Coupons.ListAsync(r.Aborted);
        h.El("h2", $"Coupons ({list.Count})");
        // The fifth, empty header belongs to the delete button, so it depends on the same role
        // check as the extra cell in the rows.
        h.Table(r.May(OperatorRole.Operator) ? ["Code", "Reward", "Valid through", "Redeemed", ""] : ["Code", "Reward", "Valid through", "Redeemed"], list.Select(c =>
        {
            // The last day itself still counts as valid: with today at 20240301, a coupon expiring
            // 20240301 is unmarked and one expiring 20240229 shows as ended.
            string[] row = [$"<span class=\"mono\">{Html.E(c.Code)}</span>", Html.E((c.Kind == "c" ? "crystals " : "gold ") + c.Amount.ToString("N0", CultureInfo.InvariantCulture)),
                FormValues.DayText(c.Expires) + (c.Expires < today ? " <span class=\"hint\">(ended)</span>" : ""),
                $"{c.Used} of {c.UseLimit}" + (c.Used >= c.UseLimit ? " <span class=\"hint\">(used up)</span>" : "")];
            if (!r.May(OperatorRole.Operator)) return row;
            return [.. row, r.PostForm("/coupons/delete", $"<input type=\"hidden\" name=\"code\" value=\"{Html.E(c.Code)}\">", "Delete", "row", confirm: "yes")];
        }), empty: "No coupons.");
        await r.PageAsync("Coupons", "coupons", h.ToString());
    }
}
