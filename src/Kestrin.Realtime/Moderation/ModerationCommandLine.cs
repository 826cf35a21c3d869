/*
 * Runs one moderation command against the store that the given settings point to. Run builds the
 * command tree, and each command's action passes a small delegate to WithStore. WithStore turns
 * the parsed options and leftover tokens back into "--Name value" settings, loads RealtimeOptions
 * from them, opens the file or Redis store, runs the delegate and closes the connection. Its exit
 * code returns to Run through the captured variable code.
 */
using System.CommandLine;
using System.Globalization;
using Kestrin.Realtime.Hosting;
using Kestrin.Realtime.Shared;

namespace Kestrin.Realtime.Moderation;

/// <summary>
/// The operators' moderation commands ("admin ban ID", "admin reports", …) on the bans and reports the running chat
/// servers use: their settings files and environment, their Redis when they share one.
/// </summary>
internal static class ModerationCommandLine
{
    /// <summary>Runs one command; the exit code is 0 done, 1 the store failed, 2 a bad command line, 3 not the servers' store.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Recursive lets these options stand before or after the command name, which is why
        // WithStore collects them from two places.
        Option<string> dataFolder = new("--DataFolder") { Description = "Folder of bans.json and reports.jsonl when the servers share no Redis", Recursive = true };
        Option<string> redis = new("--RedisConnection") { Description = "The Redis the chat servers share (host:port,password=…)", Recursive = true };
        Option<string> prefix = new("--RedisKeyPrefix") { Description = "Start of the servers' Redis keys", Recursive = true };
        Argument<string> id = new("ID") { Description = "The player's id" };
        // Each command has its own argument object, and its action must read the value through
        // that same object.
        Argument<string> unbanId = new("ID") { Description = "The player's id" };

        RootCommand root = new("Moderation of the chat servers. Other settings: --Name value, as the servers take them.") { dataFolder, redis, prefix };
        Command ban = new("ban", "Bans a player from every chat server") { id };
        Command unban = new("unban", "Lifts a ban") { unbanId };
        Command bans = new("bans", "Lists the banned ids");
        Command reports = new("reports", "Lists the players' reports, oldest first");
        foreach (Command c in new[] { ban, unban, bans, reports })
        {
            // Any other "--Name value" is a setting, as on the servers' own command line.
            c.TreatUnmatchedTokensAsErrors = false;
            root.Add(c);
        }
        root.TreatUnmatchedTokensAsErrors = false;

        // Set by the action that runs; it stays 0 when help is printed, since no action of ours
        // runs then.
        int code = 0;
        ban.SetAction(r => code = WithStore(r, error, s =>
        {
            string who = r.GetValue(id);
            // A ban that existed already is reported but is no failure: the exit code is 0 either
            // way, as it is for unban.
            output.WriteLine(s.Ban(who) ? $"banned {who}" : $"{who} was banned already");
        }));
        unban.SetAction(r => code = WithStore(r, error, s =>
        {
            string who = r.GetValue(unbanId);
            output.WriteLine(s.Unban(who) ? $"unbanned {who}" : $"{who} was not banned");
        }));
        bans.SetAction(r => code = WithStore(r, error, s =>
        {
            foreach (string b in s.Bans()) output.WriteLine(b);
        }));
        reports.SetAction(r => code = WithStore(r, error, s =>
        {
            // One line per report, tabs between the fields, the time in UTC. Printable turns a tab
            // or line break inside the ids or the content into '?', so they cannot upset the
            // columns.
            foreach (ChatReport x in s.Reports())
                output.WriteLine($"{x.At.ToString("u", CultureInfo.InvariantCulture)}\t{x.Server}\treporter={Printable(x.Reporter)}\treported={Printable(x.ReportedUser)}\t{Printable(x.Content)}");
        }));

        ParseResult parsed = root.Parse(args);
        // Checked before Invoke, so that a missing ID, for example, ends with code 2 and the hint
        // before a store is opened.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run \"admin --help\" for the commands.");
            return 2;
        }
        // Unmatched tokens are allowed, so a mistyped "bann 7" is no parse error: it resolves to
        // the root command and is caught here. The help flags are let through for Invoke to
        // answer.
        if (parsed.CommandResult.Command == root && !args.Any(a => a is "--help" or "-h" or "-?"))
        {
            error.WriteLine("Say what to do: ban ID, unban ID, bans or reports (admin --help).");
            return 2;
        }
        int invoked = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return invoked != 0 ? invoked : code;
    }

    /// <summary>
    /// Opens the store, runs act on it and closes the connection; returns 0, 1 or 3 as described at
    /// Run.
    /// </summary>
    private static int WithStore(ParseResult r, TextWriter error, Action<IModerationStore> act)
    {
        // The unmatched tokens are settings ("--Name value"); the named options are settings too.
        List<string> settings = [.. r.UnmatchedTokens];
        // Options given after the command name hang on the command's result, those before it on
        // the root's, so both are read. "--DataFolder d" goes back into the list as the two items
        // "--DataFolder" and "d".
        foreach (System.CommandLine.Parsing.OptionResult o in r.CommandResult.Children.OfType<System.CommandLine.Parsing.OptionResult>())
            settings.AddRange(["--" + o.Option.Name.TrimStart('-'), string.Join(",", o.Tokens.Select(t => t.Value))]);
        foreach (System.CommandLine.Parsing.OptionResult o in r.RootCommandResult.Children.OfType<System.CommandLine.Parsing.OptionResult>())
            settings.AddRange(["--" + o.Option.Name.TrimStart('-'), string.Join(",", o.Tokens.Select(t => t.Value))]);
        RealtimeOptions options;
        // Bad settings end the command here, before a store is opened, so nothing has been
        // changed.
        try { options = RealtimeConfiguration.Load([.. settings]); }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            error.WriteLine(e.Message);
            return 3;
        }
        RealtimeRedis redis = null;
        try
        {
            IModerationStore store;
            if (string.IsNullOrWhiteSpace(options.RedisConnection))
            {
                // A note in the folder means that servers started from it keep their bans in
                // Redis. Writing files would not reach them, so the command refuses before
                // ModerationStore is created.
                if (RunningModeration.FilesWhereServersUseRedis(options) is string why)
                {
                    error.WriteLine(why);
                    return 3;
                }
                store = new ModerationStore(options.DataFolder);
            }
            else
            {
                // With Redis, the bans and reports of every chat server are there; a ban made here reaches them all at once.
                redis = RealtimeRedis.Connect(options.RedisConnection, options.RedisKeyPrefix);
                // A warning and not a refusal: the ban is still stored in Redis, where a chat
                // server reads the set when it starts.
                if (RunningModeration.NoServerRegistered(options, redis) is string warning) error.WriteLine(warning);
                // The process ends after one command, so it needs no subscription; Ban and Unban
                // publish their change regardless.
                store = new RedisModerationStore(redis, listen: false);
            }
            act(store);
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or StackExchange.Redis.RedisException)
        {
            // A damaged ban list also ends here, as the InvalidDataException that ModerationStore
            // throws.
            error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Null when files are used or when Connect threw. The wait blocks because the command
            // runs synchronously, and the connection should be closed before the exit code is
            // returned.
            redis?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    // Reported text comes from players: control characters could drive the operator's terminal.
    private static string Printable(string text) => new((text ?? "").Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
}
