using System.Text;
using Kestrin.Engine.Platform;

namespace Kestrin.Engine.Localization;

/// <summary>
/// Translations by term, one table per language. A text may hold named parameters as "{[name]}".
/// Missing terms fall back to English, then to the term itself, with one log line.
/// </summary>
public sealed class LocalizationManager
{
    public const string FallbackLanguage = "English";

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new();
    private readonly HashSet<string> _reported = new();
    private readonly DebugLog _log;
    private string _language = FallbackLanguage;

    public LocalizationManager(DebugLog log) { _log = log; }

    /// <summary>Raised when the language changes, so visible texts refresh.</summary>
    public event Action LanguageChanged;

    public string CurrentLanguage
    {
        get => _language;
        set
        {
            var lang = _tables.ContainsKey(value) ? value : FallbackLanguage;
            if (lang == _language) return;
            _language = lang;
            LanguageChanged?.Invoke();
        }
    }

    public IEnumerable<string> Languages => _tables.Keys;

    public void AddTable(string language, IReadOnlyDictionary<string, string> entries)
    {
        if (!_tables.TryGetValue(language, out var t)) _tables[language] = t = new Dictionary<string, string>();
        foreach (var kv in entries) t[kv.Key] = kv.Value;
    }

    /// <summary>Reads a table from lines of "term", a tab, and the text ("\n" in the text stands for a line break).</summary>
    public void AddTableFromText(string language, string text)
    {
        var d = new Dictionary<string, string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int tab = line.IndexOf('\t');
            if (tab <= 0 || line.StartsWith('#')) continue;
            d[line[..tab]] = line[(tab + 1)..].Replace("\\n", "\n");
        }
        AddTable(language, d);
    }

    public bool HasTerm(string term) => TryGet(term, out _);

    private bool TryGet(string term, out string text)
    {
        text = null;
        if (term == null) return false;
        if (_tables.TryGetValue(_language, out var t) && t.TryGetValue(term, out text)) return true;
        return _tables.TryGetValue(FallbackLanguage, out var en) && en.TryGetValue(term, out text);
    }

    /// <summary>The translation of a term, or null when no table has it.</summary>
    public string GetTranslation(string term)
    {
        if (TryGet(term, out var text)) return text;
        // An empty term is a text left blank on purpose (filled in later), not a missing one.
        if (!string.IsNullOrEmpty(term) && _reported.Add(term)) _log.LogWarning($"Localisation term '{term}' is missing.");
        return null;
    }

    /// <summary>Replaces each "{[name]}" by its value; values marked for translation are translated first.</summary>
    public string ApplyParameters(string text, IReadOnlyDictionary<string, (string value, bool localize)> parameters)
    {
        if (string.IsNullOrEmpty(text) || parameters == null || parameters.Count == 0 || !text.Contains("{[")) return text;
        var sb = new StringBuilder(text);
        foreach (var kv in parameters)
        {
            // A parameter marked for translation that is no term (a number, a name) stands as it is, without a log line.
            var v = kv.Value.localize && TryGet(kv.Value.value, out var translated) ? translated : kv.Value.value;
            sb.Replace("{[" + kv.Key + "]}", v);
        }
        return sb.ToString();
    }
}
