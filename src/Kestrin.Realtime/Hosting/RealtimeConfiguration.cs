using Microsoft.Extensions.Configuration;

namespace Kestrin.Realtime.Hosting;

/// <summary>
/// Reads <see cref="RealtimeOptions"/> from appsettings.json beside the program, the operator's environment file,
/// KESTRIN_REALTIME_* environment variables and "--Name value" arguments, later ones winning: the servers and the admin
/// command alike, wherever they were started from.
/// </summary>
internal static class RealtimeConfiguration
{
    public const string EnvironmentPrefix = "KESTRIN_REALTIME_";

    /// <summary>Names the environment file to read instead of the default one.</summary>
    public const string EnvironmentFileVariable = "KESTRIN_ENV_FILE";

    /// <summary>Where the shipped systemd units' settings live.</summary>
    public const string DefaultEnvironmentFile = "/etc/kestrin/realtime.env";

    /// <summary>The environment file in force: the one <see cref="EnvironmentFileVariable"/> names, else the default when it exists.</summary>
    public static string EnvironmentFilePath()
    {
        string named = Environment.GetEnvironmentVariable(EnvironmentFileVariable);
        if (!string.IsNullOrWhiteSpace(named))
            return File.Exists(named) ? Path.GetFullPath(named) : throw new InvalidOperationException($"{EnvironmentFileVariable} names {named}, which does not exist.");
        return OperatingSystem.IsLinux() && File.Exists(DefaultEnvironmentFile) ? DefaultEnvironmentFile : null;
    }

    /// <summary>The settings of a standalone process (the servers and the admin command line alike).</summary>
    public static RealtimeOptions Load(string[] settingArgs)
    {
        var config = new ConfigurationManager();
        AddSources(config, settingArgs);
        return BindStandalone(config);
    }

    /// <summary>Adds the sources in their order of precedence.</summary>
    public static void AddSources(IConfigurationBuilder config, string[] settingArgs)
    {
        config.Sources.Clear();
        config.SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json", optional: true);
        string file = EnvironmentFilePath();
        if (file != null)
            config.AddInMemoryCollection(EnvironmentFile.Read(file)
                .Where(kv => kv.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                .Select(kv => KeyValuePair.Create(kv.Key[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), kv.Value)));
        config.AddEnvironmentVariables(EnvironmentPrefix).AddCommandLine(settingArgs);
    }

    /// <summary>Binds the options; lists given in the settings replace the defaults instead of adding to them.</summary>
    public static RealtimeOptions Bind(IConfiguration config)
    {
        var options = new RealtimeOptions();
        if (config.GetSection(nameof(RealtimeOptions.BossSkillSeconds)).Exists()) options.BossSkillSeconds = [];
        config.Bind(options, o => o.ErrorOnUnknownConfiguration = false);
        return options;
    }

    /// <summary>The standalone settings: as <see cref="Bind"/>, with a relative DataFolder taken from the program's folder.</summary>
    public static RealtimeOptions BindStandalone(IConfiguration config)
    {
        RealtimeOptions options = Bind(config);
        options.DataFolder = Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataFolder) ? "realtime-data" : options.DataFolder, AppContext.BaseDirectory);
        return options;
    }
}
