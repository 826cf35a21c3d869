using Microsoft.Extensions.Configuration;

namespace Kestrin.Realtime.Hosting;

/// <summary>Reads <see cref="RealtimeOptions"/> from appsettings.json, KESTRIN_REALTIME_* environment variables and "--Name value" arguments, later ones winning.</summary>
internal static class RealtimeConfiguration
{
    public const string EnvironmentPrefix = "KESTRIN_REALTIME_";

    /// <summary>The settings of a standalone process (the servers and the admin command line alike).</summary>
    public static RealtimeOptions Load(string[] settingArgs)
    {
        var config = new ConfigurationManager();
        AddSources(config, settingArgs);
        return Bind(config);
    }

    /// <summary>Adds the sources in their order of precedence.</summary>
    public static void AddSources(IConfigurationBuilder config, string[] settingArgs)
    {
        config.Sources.Clear();
        config.SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(settingArgs);
    }

    /// <summary>Binds the options; lists given in the settings replace the defaults instead of adding to them.</summary>
    public static RealtimeOptions Bind(IConfiguration config)
    {
        var options = new RealtimeOptions();
        if (config.GetSection(nameof(RealtimeOptions.BossSkillSeconds)).Exists()) options.BossSkillSeconds = [];
        config.Bind(options, o => o.ErrorOnUnknownConfiguration = false);
        return options;
    }
}
