namespace Kestrin.Server.Hosting;

/// <summary>The log of a standalone server: one line per entry, each starting with its UTC date and time, as the realtime servers write theirs.</summary>
internal static class StandaloneLogging
{
    public static void Configure(ILoggingBuilder logging)
    {
        logging.ClearProviders();
        logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
            c.UseUtcTimestamp = true;
        });
    }
}
