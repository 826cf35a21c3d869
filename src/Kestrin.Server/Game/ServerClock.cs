namespace Kestrin.Server.Game;

/// <summary>The server's date (yyyymmdd in the configured time zone) and time.</summary>
public sealed class ServerClock
{
    private readonly TimeProvider time;

    /// <summary>Counts days in <paramref name="timeZoneId"/> (the machine's zone when empty).</summary>
    public ServerClock(TimeProvider time, string timeZoneId)
    {
        this.time = time ?? TimeProvider.System;
        Zone = string.IsNullOrWhiteSpace(timeZoneId) ? TimeZoneInfo.Local : TimeZoneInfo.FindSystemTimeZoneById(timeZoneId);
    }

    /// <summary>The time zone of the server date.</summary>
    public TimeZoneInfo Zone { get; }

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Today as yyyymmdd.</summary>
    public int Today => ToDay(time.GetUtcNow());

    /// <summary>The day of <paramref name="moment"/> as yyyymmdd.</summary>
    public int ToDay(DateTimeOffset moment)
    {
        DateTime local = TimeZoneInfo.ConvertTime(moment, Zone).DateTime;
        return local.Year * 10000 + local.Month * 100 + local.Day;
    }

    /// <summary>The yyyymmdd <paramref name="days"/> after <paramref name="day"/>.</summary>
    public static int AddDays(int day, int days)
    {
        DateTime d = new DateTime(day / 10000, day / 100 % 100, day % 100).AddDays(days);
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    /// <summary>True for a real calendar date written yyyymmdd.</summary>
    public static bool IsDay(int day)
    {
        int y = day / 10000, m = day / 100 % 100, d = day % 100;
        return y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m);
    }
}
