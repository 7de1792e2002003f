/*
 * Builds the command tree, parses the arguments and runs either the server or one admin task. An
 * admin command loads the settings, opens the store, hands it to a method of AdminActions and
 * returns that method's result as the exit code. The serve command loads the same settings but
 * starts the host and waits to be cancelled. Option values are looked up through the Option
 * objects themselves, which is why the shared database option is passed to every builder.
 */
using System.CommandLine;
using System.Globalization;
using Liyuan.Server.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Liyuan.Server.Admin;

/// <summary>The server executable's commands: serve, and the admin tasks that work on the database directly.</summary>
internal static class AdminCli
{
    /// <summary>
    /// The two writers are given both to the command actions and to the invocation, so help text
    /// and parse errors end up in the same places as the commands' own messages.
    /// </summary>
    public static Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build(output, error);
        return root.Parse(args).InvokeAsync(new InvocationConfiguration { Output = output, Error = error });
    }

    private static RootCommand Build(TextWriter output, TextWriter error)
    {
        // Recursive makes the option valid after any subcommand, as in "mail send --db x". This
        // one instance must reach each action, because a second Option with the same name would
        // not carry the parsed value.
        var db = new Option<string?>("--db") { Description = "SQLite file path, or a PostgreSQL connection string (Host=...)", Recursive = true };
        var root = new RootCommand("砾原守望 backend server and admin commands");
        root.Add(db);

        var urls = new Option<string?>("--urls") { Description = "addresses to listen on, ';'-separated (default http://127.0.0.1:5080)" };
        var basePath = new Option<string?>("--base-path") { Description = "path the game routes live under (default /)" };
        var serve = new Command("serve", "run the backend until stopped");
        serve.Add(urls);
        serve.Add(basePath);
        serve.SetAction(async (r, ct) =>
        {
            // Pairs each serve option with the settings key it overrides; "Urls" becomes
            // "Server:Urls" in Configure.
            var configuration = Configure(r, db, (urls, "Urls"), (basePath, "BasePath"));
            var options = ServerSettings.Bind(configuration);
            // Log levels come from the top-level "Logging" section, beside the "Server" section
            // and not inside it, so they are taken from the configuration here and not from the
            // bound options.
            options.ConfigureLogging = b => b.AddConfiguration(configuration.GetSection("Logging")).AddConsole();
            await using var server = await ServerHost.StartAsync(options, ct);
            await output.WriteLineAsync($"serving at {server.BaseUrl}");
            try
            {
                // Waits without end; cancelling the token is the normal way out, so the exception
                // is swallowed and control goes on to the stop below.
                await Task.Delay(Timeout.Infinite, ct);
            }
            catch (OperationCanceledException)
            {
            }

            // The command's token is already cancelled at this point, and passing it on could cut
            // the shutdown short, so the stop gets one that never cancels.
            await server.StopAsync(CancellationToken.None);
            return 0;
        });
        root.Add(serve);

        root.Add(MailCommand(db, output, error));
        root.Add(NoticeCommand(db, output));
        root.Add(GiftCommand(db, output, error));
        root.Add(PlayerCommand(db, output, error));
        root.Add(AnalyticsCommand(db, output));
        return root;
    }

    private static Command MailCommand(Option<string?> db, TextWriter output, TextWriter error)
    {
        var uid = new Option<long?>("--uid") { Description = "the player's uid" };
        var all = new Option<bool>("--all") { Description = "send to every player" };
        var title = new Option<string>("--title") { Required = true };
        var content = new Option<string>("--content") { Required = true };
        var gift = new Option<string?>("--gift") { Description = "attachment as an entry list, e.g. \"[1,100];[2,5]\"" };
        var send = new Command("send", "send a mail to one player (--uid) or to all (--all)");
        send.Add(uid);
        send.Add(all);
        send.Add(title);
        send.Add(content);
        send.Add(gift);
        // Exactly one of the two must be given. With neither, the test is true == true and with
        // both it is false == false, so each is an error; --uid alone gives false == true and
        // passes. The check runs at parse time, before the store is opened.
        send.Validators.Add(r =>
        {
            if ((r.GetValue(uid) is null) == !r.GetValue(all))
            {
                r.AddError("give either --uid or --all");
            }
        });
        send.SetAction(async (r, ct) =>
        {
            await using var store = await OpenAsync(r, db, ct);
            // Null stands for every player in SendMailAsync. The null-forgiving marks rest on
            // --title and --content being required, since the action does not run when a required
            // option is missing.
            return await AdminActions.SendMailAsync(store, r.GetValue(all) ? null : r.GetValue(uid), r.GetValue(title)!, r.GetValue(content)!,
                r.GetValue(gift), TimeProvider.System, output, error, ct);
        });
        var mail = new Command("mail", "player mail");
        mail.Add(send);
        return mail;
    }

    private static Command NoticeCommand(Option<string?> db, TextWriter output)
    {
        var text = new Argument<string>("text") { Description = "the notice; an empty text removes it" };
        var set = new Command("set", "set the notice every player sees");
        set.Add(text);
        set.SetAction(async (r, ct) =>
        {
            await using var store = await OpenAsync(r, db, ct);
            return await AdminActions.SetNoticeAsync(store, r.GetValue(text) ?? string.Empty, TimeProvider.System, output, ct);
        });
        var notice = new Command("notice", "the notice text");
        notice.Add(set);
        return notice;
    }

    private static Command GiftCommand(Option<string?> db, TextWriter output, TextWriter error)
    {
        var reward = new Option<string>("--reward") { Required = true, Description = "reward entry list, e.g. \"[1,100];[2,5]\"" };
        // Left out, one code is made. The allowed range is checked in CreateGiftCodesAsync and not
        // by the parser, so a bad count ends with exit code 2.
        var count = new Option<int>("--count") { Description = "how many codes to create", DefaultValueFactory = _ => 1 };
        var maxUses = new Option<long?>("--max-uses") { Description = "total redemptions allowed per code over all players (default: no cap)" };
        var expires = new Option<string?>("--expires") { Description = "expiry, ISO-8601; without an offset it is read as UTC+8" };
        var create = new Command("create", "create random gift codes; prints one code per line");
        create.Add(reward);
        create.Add(count);
        create.Add(maxUses);
        create.Add(expires);
        create.SetAction(async (r, ct) =>
        {
            await using var store = await OpenAsync(r, db, ct);
            return await AdminActions.CreateGiftCodesAsync(store, r.GetValue(reward)!, r.GetValue(count), r.GetValue(maxUses), r.GetValue(expires),
                TimeProvider.System, output, error, ct);
        });
        var gift = new Command("gift", "gift codes");
        gift.Add(create);
        return gift;
    }

    private static Command PlayerCommand(Option<string?> db, TextWriter output, TextWriter error)
    {
        var uid = new Option<long?>("--uid");
        var openId = new Option<string?>("--open-id");
        var show = new Command("show", "show a player and its data modules");
        show.Add(uid);
        show.Add(openId);
        // Comparing the two null tests refuses both "neither" and "both", so ShowPlayerAsync has
        // exactly one key to search by.
        show.Validators.Add(r =>
        {
            if ((r.GetValue(uid) is null) == (r.GetValue(openId) is null))
            {
                r.AddError("give either --uid or --open-id");
            }
        });
        show.SetAction(async (r, ct) =>
        {
            await using var store = await OpenAsync(r, db, ct);
            return await AdminActions.ShowPlayerAsync(store, r.GetValue(uid), r.GetValue(openId), output, error, ct);
        });
        // Has the same name as the option of "show" but is a separate object on another command:
        // it is required and not nullable, and the revoke action must read this one.
        var revokeUid = new Option<long>("--uid") { Required = true, Description = "the player's uid" };
        var revoke = new Command("revoke", "end every session of the player and every access token of its account");
        revoke.Add(revokeUid);
        revoke.SetAction(async (r, ct) =>
        {
            await using var store = await OpenAsync(r, db, ct);
            return await AdminActions.RevokePlayerAsync(store, r.GetValue(revokeUid), output, error, ct);
        });
        var player = new Command("player", "players");
        player.Add(show);
        player.Add(revoke);
        return player;

    }

    private static Command AnalyticsCommand(Option<string?> db, TextWriter output)
    {
        var since = new Option<string?>("--since") { Description = "count only events received from this time on (ISO-8601)" };
        var counts = new Command("counts", "print the number of events per event id");
        counts.Add(since);
        // The time stays text here; CountEventsAsync parses it and answers a malformed one with
        // exit code 2.
        counts.SetAction(async (r, ct) =>
        {
            await using var store = await OpenAsync(r, db, ct);
            return await AdminActions.CountEventsAsync(store, r.GetValue(since), output, ct);
        });
        var analytics = new Command("analytics", "the analytics sink");
        analytics.Add(counts);
        return analytics;
    }

    /// <summary>
    /// Collects the options that were typed into overrides and loads the settings with them on top.
    /// The database option applies to every command; the extra pairs are used by serve.
    /// </summary>
    private static IConfiguration Configure(ParseResult r, Option<string?> db, params (Option<string?> Option, string Key)[] more)
    {
        var overrides = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (r.GetValue(db) is { } database)
        {
            overrides[ServerSettings.Section + ":Database"] = database;
        }

        foreach (var (option, key) in more)
        {
            // An omitted option is null and must not be added: a null entry would be laid over the
            // value from the environment or appsettings.json instead of letting it through.
            if (r.GetValue(option) is { } value)
            {
                overrides[ServerSettings.Section + ":" + key] = value;
            }
        }

        return ServerSettings.Load(overrides);
    }

    /// <summary>
    /// Goes through the same settings as serve, so without --db an admin command works on the
    /// database the server would use under the same configuration. The caller owns the store and
    /// disposes it with "await using" once the action is done.
    /// </summary>
    private static Task<IGameStore> OpenAsync(ParseResult r, Option<string?> db, CancellationToken ct) =>
        OpenStoreAsync(ServerSettings.Bind(Configure(r, db)), ct);

    private static Task<IGameStore> OpenStoreAsync(ServerOptions options, CancellationToken ct) =>
        GameStoreFactory.OpenAsync(options.Database, ct, options.Synchronous);

    /// <summary>ISO-8601 with or without offset; a time without offset is the server clock's (UTC+8).</summary>
    internal static bool TryParseTime(string text, out DateTimeOffset time)
    {
        time = default;
        // RoundtripKind is what reveals whether the text named an offset: "Z" gives Utc, a numeric
        // offset gives Local, and neither gives Unspecified.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
        {
            return false;
        }

        // Only a time without offset is given the server's: 08:00 becomes 00:00 UTC. A text with
        // its own is parsed again as a DateTimeOffset to keep it as written, so 08:00+02:00 is
        // 06:00 UTC whatever the machine's time zone.
        time = parsed.Kind == DateTimeKind.Unspecified
            ? new DateTimeOffset(parsed, Security.ServerClock.Offset)
            : DateTimeOffset.Parse(text, CultureInfo.InvariantCulture);
        return true;
    }
}
