using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrin.Realtime.Shared;
using StackExchange.Redis;

namespace Kestrin.Realtime.Moderation;

/// <summary>
/// Bans and reports in Redis, shared by every chat server: a set of banned ids, a list of reports, and a channel that tells
/// every server of a ban the moment it is made. Each server keeps a copy of the set, so the check on connect costs nothing,
/// and re-reads it on the reload schedule in case it missed a message.
/// </summary>
public sealed class RedisModerationStore : IModerationStore
{
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly RealtimeRedis _redis;
    private readonly RedisKey _bansKey, _reportsKey;
    private readonly RedisChannel _changes;
    private readonly object _gate = new();
    private HashSet<string> _bans = new(StringComparer.Ordinal);

    /// <summary>Opens the store; <paramref name="listen"/> subscribes to ban changes (servers do, the admin command line does not).</summary>
    public RedisModerationStore(RealtimeRedis redis, bool listen)
    {
        _redis = redis;
        _bansKey = redis.Key("bans");
        _reportsKey = redis.Key("reports");
        _changes = redis.Channel("bans:changed");
        if (listen)
            redis.Bus.Subscribe(_changes).OnMessage(m =>
            {
                string text = m.Message.ToString();
                int bar = text.IndexOf('|');
                if (bar <= 0) return;
                string id = text[(bar + 1)..];
                lock (_gate)
                {
                    if (text.StartsWith("ban|", StringComparison.Ordinal)) _bans.Add(id);
                    else _bans.Remove(id);
                }
                Changed?.Invoke();
            });
        Reload();
    }

    public event Action Changed;

    public bool IsBanned(string userId)
    {
        lock (_gate) return userId != null && _bans.Contains(userId);
    }

    public List<string> Bans()
    {
        List<string> list = _redis.Db.SetMembers(_bansKey).Select(v => v.ToString()).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public bool Ban(string userId)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        bool added = _redis.Db.SetAdd(_bansKey, userId);
        _redis.Bus.Publish(_changes, "ban|" + userId);
        return added;
    }

    public bool Unban(string userId)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        bool removed = _redis.Db.SetRemove(_bansKey, userId);
        _redis.Bus.Publish(_changes, "unban|" + userId);
        return removed;
    }

    public void AddReport(ChatReport report) =>
        _redis.Db.ListRightPush(_reportsKey, JsonSerializer.Serialize(report, Json), flags: CommandFlags.FireAndForget);

    public List<ChatReport> Reports()
    {
        var result = new List<ChatReport>();
        foreach (RedisValue v in _redis.Db.ListRange(_reportsKey))
        {
            try
            {
                ChatReport r = JsonSerializer.Deserialize<ChatReport>(v.ToString(), Json);
                if (r != null) result.Add(r);
            }
            catch (JsonException) { }
        }
        return result;
    }

    public int RemoveReports(Func<ChatReport, bool> resolved)
    {
        int removed = 0;
        foreach (RedisValue v in _redis.Db.ListRange(_reportsKey))
        {
            ChatReport r;
            try { r = JsonSerializer.Deserialize<ChatReport>(v.ToString(), Json); }
            catch (JsonException) { continue; }
            // The stored text itself is removed, so a report added meanwhile by another server stays.
            if (r != null && resolved(r)) removed += (int)_redis.Db.ListRemove(_reportsKey, v, 1);
        }
        return removed;
    }

    public bool Reload()
    {
        var loaded = new HashSet<string>(_redis.Db.SetMembers(_bansKey).Select(v => v.ToString()), StringComparer.Ordinal);
        lock (_gate)
        {
            if (loaded.SetEquals(_bans)) return false;
            _bans = loaded;
            return true;
        }
    }

    public void Probe() => _redis.Db.Ping();
}
