using System.Globalization;
using Kestrin.Server.Admin;
using Kestrin.Server.Game;

namespace Kestrin.Server.Operators;

/// <summary>Reads the console's form fields as the services want them, with the operator's message when a field is wrong.</summary>
internal static class FormValues
{
    public static long Long(string s, string what) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : throw new AdminException($"{what} must be a whole number.");

    public static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw new AdminException($"{what} must be a whole number.");

    /// <summary>A date field (the browser's yyyy-mm-dd, or yyyymmdd) as the server's day number; null when empty.</summary>
    public static int? Day(string s, string what)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        string digits = s.Replace("-", "");
        return digits.Length == 8 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int d) && ServerClock.IsDay(d)
            ? d : throw new AdminException($"{what} is a date (YYYY-MM-DD).");
    }

    /// <summary>A day number as a date field's value.</summary>
    public static string DateValue(int day) => $"{day / 10000:D4}-{day / 100 % 100:D2}-{day % 100:D2}";

    /// <summary>A day number as operators read it (2024-03-01).</summary>
    public static string DayText(int day) => DateValue(day);

    /// <summary>A decoded "Korean|English" text as one line: the English, then the Korean when it differs.</summary>
    public static string TwoLanguageText(string text)
    {
        string[] parts = (text ?? "").Split('|', 2);
        if (parts.Length < 2 || parts[0] == parts[1]) return parts[^1];
        return parts[1] + " · " + parts[0];
    }

    private static string KindName(string kind) => kind switch { "money" => "gold", "cristal" => "crystals", "boss" => "boss tickets", _ => kind };

    /// <summary>A reward "kind/amount" as operators read it.</summary>
    public static string RewardText(string reward)
    {
        if (reward is null or "none") return "–";
        string[] p = reward.Split('/', 2);
        if (p.Length < 2 || !long.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out long n)) return reward;
        string amount = n.ToString("N0", CultureInfo.InvariantCulture);
        return p[0] switch
        {
            "money" => amount + " gold",
            "cristal" => amount + " crystals",
            "boss" => amount + " boss tickets",
            "hero" => amount + " hero",
            _ => reward,
        };
    }

    /// <summary>"Korean|English" from the two fields (the English one alone when no Korean is given).</summary>
    public static string TwoLanguages(string korean, string english)
    {
        if (string.IsNullOrWhiteSpace(korean) && string.IsNullOrWhiteSpace(english)) return "";
        if (string.IsNullOrWhiteSpace(korean)) korean = english;
        if (string.IsNullOrWhiteSpace(english)) english = korean;
        return korean.Trim().Replace("|", "/") + "|" + english.Trim().Replace("|", "/");
    }

    public static readonly string[] RewardKinds = MailText.AttachmentKinds;

    /// <summary>A select of the reward kinds plus an amount field, named <paramref name="name"/>_kind and <paramref name="name"/>_amount.</summary>
    public static string RewardFields(string name, bool allowNone, string kind = null, string amount = null) =>
        $"<select name=\"{name}_kind\">" + (allowNone ? $"<option value=\"none\"{(kind == "none" ? " selected" : "")}>nothing</option>" : "") +
        string.Concat(RewardKinds.Select(k => $"<option value=\"{k}\"{(k == kind ? " selected" : "")}>{KindName(k)}</option>")) +
        $"</select><input name=\"{name}_amount\" type=\"number\" min=\"1\" max=\"2147483647\" placeholder=\"amount\" value=\"{Html.E(amount ?? "")}\">";

    /// <summary>"kind/amount" (or "none") from <see cref="RewardFields"/>.</summary>
    public static string Reward(ConsoleRequest r, string name)
    {
        string kind = r.Form(name + "_kind");
        if (kind == "none") return "none";
        return kind + "/" + Long(r.Form(name + "_amount"), "The amount");
    }
}
