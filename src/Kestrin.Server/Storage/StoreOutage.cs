using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kestrin.Server.Storage;

/// <summary>
/// Tells an operator plainly when the store is out of reach: one log line when the first request meets the outage, one when
/// the store answers again, with how long it lasted and how many requests were answered 503 meanwhile; nothing in between.
/// </summary>
public sealed class StoreOutage
{
    private readonly ILogger log;
    private readonly string storeName;
    private readonly object gate = new();
    private long startedAt;
    private long refused;
    private volatile bool down;

    public StoreOutage(ILogger log, string storeName)
    {
        this.log = log;
        this.storeName = storeName;
    }

    /// <summary>True while the store is known to be out of reach.</summary>
    public bool IsDown => down;

    /// <summary>Requests answered 503 in the current outage (or the last one).</summary>
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>
    /// True when <paramref name="e"/> says the store could not be reached or stopped answering (a connection refused or broken, a
    /// time-out, a server shutting down), as opposed to a fault in what was asked of it.
    /// </summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        NpgsqlException n => n.IsTransient || n.InnerException is System.Net.Sockets.SocketException or IOException or TimeoutException,
        // Busy or locked beyond the wait, or the file cannot be opened.
        SqliteException s => s.SqliteErrorCode is 5 or 6 or 14,
        TimeoutException => true,
        _ => false,
    };

    /// <summary>One request was answered 503 because of <paramref name="e"/>; the first of an outage is logged.</summary>
    public void RequestRefused(Exception e)
    {
        Interlocked.Increment(ref refused);
        if (down) return;
        lock (gate)
        {
            if (down) return;
            down = true;
            startedAt = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref refused, 1);
        }
        log.LogError("{Store} is unavailable ({Error}): requests that need it are answered 503 until it answers again", storeName, Describe(e));
    }

    /// <summary>A store operation succeeded: an outage, if there was one, is over.</summary>
    public void Answered()
    {
        if (!down) return;
        TimeSpan lasted;
        lock (gate)
        {
            if (!down) return;
            down = false;
            lasted = Stopwatch.GetElapsedTime(startedAt);
        }
        log.LogWarning("{Store} answers again after {Seconds:0.0} s; {Count} requests were answered 503 meanwhile", storeName, lasted.TotalSeconds, Refused);
    }

    private static string Describe(Exception e)
    {
        string text = e.GetType().Name + ": " + e.Message;
        if (e.InnerException is { } inner) text += " (" + inner.GetType().Name + ": " + inner.Message + ")";
        return text;
    }
}
