using System.Globalization;
using System.Net.NetworkInformation;

namespace Kestrin.Engine.Platform;

/// <summary>Facts about the device: platform, language, network, data folder, screen mode; and quitting.</summary>
public sealed class PlatformServices
{
    public RuntimePlatform platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The system language as an English name ("English", "Korean", …).</summary>
    public string systemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "ko" => "Korean",
        "ja" => "Japanese",
        "zh" => "Chinese",
        "de" => "German",
        "fr" => "French",
        "es" => "Spanish",
        _ => "English",
    };

    /// <summary>A fixed value overrides the live check (tests use it).</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability internetReachability =>
        ReachabilityOverride ?? (SafeIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    private static bool SafeIsNetworkAvailable()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch { return true; }
    }

    /// <summary>The per-user folder where the game keeps its files; the host sets it (by default one named after the program).</summary>
    public string persistentDataPath { get; set; } = DefaultDataPath(AppDomain.CurrentDomain.FriendlyName);

    /// <summary>The per-user data folder of <paramref name="applicationName"/>: $XDG_DATA_HOME/NAME or the platform's application data folder.</summary>
    public static string DefaultDataPath(string applicationName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Only the path: the host creates the folder and says so when it cannot (a home the user may not write to
        // must not stop the program before it can tell the player).
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), applicationName.ToLowerInvariant() + "-user");
        return Path.Combine(root, applicationName);
    }

    public int screenWidth { get; private set; } = 1080;
    public int screenHeight { get; private set; } = 1920;
    public bool fullScreen { get; private set; }

    /// <summary>Asks the host for a screen mode; the desktop window keeps its own size and letterboxes.</summary>
    public void SetResolution(int width, int height, bool fullscreen)
    {
        screenWidth = width;
        screenHeight = height;
        fullScreen = fullscreen;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Ends the game after the current frame.</summary>
    public void Quit() => QuitRequested = true;
}
