using System.Globalization;
using Kestrin.Server.Hosting;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;
using Kestrin.Server.Shared;
using Microsoft.AspNetCore.Http.Features;
using StackExchange.Redis;

namespace Kestrin.Server.Game;

/// <summary>The game server's requests and the coupon check, as plain-text and JSON replies.</summary>
internal static class GameEndpoints
{
    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";
    /// <summary>
    /// Both methods are accepted because Param finds values in the query string as well as in a
    /// posted form; UploadSave narrows this to POST itself.
    /// </summary>
    private static readonly string[] Methods = ["GET", "POST"];

    /// <summary>Maps every request under the configured base paths.</summary>
    public static void Map(WebApplication app, ServerServices s)
    {
        string game = Trim(s.Options.BasePath);
        string coupon = Trim(s.Options.CouponBasePath);

        void Game(string name, Func<HttpContext, ServerServices, Task> handler) =>
            app.MapMethods(game + "/" + name, Methods, ctx => s.Metrics.TimeRequestAsync(ctx, name, () => Run(ctx, s, handler, true)));

        Game("login", Login);
        Game("register", Register);
        Game("uploadSavePostSecure", UploadSave);
        Game("getSave", GetSave);
        Game("postScoreSecure", (ctx, sv) => PostScore(ctx, sv, false));
        Game("postTopScoreSecure", (ctx, sv) => PostScore(ctx, sv, true));
        Game("getTopRanking", GetTopRanking);
        Game("getRanking", GetRanking);
        Game("getRankerData", GetRankerData);
        Game("getMyPostBox", GetMyPostBox);
        Game("getItemFromMailBox", TakeMail);
        Game("getdailyreward", GetDailyReward);
        Game("getDate", GetDate);
        Game("getRealtimeTicket", GetRealtimeTicket);
        Game("getRunTicket", GetRunTicket);
        Game("postRunRecording", PostRunRecording);
        Game("getRunRecording", GetRunRecording);

        app.MapMethods(coupon + "/checkCouponNumber", Methods, ctx => s.Metrics.TimeRequestAsync(ctx, "checkCouponNumber", () => Run(ctx, s, CheckCoupon, false)));
    }

    /// <summary>
    /// Gives a base path with a leading slash and no trailing one: "game/" becomes "/game", while
    /// null, blanks and "/" all become "".
    /// </summary>
    private static string Trim(string path)
    {
        path = string.IsNullOrWhiteSpace(path) ? "" : path.Trim();
        if (path.Length > 0 && path[0] != '/') path = "/" + path;
        return path.TrimEnd('/');
    }

