namespace Kestrin.Server.Hosting;

/// <summary>Reads the settings of a standalone server: appsettings.json, then KESTRIN__… environment variables, then --Kestrin:Key=value arguments.</summary>
internal static class StandaloneSettings
{
    /// <summary>The configuration section holding <see cref="GameServerOptions"/>.</summary>
    public const string Section = "Kestrin";

    /// <summary>Binds the "Kestrin" section; a relative DataFolder is taken from the current directory.</summary>
    public static GameServerOptions Bind(IConfiguration configuration)
    {
        GameServerOptions options = new();
        configuration.GetSection(Section).Bind(options);
        options.DataFolder = Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataFolder) ? "data" : options.DataFolder);
        return options;
    }

    /// <summary>The same sources as the server, for the admin command line.</summary>
    public static GameServerOptions Load(string[] configArgs)
    {
        IConfiguration configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(configArgs)
            .Build();
        return Bind(configuration);
    }
}
