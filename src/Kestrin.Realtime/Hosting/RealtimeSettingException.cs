namespace Kestrin.Realtime.Hosting;

/// <summary>A start that cannot go on because of one setting: the program logs one line naming it and exits with <see cref="ExitCode"/>.</summary>
internal sealed class RealtimeSettingException(string setting, string problem, Exception inner = null)
    : Exception($"{setting}: {problem}", inner)
{
    /// <summary>Unknown or malformed command-line argument.</summary>
    public const int CommandLineExitCode = 2;

    /// <summary>A setting is missing or wrong; starting again will not help.</summary>
    public const int SettingsExitCode = 3;

    /// <summary>A listening port is in use or needs a privilege.</summary>
    public const int PortExitCode = 4;

    /// <summary>Redis did not answer.</summary>
    public const int ServiceExitCode = 5;

    public string Setting { get; } = setting;

    public int ExitCode { get; init; } = SettingsExitCode;
}
