using System.Globalization;

namespace Kestrin.Game.Save;

/// <summary>When a record was saved, as the player reads it.</summary>
public static class SaveTime
{
    /// <summary>The hour for today, the date and hour before today, a dash when unknown; in the player's time zone.</summary>
    public static string Shown(DateTimeOffset? saved, DateTimeOffset now)
    {
        if (saved is not { } at) return "-";
        var local = at.ToLocalTime();
        return local.Date == now.ToLocalTime().Date
            ? local.ToString("HH:mm", CultureInfo.InvariantCulture)
            : local.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }
}
