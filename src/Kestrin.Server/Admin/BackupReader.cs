using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrin.Server.Admin;

/// <summary>Reads a cloud backup (Base64 of the packed save record: a JSON object whose members are Base64 of "tag/value") for operators.</summary>
public static class BackupReader
{
    /// <summary>The fields in their packed order; throws <see cref="FormatException"/> when the text is not a packed record.</summary>
    public static IReadOnlyList<BackupField> Read(string data)
    {
        string packed;
        try
        {
            packed = Encoding.UTF8.GetString(Convert.FromBase64String(data ?? ""));
        }
        catch (FormatException)
        {
            throw new FormatException("not Base64");
        }
        List<BackupField> fields = [];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(packed);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a packed record");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string entry = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
                string text;
                try { text = Encoding.UTF8.GetString(Convert.FromBase64String(entry ?? "")); }
                catch (FormatException) { fields.Add(new BackupField(p.Name, "?", entry)); continue; }
                int slash = text.IndexOf('/');
                fields.Add(slash < 0 ? new BackupField(p.Name, "?", text) : new BackupField(p.Name, text[..slash], text[(slash + 1)..]));
            }
        }
        catch (JsonException)
        {
            throw new FormatException("not a packed record");
        }
        return fields;
    }

    /// <summary>Sword level, gold, crystals and best score of a backup.</summary>
    public static BackupSummary Summarize(long backupId, long uploadedAt, string data)
    {
        IReadOnlyList<BackupField> fields;
        try
        {
            fields = Read(data);
        }
        catch (FormatException e)
        {
            return new BackupSummary(backupId, uploadedAt, data?.Length ?? 0, null, null, null, null, "unreadable: " + e.Message);
        }
        Dictionary<string, string> v = new(StringComparer.Ordinal);
        foreach (BackupField f in fields) v[f.Name] = f.Value;
        // Older saves kept gold and the best score in whole-number fields that the game moves over when it loads them.
        double? gold = Number(v, "realMoney");
        if (Number(v, "money") is double old && old != 0) gold = old;
        double? best = Number(v, "realHighscore");
        if (Number(v, "highScore") is double oldBest && oldBest != 0) best = oldBest;
        return new BackupSummary(backupId, uploadedAt, data.Length, (int?)Number(v, "swordLevel"), gold, (int?)Number(v, "cristal"), best, null);
    }

    /// <summary>The fields whose values differ between two backups, in the order of <paramref name="from"/> then new ones.</summary>
    public static IReadOnlyList<BackupChange> Diff(string from, string to)
    {
        IReadOnlyList<BackupField> a = Read(from), b = Read(to);
        Dictionary<string, string> bv = new(StringComparer.Ordinal);
        foreach (BackupField f in b) bv[f.Name] = f.Value;
        HashSet<string> seen = new(StringComparer.Ordinal);
        List<BackupChange> changes = [];
        foreach (BackupField f in a)
        {
            seen.Add(f.Name);
            string other = bv.GetValueOrDefault(f.Name);
            if (other != f.Value) changes.Add(new BackupChange(f.Name, f.Value, other));
        }
        foreach (BackupField f in b)
            if (!seen.Contains(f.Name)) changes.Add(new BackupChange(f.Name, null, f.Value));
        return changes;
    }

    private static double? Number(Dictionary<string, string> v, string name) =>
        v.TryGetValue(name, out string s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null;
}
