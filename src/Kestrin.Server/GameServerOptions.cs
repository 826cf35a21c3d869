namespace Kestrin.Server;

/// <summary>Settings of the game server and the coupon server (bound from the "Kestrin" configuration section when run standalone).</summary>
public sealed class GameServerOptions
{
    /// <summary>The default of <see cref="RealtimeTicketSecret"/>; an operator sets their own.</summary>
    public const string DevelopmentRealtimeTicketSecret = "kestrin-dev-realtime-secret-change-me";

    /// <summary>
    /// Redis (a StackExchange.Redis configuration string such as "127.0.0.1:6379"): set it, with PostgreSQL as the store, to run
    /// several server processes for the same players; they share the standings, the login failure counters and locks, and the
    /// verified-credential cache there. Null or empty keeps all of that in this one process.
    /// </summary>
    public string RedisConnection { get; set; }

    /// <summary>Start of every Redis key this server uses, so several games (or test runs) can share one Redis.</summary>
    public string RedisKeyPrefix { get; set; } = "kestrin:";

    /// <summary>Folder of the SQLite database file ("kestrin.db"); created when missing.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>PostgreSQL connection string; null or empty keeps the SQLite store in <see cref="DataFolder"/>.</summary>
    public string PostgresConnectionString { get; set; }

    /// <summary>Address the server listens on ("http://host:port" or "https://host:port"; port 0 picks a free one).</summary>
    public string ListenUrl { get; set; } = "http://127.0.0.1:0";

    /// <summary>Path under which the game requests are served ("/game/" gives ".../game/getDate").</summary>
    public string BasePath { get; set; } = "/game/";

    /// <summary>Path under which the coupon check is served ("/coupon/" gives ".../coupon/checkCouponNumber").</summary>
    public string CouponBasePath { get; set; } = "/coupon/";

    /// <summary>Time zone of the server date and the daily resets (an IANA or Windows id); null or empty uses the machine's zone.</summary>
    public string TimeZoneId { get; set; }

    /// <summary>Number of players in the top list.</summary>
    public int TopListSize { get; set; } = 50;

    /// <summary>Key of the realtime tickets shared with the realtime servers.</summary>
    public string RealtimeTicketSecret { get; set; } = DevelopmentRealtimeTicketSecret;

    /// <summary>How long a realtime ticket stays valid, in seconds.</summary>
    public int RealtimeTicketLifetimeSeconds { get; set; } = 300;

    /// <summary>PBKDF2-HMAC-SHA256 iterations for new password hashes.</summary>
    public int PasswordHashIterations { get; set; } = 600_000;

    /// <summary>How long a verified credential is trusted without hashing it again, in seconds.</summary>
    public int CredentialCacheSeconds { get; set; } = 600;

    /// <summary>Failed logins of one account that lock its logins.</summary>
    public int AccountFailureLimit { get; set; } = 5;

    /// <summary>How long an account's logins stay locked, in seconds.</summary>
    public int AccountLockSeconds { get; set; } = 60;

    /// <summary>
    /// Addresses of the reverse proxies whose X-Forwarded-For names the player's address (comma-separated IP addresses;
    /// loopback by default, for a proxy on the same machine; empty trusts none). Login and registration limits count per
    /// player address, so behind a proxy they would otherwise count every player as one.
    /// </summary>
    public string TrustedProxies { get; set; } = "127.0.0.1,::1";

    /// <summary>Failed logins or registrations from one network address that lock that address.</summary>
    public int AddressFailureLimit { get; set; } = 10;

    /// <summary>How long an address stays locked, in seconds.</summary>
    public int AddressLockSeconds { get; set; } = 600;

    /// <summary>Largest accepted backup text, in characters.</summary>
    public int MaxBackupLength { get; set; } = 1024 * 1024;

    /// <summary>Largest accepted request body, in bytes (room for a percent-encoded backup).</summary>
    public long MaxRequestBodyBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>Uploads kept per account for roll-backs.</summary>
    public int BackupsKept { get; set; } = 5;

    /// <summary>Days a daily reward mail stays in the mailbox.</summary>
    public int DailyRewardMailDays { get; set; } = 7;

    /// <summary>Most mails listed at once.</summary>
    public int MailListLimit { get; set; } = 100;

    /// <summary>Certificate file for HTTPS (PKCS#12 or PEM); required when <see cref="ListenUrl"/> is https.</summary>
    public string CertificatePath { get; set; }

