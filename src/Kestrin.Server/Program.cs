using Kestrin.Server;
using Kestrin.Server.Admin;
using Kestrin.Server.Hosting;

if (args.Length > 0 && args[0] == "admin")
    return await AdminCommandLine.RunAsync(args[1..], Console.Out, Console.Error);
if (args.Length > 0 && args[0] is "--help" or "-h" or "-?" or "help")
{
    Console.WriteLine(ProgramInfo.Usage);
    return 0;
}
if (args.Length > 0 && args[0] == "--version")
{
    Console.WriteLine(ProgramInfo.Describe());
    return 0;
}
if (ProgramInfo.StrayArgument(args) is string stray)
{
    Console.Error.WriteLine($"Kestrin.Server: unknown argument \"{stray}\" (settings are --Kestrin:Name=value; see --help)");
    return StartupFailure.CommandLine;
}

GameServerOptions options = null;
bool started = false;
try
{
    WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
    {
        Args = args,
        ContentRootPath = AppContext.BaseDirectory,
    });
    StandaloneSettings.AddSources(builder.Configuration, args);
    StandaloneLogging.Configure(builder.Logging);
    // A start that fails is told below in one line; the host's own report of it is a stack trace.
    builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => level >= LogLevel.Warning && (level < LogLevel.Error || Volatile.Read(ref started)));
    options = StandaloneSettings.Bind(builder.Configuration);
    await using GameServerHost host = await GameServerHost.StartAsync(options, builder, CancellationToken.None);
    started = true;
    if (!RunningStore.Write(options))
        Console.Error.WriteLine($"Kestrin.Server: DataFolder {options.DataFolder} cannot be written: the admin command cannot check it uses this server's store.");
    Console.WriteLine($"Game server:   {host.BaseAddress}");
    Console.WriteLine($"Coupon server: {host.CouponBaseAddress}");
    Console.WriteLine($"Management:    {host.ManagementAddress}");
    await host.WaitForShutdownAsync();
    return 0;
}
catch (Exception e)
{
    // One line a service manager's log shows as it is, and an exit code that says what kind of fault it was.
    (int code, string line) = StartupFailure.Describe(e, options);
    Console.Error.WriteLine(started ? $"Kestrin.Server: stopped on an error: {e}" : $"Kestrin.Server: cannot start: {line}");
    return started ? StartupFailure.Other : code;
}
