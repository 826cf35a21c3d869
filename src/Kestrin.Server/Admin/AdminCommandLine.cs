/*
 * Runs one operator command on the game's store and turns the outcome into a process exit code.
 * The public RunAsync takes the --Kestrin: settings out of the arguments, parses the rest against
 * the tree that Commands builds, and flattens the result into Arguments before it opens the store.
 * Operator commands then go to OperatorCommandAsync and the others to the private RunAsync, which
 * reach the store directly or through AdminServices. Mistakes in the arguments travel as
 * UsageException and end in code 2, while AdminException ends in code 1. A new command needs a
 * leaf in Commands and a case under the same name in one of the two switches.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kestrin.Server.Game;
using Kestrin.Server.Hosting;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>The operator's commands ("admin mail send", "admin coupon add", …), run against the same store as the server.</summary>
public static class AdminCommandLine
{
    /// <summary>
    /// Printed when no command is given or help is the first word. Help for a single area or
    /// command is built from the descriptions in Commands instead, so a change to a command has to
    /// be made in both places.
    /// </summary>
    private const string Usage = """
        Usage: Kestrin.Server admin <area> <command> [arguments] [--Kestrin:Setting=value ...]

        The store is the one the server uses: appsettings.json, KESTRIN__* environment variables
        (for example Kestrin__PostgresConnectionString) or --Kestrin:DataFolder=... arguments.

        Accounts
          account list [--search TEXT] [--limit N] [--offset N]
          account show ID
        Cloud backups (the last uploads of each account are kept)
          backup list ID
          backup rollback ID BACKUP_ID        makes that upload the newest again
        Mailbox
          mail send (--to ID | --all) --title "Korean|English" [--contents "Korean|English"]
                    --attachment KIND/AMOUNT|PAGE_ADDRESS [--end YYYYMMDD | --days N]
                    KIND is money, cristal, hero or boss; a page address (https://...) makes a notice
                    or event mail (put [공지]/[Notice] or [이벤트]/[Event] in its title)
          mail list (--to ID | --all)
          mail delete MAIL_ID
          mail withdraw BROADCAST_ID          stops a mail to all accounts and removes its unclaimed copies
        Coupons
          coupon add CODE --kind m|c --amount N --expires YYYYMMDD [--limit USES]   (m gold, c crystals)
          coupon list
          coupon delete CODE
        Daily reward campaign (one at a time)
          campaign set --title "Korean|English" --end YYYYMMDD --rewards R0,R1,R2,R3,R4,R5,R6
                    each reward KIND/AMOUNT, or "none" for an empty day
          campaign show
          campaign clear
        Console operators (the password is read from standard input, one line)
          operator add NAME --role viewer|operator|admin
          operator list
          operator role NAME --role viewer|operator|admin
          operator password NAME
          operator unlock NAME                lifts the lock after failed sign-ins
          operator remove NAME
        """;

    /// <summary>Runs one command; the process exit code (0 success, 1 failure, 2 usage, 3 not the running server's store).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, GameServerOptions options = null, TextReader input = null)
    {
        // Settings are picked out wherever they stand, in any letter case, because the command
        // tree has no such option and would not accept them. The value must be joined with "=": in
        // "--Kestrin:DataFolder x" the "x" would stay behind as a command word.
        List<string> rest = [];
        List<string> config = [];
        foreach (string a in args)
            (a.StartsWith("--Kestrin:", StringComparison.OrdinalIgnoreCase) ? config : rest).Add(a);
        // The count is tested first, so rest[0] is read only when there is one. A line that holds
        // nothing but settings counts as empty too and returns 2, while help that was asked for
        // returns 0.
        if (rest.Count == 0 || rest[0] is "--help" or "-h" or "-?" or "help")
        {
            output.WriteLine(Usage);
            return rest.Count == 0 ? 2 : 0;
        }
        ParseResult parsed = Commands().Parse(rest);
        // Parser errors end the run before the settings are loaded or the store is opened, so a
        // mistyped command changes nothing.
        if (parsed.Errors.Count > 0)
        {
            foreach (ParseError e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run \"admin --help\" for the commands.");
            return 2;
        }
        // An area without its command, or "--help" after one: the parser's own help of that area or command.
        if (parsed.Action is not null || parsed.CommandResult.Command.Subcommands.Count > 0)
        {
            // The leaves in Commands are given no action, so an ordinary command has none here and
            // passes on to the code below. An action means that an option such as --help was used,
            // which is a success; an area without its command returns 2. Invoke's own result is
            // not used.
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return parsed.Action is null ? 2 : 0;
        }
        Arguments a2 = Arguments.From(parsed);
        // A caller that passes its own options skips the loading and the store check, and the
        // settings collected in config are then not read.
        if (options is null)
        {
            try
            {
                options = StandaloneSettings.Load([.. config]);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                // Settings that can't be loaded share code 3 with a store mismatch: in both cases
                // the command has not run.
                error.WriteLine(e.Message);
                return 3;
            }
            // A command on another store than the server's would do its work where no player sees it.
            if (RunningStore.Mismatch(options) is string why)
            {
                error.WriteLine(why);
                return 3;
            }
        }
        // The store is disposed on each way out from here, whether by a return or an exception.
        // InitializeAsync has to finish before AdminServices or a command uses the store.
        await using IGameStore store = GameStoreFactory.Create(options);
        await store.InitializeAsync();
        ServerClock clock = new(options.TimeProvider, options.TimeZoneId);
        AdminServices admin = new(store, clock, options);
        try
        {
            // The operator area is split off because its add and password commands read a line
            // from the input, which the other commands never need. Without an input from the
            // caller that line comes from the console.
            if (a2.Positional(0, "area") == "operator")
                return await OperatorCommandAsync(a2, admin, input ?? Console.In, output);
            return await RunAsync(a2, admin, store, clock, output, error);
        }
        catch (UsageException e)
        {
            // Reached by what the parser can't see, such as a missing --title or an amount that is
            // not a number. The store is already open by then, but the commands check their
            // arguments before they ask for a change.
            error.WriteLine(e.Message);
            error.WriteLine("Run \"admin --help\" for the commands.");
            return 2;
        }
        catch (AdminException e)
        {
            // The command was well formed but was refused while it ran, so the message comes
            // without the hint about help.
            error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Picks the command by its area and name joined with a space, the same words Commands
    /// declares. Changes go through the admin services with Actor as the one who made them;
    /// accounts, backups and mails are listed straight from the store. Lists are a header line and
    /// then tab-separated rows, and an empty list still prints its header and returns 0.
    /// </summary>
    private static async Task<int> RunAsync(Arguments a, AdminServices admin, IGameStore store, ServerClock clock, TextWriter o, TextWriter err)
    {
        const string Actor = AuditLog.CommandLine;
        string command = a.Positional(0, "area") + " " + a.Positional(1, "command");
        switch (command)
        {
            case "account list":
            {
                IReadOnlyList<AccountSummary> list = await store.ListAccountsAsync(a.Option("search"), a.IntOption("limit", 100), a.IntOption("offset", 0));
                o.WriteLine("id\tbest score\tsword level\tcreated (UTC)");
                // An account without a ScoreAt has no score yet and shows "-", so it can't be
                // mistaken for one that scored 0.
                foreach (AccountSummary s in list)
                    o.WriteLine($"{s.UserId}\t{(s.ScoreAt is null ? "-" : ReplyJson.ScoreText(s.BestScore))}\t{s.SwordLevel}\t{Time(s.CreatedAt)}");
                return 0;
            }
            case "account show":
            {
                AccountSummary s = await store.GetAccountAsync(a.Positional(2, "ID"));
                // An unknown id is a failure (1) and not a usage error (2), since the command
                // itself was written correctly.
                if (s is null) return Fail(err, "No such account.");
                IReadOnlyList<BackupRecord> backups = await store.ListBackupsAsync(s.UserId);
                o.WriteLine($"id: {s.UserId}\ncreated: {Time(s.CreatedAt)} UTC\nbest score: {(s.ScoreAt is null ? "-" : ReplyJson.ScoreText(s.BestScore))}" +
                            $"\nscore reached: {(s.ScoreAt is long t ? Time(t) + " UTC" : "-")}\nsword level: {s.SwordLevel}\nbackups: {backups.Count}");
                return 0;
            }
            case "backup list":
            {
                IReadOnlyList<BackupRecord> list = await store.ListBackupsAsync(a.Positional(2, "ID"));
                o.WriteLine("backup id\tuploaded (UTC)\tlength");
                foreach (BackupRecord b in list) o.WriteLine($"{b.BackupId}\t{Time(b.UploadedAt)}\t{b.Data.Length}");
                return 0;
            }
            case "backup rollback":
            {
                string id = a.Positional(2, "ID");
                // Parsed before the rollback is called, so a malformed number stops the command
                // with nothing changed.
                long backupId = a.LongPositional(3, "BACKUP_ID");
                await admin.Players.RollbackAsync(Actor, id, backupId);
                o.WriteLine($"Backup {backupId} of {id} is the newest again; the game restores it at the next login.");
                return 0;
            }
            case "mail send":
            {
                // The mail is composed before the receiver is looked at, so a bad title,
                // attachment or date is reported the same way for one account and for all.
                NewMail mail = ReadMail(a, admin.Mail);
                // --all is tested first and wins when --to is given as well: the mail then goes to
                // every account and the id is ignored. "mail list" follows the same order.
                if (a.Flag("all"))
                {
                    long id = await admin.Mail.BroadcastAsync(Actor, mail);
                    o.WriteLine($"Broadcast {id} sent to every account (until {mail.EndDate}).");
                    return 0;
                }
                string to = a.Option("to") ?? throw new UsageException("mail send needs --to ID or --all.");
                long mailId = await admin.Mail.SendAsync(Actor, to, mail);
                o.WriteLine($"Mail {mailId} sent to {to} (until {mail.EndDate}).");
                return 0;
            }
            case "mail list":
            {
                if (a.Flag("all"))
                {
                    o.WriteLine("broadcast id\tend\tstate\tattachment\ttitle");
                    foreach (BroadcastRecord b in await store.ListBroadcastsAsync())
                        o.WriteLine($"{b.BroadcastId}\t{b.EndDate}\t{(b.Withdrawn ? "withdrawn" : "active")}\t{b.Attachments}\t{MailText.Decode(b.Title)}");
                    return 0;
                }
                string to = a.Option("to") ?? throw new UsageException("mail list needs --to ID or --all.");
                o.WriteLine("mail id\tend\tstate\tattachment\ttitle");
                // Asks for at most 500 mails. A claimed mail shows when it was claimed; for the
                // others MailAdmin.State names the state as of the server's current day.
                foreach (MailRecord m in await store.ListMailsAsync(to, 500))
                    o.WriteLine($"{m.MailId}\t{m.EndDate}\t{(m.ClaimedAt is long t ? "claimed " + Time(t) : MailAdmin.State(m, clock.Today))}\t{m.Attachments}\t{MailText.Decode(m.Title)}");
                return 0;
            }
            case "mail delete":
                await admin.Mail.DeleteAsync(Actor, a.LongPositional(2, "MAIL_ID"));
                return Done(o, "Mail deleted.");
            case "mail withdraw":
                await admin.Mail.WithdrawAsync(Actor, a.LongPositional(2, "BROADCAST_ID"));
                return Done(o, "Broadcast withdrawn.");
            case "coupon add":
            {
                string kind = a.Option("kind") ?? throw new UsageException("coupon add needs --kind m|c.");
                // The kind is matched exactly, so "M" or "gold" is refused. The letter is also
                // printed in front of the amount, as in m500.
                if (kind is not ("m" or "c")) throw new UsageException("--kind is m (gold) or c (crystals).");
                long amount = a.LongOption("amount") ?? throw new UsageException("coupon add needs --amount N.");
                // Gold may use the whole positive range of a long, while crystals must fit an int:
                // 2147483648 passes with kind m and is refused with kind c.
                if (amount <= 0 || (kind == "c" && amount > int.MaxValue)) throw new UsageException("--amount must be positive (crystals at most 2147483647).");
                int expires = a.DayOption("expires") ?? throw new UsageException("coupon add needs --expires YYYYMMDD.");
                // Without --limit the coupon can be used once. IntOption lets negative numbers
                // through, so the lower bound is checked here.
                int limit = a.IntOption("limit", 1);
                if (limit < 1) throw new UsageException("--limit must be at least 1.");
                // The code returned by AddAsync is the one reported, not the text that was typed.
                string code = await admin.Coupons.AddAsync(Actor, a.Positional(2, "CODE"), kind, amount, expires, limit);
                o.WriteLine($"Coupon {code}: {kind}{amount}, valid through {expires}, {limit} use(s).");
                return 0;
            }
            case "coupon list":
                o.WriteLine("code\treply\tvalid through\tused/limit");
                foreach (CouponRecord c in await admin.Coupons.ListAsync())
                    o.WriteLine($"{c.Code}\t{c.Kind}{c.Amount}\t{c.Expires}\t{c.Used}/{c.UseLimit}");
                return 0;
            case "coupon delete":
                await admin.Coupons.DeleteAsync(Actor, a.Positional(2, "CODE"));
                return Done(o, "Coupon deleted.");
            case "campaign set":
            {
                string title = a.Option("title") ?? throw new UsageException("campaign set needs --title.");
                int end = a.DayOption("end") ?? throw new UsageException("campaign set needs --end YYYYMMDD.");
                // The position of an entry is its day, R0 first. Spaces around entries are
                // trimmed, so "money/100, none" gives "money/100" and "none". Empty entries are
                // kept, so a doubled comma counts toward the seven instead of silently moving the
                // later days forward.
                string[] rewards = (a.Option("rewards") ?? throw new UsageException("campaign set needs --rewards with seven entries.")).Split(',', StringSplitOptions.TrimEntries);
                if (rewards.Length != 7) throw new UsageException("--rewards needs exactly seven entries, R0 to R6.");
                // The whole list is checked before SetAsync is called, so one bad entry leaves the
                // present campaign as it is.
                foreach (string r in rewards)
                    if (!MailText.IsReward(r) && r != "none") throw new UsageException($"Reward \"{r}\" is not KIND/AMOUNT (money, cristal, hero, boss) or none.");
                long id = await admin.Campaign.SetAsync(Actor, title, end, rewards);
                o.WriteLine($"Campaign {id} runs through {end}; every player starts again at day 1.");
                return 0;
            }
            case "campaign show":
            {
                CampaignRecord c = await admin.Campaign.ShowAsync();
                if (c is null) return Done(o, "No campaign.");
                // The comparison is strict: on the Due day itself the campaign is still shown as
                // running, and "(ended)" appears from the next day. An ended campaign is still
                // printed as long as ShowAsync returns it.
                o.WriteLine($"campaign {c.CampaignId}: {MailText.Decode(c.Title)}\nthrough: {c.Due}{(c.Due < clock.Today ? " (ended)" : "")}\nrewards: {string.Join(", ", c.Rewards)}");
                return 0;
            }
            case "campaign clear":
                await admin.Campaign.ClearAsync(Actor);
                return Done(o, "No campaign runs now.");
            // The parser has already refused words it doesn't know, so this is reached by a leaf
            // that Commands declares without a matching case above.
            default:
                throw new UsageException($"Unknown command \"{command}\".");
        }
    }

    /// <summary>
    /// Handles the console's operator accounts. Passwords are taken as one line from input and
    /// never as an argument, so they don't appear on the command line.
    /// </summary>
    private static async Task<int> OperatorCommandAsync(Arguments a, AdminServices admin, TextReader input, TextWriter o)
    {
        OperatorAccounts ops = admin.Operators;
        const string Actor = AuditLog.CommandLine;
        switch (a.Positional(1, "command"))
        {
            case "add":
                // The arguments are evaluated from left to right, so a missing --role is reported
                // before the password line is read. At the end of the input ReadLine gives null,
                // which is handed on unchanged.
                await ops.CreateAsync(Actor, a.Positional(2, "NAME"), OperatorAccounts.ParseRole(a.Option("role") ?? throw new UsageException("operator add needs --role.")), input.ReadLine());
                return Done(o, $"Operator {a.Positional(2, "NAME")} can sign in to the console.");
            case "list":
                o.WriteLine("name\trole\tcreated (UTC)\tlocked until (UTC)");
                // A lock counts only while its end, in milliseconds, lies after the clock's
                // present time; one that has run out shows "-" like an account that was never
                // locked.
                foreach (OperatorRecord r in await ops.ListAsync())
                    o.WriteLine($"{r.Name}\t{r.Role}\t{Time(r.CreatedAt)}\t{(r.LockedUntil > admin.Clock.NowMs ? Time(r.LockedUntil) : "-")}");
                return 0;
            case "role":
                await ops.SetRoleAsync(Actor, a.Positional(2, "NAME"), OperatorAccounts.ParseRole(a.Option("role") ?? throw new UsageException("operator role needs --role.")));
                return Done(o, $"{a.Positional(2, "NAME")} is now {a.Option("role")}.");
            case "password":
                await ops.SetPasswordAsync(Actor, a.Positional(2, "NAME"), input.ReadLine());
                return Done(o, "Password changed; that operator's sessions have ended.");
            case "unlock":
                await ops.UnlockAsync(Actor, a.Positional(2, "NAME"));
                return Done(o, $"{a.Positional(2, "NAME")} may sign in again.");
            case "remove":
                await ops.RemoveAsync(Actor, a.Positional(2, "NAME"));
                return Done(o, $"Operator {a.Positional(2, "NAME")} removed.");
            default:
                throw new UsageException($"Unknown command \"operator {a.Positional(1, "command")}\".");
        }
    }

    /// <summary>
    /// Builds the mail for "mail send" from its options. Title and attachment must be present,
    /// contents may be left out and are then empty, and the attachment has to be either a reward or
    /// a page address.
    /// </summary>
    private static NewMail ReadMail(Arguments a, MailAdmin mail)
    {
        string title = a.Option("title") ?? throw new UsageException("mail send needs --title \"Korean|English\".");
        string contents = a.Option("contents") ?? "";
        string attachment = a.Option("attachment") ?? throw new UsageException("mail send needs --attachment.");
        if (!MailText.IsReward(attachment) && !MailText.IsPageAddress(attachment))
            throw new UsageException("--attachment is KIND/AMOUNT (money, cristal, hero, boss) or a page address.");
        // Both ways of setting the end are passed on: the day is null without --end, and the
        // number of days is 30 without --days.
        return mail.Compose(title, contents, attachment, a.DayOption("end"), a.IntOption("days", 30));
    }

    /// <summary>
    /// Formats milliseconds since the Unix epoch as UTC, dropping the fraction of a second. For
    /// example, 90061000 is one day, one hour, one minute and one second after the epoch, so its
    /// time part reads 01:01:01. The invariant culture keeps the output the same on any machine.
    /// </summary>
    private static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Ends a command that succeeded: the text goes to the normal output and the 0 becomes the exit
    /// code.
    /// </summary>
    private static int Done(TextWriter o, string text)
    {
        o.WriteLine(text);
        return 0;
    }

    /// <summary>
    /// Ends a command that was understood but could not be done: the text goes to the error output
    /// and the 1 becomes the exit code.
    /// </summary>
    private static int Fail(TextWriter err, string text)
    {
        err.WriteLine(text);
        return 1;
    }

    /// <summary>
    /// Thrown from any depth of a command or of Arguments to stop it with exit code 2; the public
    /// RunAsync catches it and prints its message. Being private, it can't be caught by type
    /// outside this class.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>Every command with its arguments and options: the parser's errors, help and completion come from here.</summary>
    private static RootCommand Commands()
    {
        // Options that carry a value are declared as text and not as required. The parser
        // therefore accepts "--limit abc" or a missing --title, and the checks for both are left
        // to Arguments and the commands.
        static Option<string> Value(string name, string description) => new(name) { Description = description };
        static Command Leaf(string name, string description, string[] arguments, params Option[] options)
        {
            Command c = new(name, description);
            // The order of the names is the order in which the values are read back: the first one
            // becomes Positional(2), after the area and the command.
            foreach (string a in arguments) c.Arguments.Add(new Argument<string>(a));
            foreach (Option o in options) c.Options.Add(o);
            return c;
        }
        static Command Area(string name, string description, params Command[] commands)
        {
            Command c = new(name, description);
            foreach (Command sub in commands) c.Subcommands.Add(sub);
            return c;
        }
        // All and Role are functions so that each command gets an option object of its own. --all
        // is the one option typed as bool, which is how Arguments.From tells a flag from an option
        // with a value.
        Option<bool> All() => new("--all") { Description = "every account" };
        Option<string> Role() => Value("--role", "viewer, operator or admin");
        // The names given here are matched as text by the two switches, so renaming an area or a
        // leaf means renaming its case too.
        RootCommand root = new("The operator's commands, on the store the server uses.")
        {
            Area("account", "Accounts",
                Leaf("list", "Lists accounts", [], Value("--search", "part of the id"), Value("--limit", "at most N (100)"), Value("--offset", "skip N")),
                Leaf("show", "Shows one account", ["ID"])),
            Area("backup", "Cloud backups (the last uploads of each account are kept)",
                Leaf("list", "Lists an account's backups", ["ID"]),
                Leaf("rollback", "Makes that upload the newest again", ["ID", "BACKUP_ID"])),
            Area("mail", "Mailbox",
                Leaf("send", "Sends a mail to one account or all", [], Value("--to", "the account"), All(), Value("--title", "\"Korean|English\""),
                    Value("--contents", "\"Korean|English\""), Value("--attachment", "KIND/AMOUNT or a page address"), Value("--end", "YYYYMMDD"), Value("--days", "N (30)")),
                Leaf("list", "Lists one account's mails or the mails to all", [], Value("--to", "the account"), All()),
                Leaf("delete", "Deletes one mail", ["MAIL_ID"]),
                Leaf("withdraw", "Stops a mail to all accounts and removes its unclaimed copies", ["BROADCAST_ID"])),
            Area("coupon", "Coupons",
                Leaf("add", "Adds a coupon", ["CODE"], Value("--kind", "m (gold) or c (crystals)"), Value("--amount", "N"), Value("--expires", "YYYYMMDD"), Value("--limit", "uses (1)")),
                Leaf("list", "Lists the coupons", []),
                Leaf("delete", "Deletes a coupon", ["CODE"])),
            Area("campaign", "Daily reward campaign (one at a time)",
                Leaf("set", "Starts a campaign", [], Value("--title", "\"Korean|English\""), Value("--end", "YYYYMMDD"), Value("--rewards", "R0,…,R6: KIND/AMOUNT or none")),
                Leaf("show", "Shows the campaign", []),
                Leaf("clear", "Ends the campaign", [])),
            Area("operator", "Console operators (the password is read from standard input, one line)",
                Leaf("add", "Adds an operator", ["NAME"], Role()),
                Leaf("list", "Lists the operators", []),
                Leaf("role", "Changes an operator's role", ["NAME"], Role()),
                Leaf("password", "Sets an operator's password", ["NAME"]),
                Leaf("unlock", "Lifts the lock after failed sign-ins", ["NAME"]),
                Leaf("remove", "Removes an operator", ["NAME"])),
        };
        return root;
    }

    /// <summary>
    /// A flat view of the parsed line that the commands read from. Positional 0 is the area, 1 the
    /// command, and the command's own arguments start at 2. A missing option gives null or a
    /// fallback, while a malformed one throws UsageException, so a typing mistake is never replaced
    /// by a default.
    /// </summary>
    private sealed class Arguments
    {
        private readonly List<string> positional = [];
        private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
        private readonly HashSet<string> flags = new(StringComparer.Ordinal);

        /// <summary>The command path, then its arguments, as positional values; the options by name.</summary>
        public static Arguments From(ParseResult parsed)
        {
            Arguments a = new();
            List<SymbolResult> path = [];
            // Climbs from the innermost command to its parents and puts each in front, so "mail
            // send" is met as send, then mail, and ends up as mail, send. Stopping at the root
            // command keeps its name out, which would otherwise shift every position by one.
            for (SymbolResult r = parsed.CommandResult; r is CommandResult c && c.Command is not RootCommand; r = c.Parent) path.Insert(0, r);
            foreach (CommandResult c in path.Cast<CommandResult>()) a.positional.Add(c.Command.Name);
            foreach (SymbolResult child in parsed.CommandResult.Children)
            {
                // With the two names already in the list, "backup rollback ID 7" becomes backup,
                // rollback, ID, 7, and the backup id is read at position 3.
                if (child is ArgumentResult arg) a.positional.AddRange(arg.Tokens.Select(t => t.Value));
                else if (child is OptionResult { Implicit: false } opt)
                {
                    // Options that the parser filled in by itself are left out by the Implicit
                    // test, so an entry means it was typed. The dashes are removed: --to is looked
                    // up as "to".
                    string name = opt.Option.Name.TrimStart('-');
                    if (opt.Option.ValueType == typeof(bool))
                    {
                        // The value is read and not just the presence of the option, so "--all
                        // false" sets no flag.
                        if (opt.GetValueOrDefault<bool>()) a.flags.Add(name);
                    }
                    else a.options[name] = string.Join(",", opt.Tokens.Select(t => t.Value));
                }
            }
            return a;
        }

        /// <summary>
        /// The name serves only the error message; the value is found by its index.
        /// </summary>
        public string Positional(int i, string name) =>
            i < positional.Count ? positional[i] : throw new UsageException($"Missing {name}.");

        /// <summary>
        /// Accepts plain digits alone: a sign, a space or a thousands separator is refused, and so
        /// is a number too large for a long, with the same message.
        /// </summary>
        public long LongPositional(int i, string name) =>
            long.TryParse(Positional(i, name), NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : throw new UsageException($"{name} must be a number.");

        /// <summary>
        /// Gives null for an option that was not typed. Callers rely on that with ?? to throw their
        /// own message or to choose a default.
        /// </summary>
        public string Option(string name) => options.GetValueOrDefault(name);

        public bool Flag(string name) => flags.Contains(name);

        /// <summary>
        /// The fallback stands in for a missing option only; text that is no number, or doesn't fit
        /// an int, throws. A leading minus is accepted, so a caller that needs a range has to check
        /// it.
        /// </summary>
        public int IntOption(string name, int fallback) =>
            Option(name) is not string s ? fallback :
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw new UsageException($"--{name} must be a number.");

        /// <summary>
        /// Works like IntOption, but returns null for a missing option so that the caller can tell
        /// it from a typed 0.
        /// </summary>
        public long? LongOption(string name) =>
            Option(name) is not string s ? null :
            long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : throw new UsageException($"--{name} must be a number.");

        /// <summary>
        /// Reads a day as one YYYYMMDD number, or null when the option is missing. The length is
        /// checked as well because a shorter run of digits would also parse as a number;
        /// ServerClock.IsDay then decides whether the eight digits name a day.
        /// </summary>
        public int? DayOption(string name)
        {
            if (Option(name) is not string s) return null;
            return s.Length == 8 && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int d) && ServerClock.IsDay(d)
                ? d
                : throw new UsageException($"--{name} must be a date written YYYYMMDD.");
        }
    }
}