    private static async Task Run(HttpContext ctx, ServerServices s, Func<HttpContext, ServerServices, Task> handler, bool gameDay)
    {
        try
        {
            if (gameDay) await s.Ranking.EnsureDayAsync(ctx.RequestAborted);
            await handler(ctx, s);
            // While Redis is known to be away, a request that went through asks whether it is back (no cost otherwise).
            if (s.RedisOutage.IsDown && s.Redis is not null) _ = ProbeRedisAsync(s);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            await Reply(ctx, "-1", e.StatusCode);
        }
        catch (InvalidDataException e) when (!ctx.Response.HasStarted)
        {
            // Form limits (too many or too long values) are 413; a form that does not parse is 400.
            await Reply(ctx, "-1", MalformedRequests.StatusOf(e));
        }
        catch (Exception e) when (e is RedisException or RedisTimeoutException or StandingsUnavailableException or LoginStateUnavailableException && !ctx.Response.HasStarted)
        {
            // The shared state is out of reach: refuse rather than answer without the lock check or with a wrong rank. An outage
            // is said once when it starts and once when it ends; a rebuild after it says so itself.
            if (e is RedisException or RedisTimeoutException) s.RedisOutage.RequestRefused(e);
            await Reply(ctx, "-1", StatusCodes.Status503ServiceUnavailable);
        }
        catch (Exception e) when (StoreOutage.IsUnavailable(e) && !ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
        {
            // The store is out of reach: said once when it starts and once when it ends, not once per request.
            s.Outage.RequestRefused(e);
            await Reply(ctx, "-1", StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task ProbeRedisAsync(ServerServices s)
    {
        try
        {
            await s.Redis.PingAsync();
            s.RedisOutage.Answered();
        }
        catch (Exception e) when (e is RedisException or RedisTimeoutException) { }
    }

    internal static Task Reply(HttpContext ctx, string text, int status = StatusCodes.Status200OK, string type = TextType)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        // With its length known the reply goes out in one piece, without chunk framing.
        byte[] body = System.Text.Encoding.UTF8.GetBytes(text);
        ctx.Response.ContentLength = body.Length;
        return ctx.Response.Body.WriteAsync(body).AsTask();
    }

    private static Task Bad(HttpContext ctx, string text = "-1") => Reply(ctx, text, StatusCodes.Status400BadRequest);

    /// <summary>A parameter from the query string, or from a form body.</summary>
    private static async Task<string> Param(HttpContext ctx, string name)
    {
        // The query string wins over the form. A name without a value gives an empty string, which
        // counts as present; only a missing name goes on to the form. A repeated name arrives as
        // its values joined by commas.
        string v = ctx.Request.Query[name];
        if (v is not null) return v;
        // ReadFormAsync throws for a body that is not a form, so the content type is tested first.
        // The parsed form is kept with the request, so asking for several parameters reads the
        // body once.
        if (HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.HasFormContentType)
        {
            IFormCollection form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            return form[name];
        }
        return null;
    }

    /// <summary>
    /// A parameter that can only hold a number or Base64: clients that insert such values without escaping send "+" as it is,
    /// which form decoding turns into a space, and neither form ever holds a space, so a space is read back as "+".
    /// </summary>
    private static async Task<string> LiteralParam(HttpContext ctx, string name) => (await Param(ctx, name))?.Replace(' ', '+');

    private static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Checks the credential for the account the request names; writes the refusal itself.</summary>
    private static async Task<string> AuthorizedId(HttpContext ctx, ServerServices s)
    {
        // The length is checked before the gate is asked, so an oversized id costs no lookup. This
        // case gives status 400, while a failed credential below gives "-1" with the default
        // status.
        string id = await Param(ctx, "id");
        if (id is null || id.Length > 64)
        {
            await Bad(ctx);
            return null;
        }
        LoginOutcome outcome = await s.Gate.AuthorizeAsync(ctx.Request.Headers.Authorization, id, Address(ctx), ctx.RequestAborted);
        if (outcome == LoginOutcome.Accepted) return id;
        // Lockouts are counted here and in Login, so both ways of presenting a password feed the
        // same metric.
        if (outcome == LoginOutcome.Locked) s.Metrics.LockedOut.Inc();
        ctx.Response.Headers.WWWAuthenticate = "Basic realm=\"kestrin\", charset=\"UTF-8\"";
        await Reply(ctx, "-1");
        return null;
    }

    /// <summary>
    /// Accepts finite scores from zero up. The 400 characters leave room for the largest double
    /// written out in full, which has 309 digits. "1e400" parses to infinity and is refused by
    /// IsFinite, as is NaN.
    /// </summary>
    private static bool TryScore(string text, out double score)
    {
        score = 0;
        return text is not null && text.Length <= 400 &&
               double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out score) && double.IsFinite(score) && score >= 0;
    }

    private static async Task Login(HttpContext ctx, ServerServices s)
    {
        string id = await Param(ctx, "id"), pw = await Param(ctx, "pw");
        // Missing or overlong values get the same reply as a wrong password, and the gate is not
        // called for them.
        if (id is null || pw is null || id.Length > 64 || pw.Length > 128)
        {
            await Reply(ctx, "-1");
            return;
        }
        LoginOutcome outcome = await s.Gate.LoginAsync(id, pw, Address(ctx), ctx.RequestAborted);
        if (outcome == LoginOutcome.Locked) s.Metrics.LockedOut.Inc();
        await Reply(ctx, outcome switch { LoginOutcome.Accepted => "1", LoginOutcome.Locked => "2", _ => "-1" });
    }

    private static async Task Register(HttpContext ctx, ServerServices s)
    {
        string id = await Param(ctx, "id"), pw = await Param(ctx, "pw");
        // Only the password's length is checked here; the gate judges the id and can return BadId,
        // which the client sees as "3". An absent value gives "0" with status 400, like the
        // default outcome below.
        if (id is null || pw is null || pw.Length > 128)
        {
            await Bad(ctx, "0");
            return;
        }
        RegisterOutcome outcome = await s.Gate.RegisterAsync(id, pw, Address(ctx), ctx.RequestAborted);
        switch (outcome)
        {
            case RegisterOutcome.Created: await Reply(ctx, "1"); break;
            case RegisterOutcome.Exists: await Reply(ctx, "-1"); break;
            case RegisterOutcome.BadId: await Reply(ctx, "3"); break;
            case RegisterOutcome.Locked: await Reply(ctx, "2"); break;
            default: await Bad(ctx, "0"); break;
        }
    }

    private static async Task UploadSave(HttpContext ctx, ServerServices s)
    {
        // The save is read from the form body only, so a request without one is refused before the
        // credential is checked.
        if (!HttpMethods.IsPost(ctx.Request.Method) || !ctx.Request.HasFormContentType)
        {
            await Bad(ctx);
            return;
        }
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        // Base64 never holds a space, so a space here is a "+" that form decoding changed, the
        // same repair LiteralParam makes. It must happen before IsBase64, which would refuse the
        // space.
        string data = ((string)(await ctx.Request.ReadFormAsync(ctx.RequestAborted))["data"])?.Replace(' ', '+');
        if (data is not null && data.Length > s.Options.MaxBackupLength)
        {
            await Reply(ctx, "-1", StatusCodes.Status413PayloadTooLarge);
            return;
        }
        // A backup that is not Base64 was mangled on the way: refuse it rather than store it (an unescaped "+" was read back above).
        if (string.IsNullOrEmpty(data) || !IsBase64(data))
        {
            await Bad(ctx);
            return;
        }
        bool saved = await s.Store.SaveBackupAsync(id, data, s.Clock.NowMs, s.Options.BackupsKept, ctx.RequestAborted);
        await Reply(ctx, saved ? "1" : "-1");
    }

    /// <summary>
    /// Checks the form without decoding, so a large save needs no second buffer. "QQ==" and "QUI="
    /// pass; "Q===" fails because its first "=" lies before the last two places, and "QQ=A" fails
    /// because a letter follows the padding. An empty string passes, so the caller tests for that
    /// first.
    /// </summary>
    private static bool IsBase64(string data)
    {
        if (data.Length % 4 != 0) return false;
        int pad = 0;
        for (int i = 0; i < data.Length; i++)
        {
            char c = data[i];
            if (c == '=')
            {
                if (i < data.Length - 2) return false;
                pad++;
            }
            else if (pad > 0 || !(char.IsAsciiLetterOrDigit(c) || c is '+' or '/')) return false;
        }
        return true;
    }

    private static async Task GetSave(HttpContext ctx, ServerServices s)
    {
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        var backup = await s.Store.GetLatestBackupRecordAsync(id, ctx.RequestAborted);
        // The upload's time lets the game show the player when the cloud record was saved.
        if (backup != null) ctx.Response.Headers.LastModified = DateTimeOffset.FromUnixTimeMilliseconds(backup.UploadedAt).ToString("R");
        await Reply(ctx, backup?.Data ?? "-1");
    }

    private static async Task PostScore(HttpContext ctx, ServerServices s, bool withLevel)
    {
        string scoreText = await LiteralParam(ctx, "score");
        string levelText = withLevel ? await Param(ctx, "level") : null;
        int level = 0;
        if (!TryScore(scoreText, out double score) ||
            (withLevel && !(int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= 0)))
        {
            await Bad(ctx);
            return;
        }
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        // Under "require" only a verified run recording raises the best; the post itself is answered as always.
        if (s.Options.ScoreVerification == ScoreVerification.Require)
        {
            await Reply(ctx, "1");
            return;
        }
        bool known = await s.Ranking.PostAsync(id, score, withLevel ? level : null, ctx.RequestAborted);
        await Reply(ctx, known ? "1" : "-1");
    }

    private static async Task GetTopRanking(HttpContext ctx, ServerServices s)
    {
        IReadOnlyList<RankingEntry> top = await s.Ranking.TopAsync(ctx.RequestAborted);
        if (top.Count == 0) await Reply(ctx, "99");
        else
        {
            IReadOnlySet<string> verified = s.Options.ScoreVerification == ScoreVerification.Mark ? await s.Store.VerifiedAmongAsync(top, ctx.RequestAborted) : null;
            await Reply(ctx, ReplyJson.TopList(top, verified), type: JsonType);
        }
    }

    private static async Task GetRanking(HttpContext ctx, ServerServices s)
    {
        // Needs no account: the percentage is worked out for the score in the request, not for a
        // stored one.
        if (!TryScore(await LiteralParam(ctx, "score"), out double score))
        {
            await Bad(ctx);
            return;
        }
        await Reply(ctx, (await s.Ranking.PercentAsync(score)).ToString(CultureInfo.InvariantCulture));
    }

    private static async Task GetRankerData(HttpContext ctx, ServerServices s)
    {
        // Run has already made this call; it is repeated here for the ranker record it returns.
        RankerRecord r = await s.Ranking.EnsureDayAsync(ctx.RequestAborted);
        if (r.UserId is null) await Reply(ctx, "99");
        else await Reply(ctx, ReplyJson.Ranker(r), type: JsonType);
    }

    private static async Task GetMyPostBox(HttpContext ctx, ServerServices s)
    {
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        // The store gets both the game day, for comparing end dates, and the exact time. The
        // number of mails is capped by MailListLimit.
        IReadOnlyList<MailRecord> mails = await s.Store.ReadMailboxAsync(id, s.Clock.Today, s.Clock.NowMs, s.Options.MailListLimit, ctx.RequestAborted);
        if (mails.Count == 0) await Reply(ctx, "99");
        else await Reply(ctx, ReplyJson.Mailbox(mails), type: JsonType);
    }

    private static async Task TakeMail(HttpContext ctx, ServerServices s)
    {
        // Digits only, so a missing, signed or overlong number is refused before the credential is
        // checked.
        if (!long.TryParse(await Param(ctx, "mail_id"), NumberStyles.None, CultureInfo.InvariantCulture, out long mailId))
        {
            await Bad(ctx);
            return;
        }
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        // The account goes along with the mail id, so the store can tie the claim to its owner.
        // The client may hand out the item only on "1".
        bool taken = await s.Store.ClaimMailAsync(id, mailId, s.Clock.Today, s.Clock.NowMs, ctx.RequestAborted);
        await Reply(ctx, taken ? "1" : "-1");
    }

    private static async Task GetDailyReward(HttpContext ctx, ServerServices s)
    {
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        // This is more than a read: on the first request of a day it advances the player's
        // progress and mails the reward, even for a GET. Null means no campaign runs today.
        string json = await s.Daily.GetAsync(id, ctx.RequestAborted);
        if (json is null) await Reply(ctx, "false");
        else await Reply(ctx, json, type: JsonType);
    }

    /// <summary>
    /// The server's day as a YYYYMMDD number, such as 20240115, open to callers without an account.
    /// </summary>
    private static Task GetDate(HttpContext ctx, ServerServices s) =>
        Reply(ctx, s.Clock.Today.ToString(CultureInfo.InvariantCulture));

    private static async Task GetRealtimeTicket(HttpContext ctx, ServerServices s)
    {
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        // The ticket is issued only after the credential for this id was accepted, since the
        // ticket then vouches for that id.
        await Reply(ctx, s.Tickets.Issue(id));
    }

    /// <summary>A signed ticket with a fresh seed for one run of this account from the state it sends (Base64 of the state's bytes).</summary>
    private static async Task GetRunTicket(HttpContext ctx, ServerServices s)
    {
        string stateText = await LiteralParam(ctx, "state");
        Kestrin.Runs.RunState state = null;
        try
        {
            if (stateText is not null && stateText.Length <= 1024) state = Kestrin.Runs.RunRecording.StateFromBytes(Convert.FromBase64String(stateText));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException) { }
        if (state is null)
        {
            await Bad(ctx);
            return;
        }
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        s.Metrics.RunTickets.Inc();
        await Reply(ctx, s.Runs.Issue(id, state));
    }

    /// <summary>
    /// A run recording posted beside the best score: re-run on the verification queue; "1" when it is kept (and, under "require",
    /// ranked with the score its re-run reached), "0 reason" when it is refused, 503 when the queue is full.
    /// </summary>
    private static async Task PostRunRecording(HttpContext ctx, ServerServices s)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method) || !ctx.Request.HasFormContentType)
        {
            await Bad(ctx);
            return;
        }
        string id = await AuthorizedId(ctx, s);
        if (id is null) return;
        string text = (await ctx.Request.ReadFormAsync(ctx.RequestAborted))["recording"];
        if (string.IsNullOrEmpty(text) || text.Length > Kestrin.Runs.RunRecording.MaxBytes * 2)
        {
            await Bad(ctx);
            return;
        }
        ScoreVerification mode = s.Options.ScoreVerification;
        RunVerdict verdict;
        if (mode == ScoreVerification.Off)
        {
            // Trusted as posted: kept for watching, unchecked.
            Kestrin.Runs.RunRecording rec = null;
            try { rec = Kestrin.Runs.RunRecording.FromText(text); } catch (InvalidDataException) { }
            verdict = rec is null || rec.accountId != id
                ? new RunVerdict(rec is null ? RunRefusal.Damaged : RunRefusal.AnotherAccount, 0, null, rec)
                : new RunVerdict(RunRefusal.None, rec.score, null, rec);
        }
        else
        {
            Task<RunVerdict> pending = s.RunQueue.TryVerify(id, text);
            if (pending is null)
            {
                s.Metrics.RunVerifications.WithLabels("Busy").Inc();
                await Reply(ctx, "-1", StatusCodes.Status503ServiceUnavailable);
                return;
            }
            s.Metrics.RunVerificationQueue.Set(s.RunQueue.Waiting);
            verdict = await pending.WaitAsync(ctx.RequestAborted);
            s.Metrics.RunVerificationQueue.Set(s.RunQueue.Waiting);
            if (verdict.Refusal == RunRefusal.None && !await s.Store.UseRunTicketAsync(verdict.Ticket.TicketId, id, s.Clock.NowMs, ctx.RequestAborted))
                verdict = verdict with { Refusal = RunRefusal.SeedUsedTwice };
        }
        s.Metrics.RunVerifications.WithLabels(verdict.Label).Inc();
        bool verified = verdict.Refusal == RunRefusal.None && mode != ScoreVerification.Off;
        // "mark" keeps what it cannot verify too, shown unverified; "require" keeps only verified runs.
        bool keep = verdict.Refusal == RunRefusal.None || (mode == ScoreVerification.Mark && verdict.Recording is not null && verdict.Recording.accountId == id);
        if (!keep)
        {
            s.Log.LogInformation("Run recording of {Id} refused: {Reason}", id, verdict.Reason);
            await Reply(ctx, "0 " + verdict.Reason);
            return;
        }
        double score = verdict.Refusal == RunRefusal.None ? verdict.Score : verdict.Recording.score;
        await s.Store.SaveRunRecordingAsync(new StoredRunRecording(id, score, verified, text, s.Clock.NowMs), ctx.RequestAborted);
        if (verified && mode == ScoreVerification.Require)
            await s.Ranking.PostAsync(id, verdict.Score, verdict.Recording.state.swordLevel, ctx.RequestAborted);
        await Reply(ctx, verdict.Refusal == RunRefusal.None ? "1" : "0 " + verdict.Reason);
    }

    /// <summary>The recording of a player's best run for watching: JSON with the score, whether it verified, and the recording; "-1" when there is none.</summary>
    private static async Task GetRunRecording(HttpContext ctx, ServerServices s)
    {
        string user = await Param(ctx, "user");
        if (user is null || user.Length > 64)
        {
            await Bad(ctx);
            return;
        }
        StoredRunRecording run = await s.Store.GetRunRecordingAsync(user, ctx.RequestAborted);
        if (run is null) await Reply(ctx, "-1");
        else await Reply(ctx, System.Text.Json.JsonSerializer.Serialize(new { id = run.UserId, score = run.Score, verified = run.Verified, recording = run.Recording }), type: JsonType);
    }

    /// <summary>
    /// Takes no account, only the code. A valid check also uses the coupon up by one, so repeating
    /// the request is not harmless. A missing code needs no test here, as CheckAsync answers
    /// "false" for null.
    /// </summary>
    private static async Task CheckCoupon(HttpContext ctx, ServerServices s)
    {
        string code = await Param(ctx, "couponString");
        await Reply(ctx, await s.Coupons.CheckAsync(code, ctx.RequestAborted));
    }
}
