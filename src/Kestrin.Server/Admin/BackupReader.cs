using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrin.Runs;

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

    /// <summary>
    /// What of a run's starting state is beyond every one of <paramref name="backups"/> (readable ones; an empty list when
    /// none is): a higher sword or story level, more copies of a companion, a pet none of them owned. A run starts from the
    /// record as it is, so a state above every backup is one the account's saves never showed.
    /// </summary>
    public static IReadOnlyList<string> NeverHad(RunState start, IEnumerable<string> backups)
    {
        List<string> beyond = [];
        if (start is null) return beyond;
        double sword = double.NaN, story = double.NaN;
        int[] copies = null;
        ulong pets = 0;
        bool any = false, petsRead = false;
        foreach (string data in backups)
        {
            Dictionary<string, string> v = new(StringComparer.Ordinal);
            try { foreach (BackupField f in Read(data)) v[f.Name] = f.Value; }
            catch (FormatException) { continue; }
            any = true;
            if (Number(v, "swordLevel") is double s) sword = double.IsNaN(sword) ? s : Math.Max(sword, s);
            if (Number(v, "egoLevel") is double e) story = double.IsNaN(story) ? e : Math.Max(story, e);
            if (v.TryGetValue("heros", out string heros))
            {
                List<string> items = Items(heros);
                copies ??= new int[start.heroCopies.Length];
                for (int i = 0; i < items.Count && i < copies.Length; i++)
                    if (int.TryParse(items[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)) copies[i] = Math.Max(copies[i], c);
            }
            if (v.TryGetValue("pets", out string owned))
            {
                petsRead = true;
                List<string> items = Items(owned);
                for (int i = 0; i < items.Count && i < 64; i++)
                    if (string.Equals(items[i], "true", StringComparison.OrdinalIgnoreCase)) pets |= 1UL << i;
            }
        }
        if (!any) return beyond;
        if (!double.IsNaN(sword) && start.swordLevel > sword) beyond.Add(string.Create(CultureInfo.InvariantCulture, $"sword level {start.swordLevel:N0} (the backups reach {sword:N0})"));
        if (!double.IsNaN(story) && start.egoLevel > story) beyond.Add(string.Create(CultureInfo.InvariantCulture, $"story level {start.egoLevel:N0} (the backups reach {story:N0})"));
        if (copies is not null)
            for (int i = 0; i < start.heroCopies.Length; i++)
                if (start.heroCopies[i] > copies[i]) beyond.Add(string.Create(CultureInfo.InvariantCulture, $"{start.heroCopies[i]:N0} copies of companion {i + 1} (the backups reach {copies[i]:N0})"));
        if (petsRead && (start.pets & ~pets) != 0)
            for (int i = 0; i < 64; i++)
                if ((start.pets >> i & 1) != 0 && (pets >> i & 1) == 0) beyond.Add(string.Create(CultureInfo.InvariantCulture, $"pet {i + 1}, which no backup owns"));
        return beyond;
    }

    // The elements of a packed list: "[" then each element in double quotes (Base64 of it in encoded saves), then "]".
    private static List<string> Items(string list)
    {
        List<string> items = [];
        int at = 0;
        while (true)
        {
            int open = list.IndexOf('"', at);
            if (open < 0) break;
            int close = list.IndexOf('"', open + 1);
            if (close < 0) break;
            string item = list[(open + 1)..close];
            if (!int.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) && !bool.TryParse(item, out _))
            {
                try { item = Encoding.UTF8.GetString(Convert.FromBase64String(item)); }
                catch (FormatException) { }
            }
            items.Add(item);
            at = close + 1;
        }
        return items;
    }

    private static double? Number(Dictionary<string, string> v, string name) =>
        v.TryGetValue(name, out string s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null;
}
