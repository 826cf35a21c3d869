using System.Globalization;

// The yardstick of the getDate comparison: the smallest ASP.NET Core program that answers the same request with the same
// reply, in a process of its own, as a user would compare the game server against.
//   dotnet Kestrin.BareServer.dll            (listens on ASPNETCORE_URLS, default http://127.0.0.1:0; prints "Bare server: URL")
WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
builder.WebHost.UseUrls(Environment.GetEnvironmentVariable("ASPNETCORE_URLS") ?? "http://127.0.0.1:0");
WebApplication app = builder.Build();
app.MapGet("/game/getDate", () => Results.Text(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), "text/plain; charset=utf-8"));
await app.StartAsync();
Console.WriteLine("Bare server: " + app.Urls.First().TrimEnd('/') + "/game/");
await app.WaitForShutdownAsync();
