using Microsoft.Extensions.Configuration;

namespace Kestrin.Realtime.Hosting;

/// <summary>Reads <see cref="RealtimeOptions"/> from appsettings.json, KESTRIN_REALTIME_* environment variables and "--Name value" arguments, later ones winning.</summary>
internal static class RealtimeConfiguration
{
    public const string EnvironmentPrefix = "KESTRIN_REALTIME_";

    public static RealtimeOptions Load(string[] settingArgs)
    {
        IConfigurationRoot config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(settingArgs)
            .Build();
        var options = new RealtimeOptions();
        // Lists given in the settings replace the defaults instead of adding to them.
        if (config.GetSection(nameof(RealtimeOptions.BossSkillSeconds)).Exists()) options.BossSkillSeconds = [];
        config.Bind(options, o => o.ErrorOnUnknownConfiguration = false);
        return options;
    }
}
