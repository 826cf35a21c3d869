using Kestrin.Realtime.Shared;

namespace Kestrin.Realtime.Moderation;

/// <summary>
/// A note a chat server that shares its bans through Redis leaves in its DataFolder (the Redis address and key
/// prefix, never a password), so an admin command that would write only the folder's own files can tell it reaches no one.
/// </summary>
internal static class RunningModeration
{
    public const string FileName = "running-moderation.txt";

    /// <summary>"Redis host:port, keys kestrin:rt:".</summary>
    public static string Describe(RealtimeOptions o)
    {
        StackExchange.Redis.ConfigurationOptions r = StackExchange.Redis.ConfigurationOptions.Parse(o.RedisConnection);
        return $"Redis {string.Join(",", r.EndPoints.Select(e => e is System.Net.DnsEndPoint d ? $"{d.Host}:{d.Port}" : e.ToString()))}, keys {o.RedisKeyPrefix}";
    }

    /// <summary>Written by a chat server on Redis once it listens; removed by one on files, whose bans are the folder's own.</summary>
    public static void Write(RealtimeOptions o)
    {
        string note = Path.Combine(o.DataFolder, FileName);
        Directory.CreateDirectory(o.DataFolder);
        if (string.IsNullOrWhiteSpace(o.RedisConnection)) File.Delete(note);
        else File.WriteAllText(note, Describe(o) + "\n");
    }

    /// <summary>Why an admin command without Redis would not reach the running chat servers (they share Redis), or null.</summary>
    public static string FilesWhereServersUseRedis(RealtimeOptions o)
    {
        string note = Path.Combine(o.DataFolder, FileName);
        if (!File.Exists(note)) return null;
        return $"The chat servers that last started with DataFolder {o.DataFolder} keep their bans in {File.ReadAllText(note).Trim()}; " +
               $"this command has no RedisConnection and would write only the files there. {Where()}";
    }

    /// <summary>A warning when no server is registered in the command's Redis under its prefix (another Redis or prefix?), or null.</summary>
    public static string NoServerRegistered(RealtimeOptions o, RealtimeRedis redis)
    {
        // Every load balancer on Redis lists the servers there.
        if (redis.Db.HashLength(redis.Key("lb:servers")) > 0) return null;
        return $"No realtime server is registered in {Describe(o)}: if your servers run, check RedisConnection and RedisKeyPrefix. {Where()}";
    }

    private static string Where() =>
        $"Give it the servers' settings (appsettings.json beside the program, the environment file {Hosting.RealtimeConfiguration.EnvironmentFilePath() ?? "/etc/kestrin/realtime.env (none read)"}, the KESTRIN_REALTIME_ variables).";
}
