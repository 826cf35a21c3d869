namespace Kestrin.Content;

/// <summary>How the generated content is set up for one running game.</summary>
public sealed class ContentOptions
{
    /// <summary>Folder holding the disk cache; null means the platform's data folder.</summary>
    public string DataFolder { get; set; }

    /// <summary>Keep generated pictures (PNG) and sounds (WAV) on disk so later starts skip generation.</summary>
    public bool UseDiskCache { get; set; } = true;

    /// <summary>What to generate on background threads right after registration.</summary>
    public ContentPrewarm Prewarm { get; set; } = ContentPrewarm.MainScene;

    /// <summary>Sword level of the saved game, so its picture is among the first prepared (−1 when unknown).</summary>
    public int SwordLevelHint { get; set; } = -1;

    /// <summary>Background theme of the saved game, prepared first (−1 when unknown).</summary>
    public int BackgroundHint { get; set; } = -1;

    /// <summary>Language to switch to after the tables are loaded; null means the system language.</summary>
    public string Language { get; set; }

    /// <summary>Set the runtime's default font to the game's bold face when none is set.</summary>
    public bool SetDefaultFont { get; set; } = true;
}
