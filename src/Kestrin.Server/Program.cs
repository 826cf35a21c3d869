using Kestrin.Server;
using Kestrin.Server.Admin;
using Kestrin.Server.Hosting;

if (args.Length > 0 && args[0] == "admin")
    return await AdminCommandLine.RunAsync(args[1..], Console.Out, Console.Error);

WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
{
    Args = args,
    ContentRootPath = AppContext.BaseDirectory,
});
StandaloneLogging.Configure(builder.Logging);
GameServerOptions options = StandaloneSettings.Bind(builder.Configuration);
await using GameServerHost host = await GameServerHost.StartAsync(options, builder, CancellationToken.None);
Console.WriteLine($"Game server:   {host.BaseAddress}");
Console.WriteLine($"Coupon server: {host.CouponBaseAddress}");
Console.WriteLine($"Management:    {host.ManagementAddress}");
await host.WaitForShutdownAsync();
return 0;
