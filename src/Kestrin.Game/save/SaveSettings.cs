using System.Text.Json;

namespace Kestrin.Game.Save;

/// <summary>
/// Settings of the local save file. The pass phrase comes from the environment variable
/// <see cref="EnvironmentVariable"/>, else from the file <see cref="SettingsFileName"/> in the given folder,
/// else from the one shipped beside the program (which holds the default); the same value must be used for
/// writing and reading.
/// </summary>
public sealed class SaveSettings
{
    private static readonly Lazy<string> Shipped = new(ReadShippedDefault);

    /// <summary>The pass phrase of the configuration shipped with the game (its "save.settings.json").</summary>
    public static string DefaultPassPhrase => Shipped.Value;

    /// <summary>The length every pass phrase has.</summary>
    public const int PassPhraseLength = 14;

    public const string EnvironmentVariable = "KESTRIN_SAVE_PASS_PHRASE";
    public const string SettingsFileName = "save.settings.json";

    /// <summary>Validates the pass phrase: exactly 14 printable ASCII characters.</summary>
    public SaveSettings(string passPhrase)
    {
        if (!IsValidPassPhrase(passPhrase))
            throw new ArgumentException($"The save pass phrase must be exactly {PassPhraseLength} printable ASCII characters.", nameof(passPhrase));
        PassPhrase = passPhrase;
    }

    /// <summary>The save pass phrase.</summary>
    public string PassPhrase { get; }

    /// <summary>Settings with the default pass phrase.</summary>
    public static SaveSettings Default => new(DefaultPassPhrase);

    public static bool IsValidPassPhrase(string value)
    {
        if (value == null || value.Length != PassPhraseLength) return false;
        foreach (var c in value)
            if (c < ' ' || c > '~') return false;
        return true;
    }

    /// <summary>
    /// Reads the configured settings. A configured but invalid pass phrase is an error (not a silent fallback),
    /// since saving under another phrase would make the existing save unreadable.
    /// </summary>
    public static SaveSettings Load(string folder = null, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return new SaveSettings(fromEnvironment);

        var path = Path.Combine(folder ?? AppContext.BaseDirectory, SettingsFileName);
        var fromFile = File.Exists(path) ? ReadPassPhrase(path) : null;
        return fromFile != null ? new SaveSettings(fromFile) : Default;
    }

    private static string ReadPassPhrase(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.ValueKind == JsonValueKind.Object
               && doc.RootElement.TryGetProperty("passPhrase", out var phrase)
               && phrase.ValueKind == JsonValueKind.String
            ? phrase.GetString()
            : null;
    }

    private static string ReadShippedDefault()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        var phrase = File.Exists(path) ? ReadPassPhrase(path) : null;
        // Without it no save could be read or written under a known phrase: say so rather than invent one.
        return phrase ?? throw new InvalidOperationException(
            $"No save pass phrase is configured: '{path}' is missing or has no \"passPhrase\", and {EnvironmentVariable} is not set.");
    }
}