    /// <summary>Password of a PKCS#12 certificate file.</summary>
    public string CertificatePassword { get; set; }

    /// <summary>Private key file of a PEM certificate (when not inside <see cref="CertificatePath"/>).</summary>
    public string CertificateKeyPath { get; set; }

    /// <summary>Allows plain HTTP on a non-loopback address (only behind a TLS-terminating proxy).</summary>
    public bool AllowInsecureHttp { get; set; }

    /// <summary>
    /// Address of the management listener, which alone serves the metrics, "/healthz" and "/livez" (an IP address or localhost;
    /// loopback by default, so monitoring reaches it on the machine or through a tunnel, and players never).
    /// </summary>
    public string ManagementAddress { get; set; } = "127.0.0.1";

    /// <summary>Port of the management listener (0 picks a free one); it must differ from the game's port.</summary>
    public int ManagementPort { get; set; }

    /// <summary>Path of the Prometheus metrics on the management listener (requests and latency per kind, store latency, standings size, lock-outs); empty serves none.</summary>
    public string MetricsPath { get; set; } = "/metrics";

    /// <summary>How long "/healthz" waits for the store before it reports it unavailable, in seconds.</summary>
    public int HealthCheckTimeoutSeconds { get; set; } = 3;

    /// <summary>Serves the operators' console ("/console/") on the management listener.</summary>
    public bool ConsoleEnabled { get; set; } = true;

    /// <summary>The realtime servers' data folder, where their bans and chat reports live when they share no Redis (the console moderates there).</summary>
    public string RealtimeDataFolder { get; set; } = "realtime-data";

    /// <summary>The realtime servers' Redis (their RedisConnection), where bans and reports live when they share one; null or empty uses <see cref="RealtimeDataFolder"/>.</summary>
    public string RealtimeRedisConnection { get; set; }

    /// <summary>The realtime servers' RedisKeyPrefix.</summary>
    public string RealtimeRedisKeyPrefix { get; set; } = "kestrin:rt:";

    /// <summary>The realtime servers' management listeners the status page shows ("NAME=http://host:port", comma-separated).</summary>
    public string RealtimeManagementUrls { get; set; }

    /// <summary>How often the console samples the realtime servers and tells the other game-server processes its figures, in seconds.</summary>
    public int ConsoleStatusSampleSeconds { get; set; } = 30;

    /// <summary>Failed console sign-ins of one operator that lock its sign-ins.</summary>
    public int ConsoleSignInFailureLimit { get; set; } = 5;

    /// <summary>How long an operator's sign-ins stay locked, in seconds (an admin can lift the lock sooner).</summary>
    public int ConsoleLockSeconds { get; set; } = 900;

    /// <summary>Minutes without a page that end a console session.</summary>
    public int ConsoleSessionIdleMinutes { get; set; } = 30;

    /// <summary>Hours after which a console session ends however busy it was.</summary>
    public int ConsoleSessionHours { get; set; } = 12;

    /// <summary>
    /// How best scores are trusted: <see cref="Kestrin.Server.ScoreVerification.Require"/> ranks only what a posted run
    /// recording's re-run reaches, <see cref="Kestrin.Server.ScoreVerification.Mark"/> ranks posted scores and marks those
    /// without a verified recording, <see cref="Kestrin.Server.ScoreVerification.Off"/> trusts posted scores.
    /// </summary>
    public ScoreVerification ScoreVerification { get; set; } = ScoreVerification.Require;

    /// <summary>Recordings waiting for a re-run at most; a posting beyond it is refused with 503 (try again later).</summary>
    public int RunVerificationQueueLength { get; set; } = 64;

    /// <summary>Threads that re-run recordings (each re-run takes one core for well under a millisecond).</summary>
    public int RunVerificationThreads { get; set; } = 1;

    /// <summary>How long a run ticket may be used for a posting, in seconds (the best is posted when the ranking is next opened).</summary>
    public int RunTicketLifetimeSeconds { get; set; } = 30 * 24 * 3600;

    /// <summary>Test hook: runs on the verification thread before each re-run (a test holds the thread with it).</summary>
    internal Action BeforeRunVerification { get; set; }

    /// <summary>Source of the current time (tests replace it).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Adds log providers to an embedded server (it logs nothing otherwise).</summary>
    public Action<ILoggingBuilder> ConfigureLogging { get; set; }
}
