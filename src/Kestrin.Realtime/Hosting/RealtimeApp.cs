using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Kestrin.Realtime.Hosting;

/// <summary>Builds the generic host that runs a process's realtime servers, standalone or inside the game.</summary>
internal static class RealtimeApp
{
    /// <summary>
    /// A standalone host: settings from appsettings.json, KESTRIN_REALTIME_* environment variables and "--Name value" arguments,
    /// time-stamped console logging, Ctrl+C and SIGTERM drain running raids before the process ends.
    /// </summary>
    public static IHost BuildStandalone(string role, string[] settingArgs)
    {
        HostApplicationBuilder builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings
        {
            DisableDefaults = true,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        RealtimeConfiguration.AddSources(builder.Configuration, settingArgs);
        RealtimeOptions options = RealtimeConfiguration.BindStandalone(builder.Configuration);
        RealtimeRoles roles = RealtimeRoles.FromRole(role, options) ?? throw new ArgumentException($"unknown role \"{role}\"", nameof(role));
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "HH:mm:ss.fff ";
            c.UseUtcTimestamp = true;
        });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start is told by the program in one line naming the setting; the host's own report is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => level is >= LogLevel.Warning and < LogLevel.Error);
        return Build(builder, options, roles);
    }

    /// <summary>A host inside the calling process: settings only from <paramref name="options"/>, logging only where <paramref name="configureLogging"/> sends it.</summary>
    public static IHost BuildEmbedded(RealtimeOptions options, RealtimeRoles roles, Action<ILoggingBuilder> configureLogging)
    {
        HostApplicationBuilder builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        configureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        return Build(builder, options, roles);
    }

    private static IHost Build(HostApplicationBuilder builder, RealtimeOptions options, RealtimeRoles roles)
    {
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IOptions<RealtimeOptions>>(Options.Create(options));
        builder.Services.AddSingleton(roles);
        builder.Services.AddSingleton<RealtimeMetrics>();
        builder.Services.AddSingleton<RealtimeServers>();
        builder.Services.AddHostedService<RealtimeService>();
        builder.Services.AddSingleton<ManagementService>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ManagementService>());
        // Stopping waits for running raids, then a little for the rest.
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = RealtimeServers.DrainLimit(options) + TimeSpan.FromSeconds(5));
        return builder.Build();
    }
}
