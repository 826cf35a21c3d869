using Kestrin.Realtime.Hosting;

namespace Kestrin.Server.Hosting;

/// <summary>
/// Reads the settings of a standalone server and of its admin command alike: appsettings.json beside the program, then the
/// operator's environment file, then Kestrin__… environment variables, then --Kestrin:Key=value arguments.
/// </summary>
internal static class StandaloneSettings
{
    /// <summary>The configuration section holding <see cref="GameServerOptions"/>.</summary>
    public const string Section = "Kestrin";

    /// <summary>Names the environment file to read instead of the default one.</summary>
    public const string EnvironmentFileVariable = "KESTRIN_ENV_FILE";

    /// <summary>Where the shipped systemd unit's settings live.</summary>
    public const string DefaultEnvironmentFile = "/etc/kestrin/game-server.env";

    /// <summary>The environment file in force: the one <see cref="EnvironmentFileVariable"/> names, else the default when it exists.</summary>
    public static string EnvironmentFilePath()
    {
        string named = Environment.GetEnvironmentVariable(EnvironmentFileVariable);
        if (!string.IsNullOrWhiteSpace(named))
            return File.Exists(named) ? Path.GetFullPath(named) : throw new InvalidOperationException($"{EnvironmentFileVariable} names {named}, which does not exist.");
        return OperatingSystem.IsLinux() && File.Exists(DefaultEnvironmentFile) ? DefaultEnvironmentFile : null;
    }

    /// <summary>Replaces the sources of <paramref name="configuration"/> with the server's, in their order of precedence.</summary>
    public static void AddSources(IConfigurationBuilder configuration, string[] configArgs)
    {
        configuration.Sources.Clear();
        configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true);
        string file = EnvironmentFilePath();
        if (file is not null)
        {
            Dictionary<string, string> values = EnvironmentFile.Read(file);
            configuration.AddInMemoryCollection(values.Select(kv => KeyValuePair.Create(kv.Key.Replace("__", ":", StringComparison.Ordinal), kv.Value)));
        }
        configuration.AddEnvironmentVariables().AddCommandLine(configArgs);
    }

    /// <summary>Binds the "Kestrin" section; a relative DataFolder or RealtimeDataFolder is taken from the program's folder, wherever it was started.</summary>
    public static GameServerOptions Bind(IConfiguration configuration)
    {
        GameServerOptions options = new();
        configuration.GetSection(Section).Bind(options);
        options.DataFolder = Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataFolder) ? "data" : options.DataFolder, AppContext.BaseDirectory);
        // The realtime servers' folder too: the console's report queue must not depend on where the server was started.
        if (!string.IsNullOrWhiteSpace(options.RealtimeDataFolder))
            options.RealtimeDataFolder = Path.GetFullPath(options.RealtimeDataFolder, AppContext.BaseDirectory);
        return options;
    }

    /// <summary>The same sources as the server, for the admin command line.</summary>
    public static GameServerOptions Load(string[] configArgs)
    {
        ConfigurationManager configuration = new();
        AddSources(configuration, configArgs);
        return Bind(configuration);
    }
}
