using System.CommandLine;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;

namespace Tallwind.Leaderboard;

/// <summary>
/// The service's command line: <c>serve</c> runs it, <c>board create|list|operator-code|bind-name|unbind-name|verified-levels|reports|hide-level|restore-level|ban-publisher</c>
/// manage boards. Parse
/// errors and bad values print one line and the usage and exit 2; a store that cannot be opened and an
/// address that cannot be listened on print one line and exit 1. Only <c>board create</c> makes a store.
/// </summary>
internal static class LeaderboardCli
{
    public const int UsageError = 2;
    public const int StoreError = 1;
    public const int ListenError = 1;
    public const int BoardError = 1;

    public const string Usage =
        "usage: Tallwind.Leaderboard serve --urls URL --store sqlite:PATH|postgres:CONNECTION [--rate-limit N]\n" +
        "           [--plays-at-once N] [--plays-waiting N] [--run-quota N] [--address-quota N] [--quota-window SECONDS]\n" +
        "           [--shared-quotas] [--trusted-proxy ADDRESS[/BITS]]... [--publish-quota N] [--publish-address-quota N]\n" +
        "           [--difficulty-workers N] [--difficulty-deadline SECONDS]\n" +
        "       Tallwind.Leaderboard board create|list --store sqlite:PATH|postgres:CONNECTION\n" +
        "       Tallwind.Leaderboard board operator-code --store STORE --board PUBLIC\n" +
        "       Tallwind.Leaderboard board bind-name --store STORE --board PUBLIC --name NAME --proof-hash HEX\n" +
        "       Tallwind.Leaderboard board unbind-name --store STORE --board PUBLIC --name NAME\n" +
        "       Tallwind.Leaderboard board verified-levels --store STORE --board PUBLIC on|off\n" +
        "       Tallwind.Leaderboard board reports --store STORE --board PUBLIC [--take N]\n" +
        "       Tallwind.Leaderboard board hide-level|restore-level --store STORE --board PUBLIC --code CODE\n" +
        "       Tallwind.Leaderboard board ban-publisher --store STORE --board PUBLIC --proof-hash HEX|--name NAME";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var result = Build(output, error).Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"error: {result.Errors[0].Message}");
            error.WriteLine(Usage);
            return UsageError;
        }
        return result.Invoke();
    }

    private static RootCommand Build(TextWriter output, TextWriter error)
    {
        var urls = new Option<string>("--urls")
        {
            Description = "Where to listen, for example http://0.0.0.0:8080 (port 0 picks a free one; several separated by ';').",
            HelpName = "URL",
            Required = true,
            CustomParser = argument =>
            {
                var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
                if (ListenAddressProblem(text) is { } problem)
                {
                    argument.AddError(problem);
                }
                return text;
            },
        };
        var rateLimit = new Option<int>("--rate-limit")
        {
            Description = "Requests a second each client address may make; 0 for no limit.",
            HelpName = "N",
            DefaultValueFactory = _ => 20,
            CustomParser = argument =>
            {
                var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    return n;
                }
                argument.AddError($"--rate-limit needs a whole number from 0, not '{text}'.");
                return 0;
            },
        };

        var defaults = new BoardServerOptions { Urls = "" };
        var playsAtOnce = CountOption("--plays-at-once", "Runs played at once, each on a core of its own.", defaults.PlaysAtOnce, least: 1);
        var playsWaiting = CountOption("--plays-waiting", "Runs that may wait for a play; past them a post is answered 429.", defaults.PlaysWaiting);
        var runQuota = CountOption("--run-quota", "Runs each player's proof may post in a quota window; 0 for no limit.", defaults.Quotas.PerProof);
        var addressQuota = CountOption("--address-quota", "Runs each client address may post in a quota window; 0 for no limit.", defaults.Quotas.PerAddress);
        var quotaWindow = CountOption("--quota-window", "The quota window in seconds.", (int)defaults.Quotas.Window.TotalSeconds, least: 1);
        var publishQuota = CountOption("--publish-quota", "Levels each player's proof may publish in an hour; 0 for no limit.", defaults.PublishQuotas.PerProof);
        var publishAddressQuota = CountOption("--publish-address-quota", "Levels each client address may publish in an hour; 0 for no limit.",
            defaults.PublishQuotas.PerAddress);
        var difficultyWorkers = CountOption("--difficulty-workers", "New levels whose difficulty is measured at once; 0 leaves them unrated.",
            defaults.Difficulty.Workers);
        var difficultyDeadline = CountOption("--difficulty-deadline", "Seconds one level's measure may take before it stays unrated.",
            (int)defaults.Difficulty.Deadline.TotalSeconds, least: 1);
        var sharedQuotas = new Option<bool>("--shared-quotas")
        {
            Description = "Count the quotas in the store, so every instance sharing it counts together (one write a post).",
        };
        var trustedProxies = new Option<IPNetwork[]>("--trusted-proxy")
        {
            Description = "A proxy (an address, or a network as ADDRESS/BITS) whose X-Forwarded-For names the client; may be given again. No other's is believed.",
            HelpName = "ADDRESS",
            AllowMultipleArgumentsPerToken = false,
            DefaultValueFactory = _ => [],
            CustomParser = argument =>
            {
                var networks = new List<IPNetwork>();
                foreach (var token in argument.Tokens)
                {
                    foreach (var text in token.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (ClientAddress.ParseNetwork(text) is { } network)
                        {
                            networks.Add(network);
                        }
                        else
                        {
                            argument.AddError($"--trusted-proxy needs an address or ADDRESS/BITS, not '{text}'.");
                        }
                    }
                }
                return [.. networks];
            },
        };

        var serve = new Command("serve", "Serve the boards of a store under /lb/ and their verified runs under /v1/.")
        {
            urls, StoreOption(), rateLimit, playsAtOnce, playsWaiting, runQuota, addressQuota, quotaWindow, sharedQuotas, trustedProxies,
            publishQuota, publishAddressQuota, difficultyWorkers, difficultyDeadline,
        };
        serve.SetAction((result, ct) => WithStoreAsync(result, StoreUse.Serve, error, async store =>
        {
            var addresses = result.GetValue(urls)!;
            var options = new BoardServerOptions
            {
                Urls = addresses,
                RateLimit = result.GetValue(rateLimit),
                Verifier = new GameRunVerifier(),
                PlaysAtOnce = result.GetValue(playsAtOnce),
                PlaysWaiting = result.GetValue(playsWaiting),
                Quotas = new RunQuotaOptions
                {
                    PerProof = result.GetValue(runQuota),
                    PerAddress = result.GetValue(addressQuota),
                    Window = TimeSpan.FromSeconds(result.GetValue(quotaWindow)),
                    Shared = result.GetValue(sharedQuotas),
                },
                TrustedProxies = result.GetValue(trustedProxies) ?? [],
                PublishQuotas = defaults.PublishQuotas with
                {
                    PerProof = result.GetValue(publishQuota),
                    PerAddress = result.GetValue(publishAddressQuota),
                    Shared = result.GetValue(sharedQuotas),
                },
                Difficulty = defaults.Difficulty with
                {
                    Workers = result.GetValue(difficultyWorkers),
                    Deadline = TimeSpan.FromSeconds(result.GetValue(difficultyDeadline)),
                },
            };
            BoardServer server;
            try
            {
                server = await BoardServer.StartAsync(store, options, ct);
            }
            catch (Exception failure) when (failure is IOException or System.Net.Sockets.SocketException)
            {
                await store.DisposeAsync();
                error.WriteLine("error: " + ListenFailure(addresses, failure));
                return ListenError;
            }
            await using (server)
            {
                var off = await VerifiedLevelsOffAsync(store, ct);
                output.WriteLine($"Serving boards at {server.BaseAddress} from {result.GetValue<StoreAddress>("--store")}");
                if (off is not null)
                {
                    output.WriteLine(off);
                }
                output.Flush();
                try
                {
                    await Task.Delay(Timeout.Infinite, ct);
                }
                catch (OperationCanceledException)
                {
                    // Ctrl+C or SIGTERM: stop serving and close the store.
                }
            }
            return 0;
        }, ct));

        var create = new Command("create", "Make a board and print its codes as one JSON line.") { StoreOption() };
        create.SetAction((result, ct) => WithStoreAsync(result, StoreUse.Create, error, async store =>
        {
            var codes = await store.CreateBoardAsync(ct);
            var board = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), ct))!.Value;
            var operatorCode = await NewOperatorCodeAsync(store, board, ct);
            output.WriteLine($"{{\"private\": \"{codes.Private}\", \"public\": \"{codes.Public}\", \"operator\": \"{operatorCode}\"}}");
            return 0;
        }, ct));

        var operatorCodeCommand = new Command("operator-code",
            "Give a board a new operator code, which deletes and clears, in place of any it had; prints it as one JSON line.")
        { StoreOption(), BoardOption() };
        operatorCodeCommand.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, publicCode) =>
        {
            var operatorCode = await NewOperatorCodeAsync(store, board, ct);
            output.WriteLine($"{{\"public\": \"{publicCode}\", \"operator\": \"{operatorCode}\"}}");
            return 0;
        }, ct));

        var nameOption = NameOption();
        var proofHash = ProofHashOption("The player's proof hash: 64 hexadecimal digits, the SHA-256 of the proof the game sends.", required: true);
        var bindName = new Command("bind-name", "Bind a name to a player's proof hash, in place of whoever held it.")
        { StoreOption(), BoardOption(), nameOption, proofHash };
        bindName.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, _) =>
        {
            var name = result.GetValue(nameOption)!;
            var bound = await store.BindNameAsync(board, NameKey.Of(name), name, result.GetValue(proofHash)!, DateTime.UtcNow, replace: true, ct);
            output.WriteLine($"{{\"name\": {JsonText(bound.Name)}, \"bound\": true}}");
            return 0;
        }, ct));

        var unbindName = new Command("unbind-name", "Free a bound name (and every name it folds to), so the next player's proof may claim it.")
        { StoreOption(), BoardOption(), nameOption };
        unbindName.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, _) =>
        {
            var name = result.GetValue(nameOption)!;
            var wasBound = await store.UnbindNameAsync(board, NameKey.Of(name), ct);
            output.WriteLine($"{{\"name\": {JsonText(name)}, \"bound\": false, \"wasBound\": {(wasBound ? "true" : "false")}}}");
            return 0;
        }, ct));

        var onOff = new Argument<bool>("on|off")
        {
            Arity = ArgumentArity.ExactlyOne,
            Description = "on: a board's /lb/ levels are lowered to one past each name's highest verified clear; off: shown as posted.",
            CustomParser = argument =>
            {
                var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
                if (text is "on" or "off")
                {
                    return text == "on";
                }
                argument.AddError($"verified-levels needs on or off, not '{text}'.");
                return false;
            },
        };
        var verifiedLevels = new Command("verified-levels", "Turn a board's \"verified levels\" on or off.") { StoreOption(), BoardOption(), onOff };
        verifiedLevels.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, publicCode) =>
        {
            var on = result.GetValue(onOff);
            await store.SetVerifiedLevelsAsync(board, on, ct);
            output.WriteLine($"{{\"public\": \"{publicCode}\", \"verifiedLevels\": {(on ? "true" : "false")}}}");
            return 0;
        }, ct));

        var list = new Command("list", "Print each board's public code, creation time and record count, one JSON line each.") { StoreOption() };
        list.SetAction((result, ct) => WithStoreAsync(result, StoreUse.Read, error, async store =>
        {
            foreach (var board in await store.ListBoardsAsync(ct))
            {
                var created = board.Created.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
                output.WriteLine($"{{\"public\": \"{board.PublicCode}\", \"created\": \"{created}\", \"records\": {board.Records}, " +
                    $"\"verifiedLevels\": {(board.VerifiedLevels ? "true" : "false")}}}");
            }
            return 0;
        }, ct));

        var take = CountOption("--take", "How many of the newest reports to print.", 100, least: 1);
        var reports = new Command("reports", "Print the newest reports of the board's community levels, one JSON line each.") { StoreOption(), BoardOption(), take };
        reports.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, _) =>
        {
            foreach (var report in await ((ICommunityStore)store).ListReportsAsync(board, result.GetValue(take), ct))
            {
                var at = report.At.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
                output.WriteLine($"{{\"code\": \"{report.Code}\", \"title\": {JsonText(report.Title)}, \"author\": {JsonText(report.Author)}, " +
                    $"\"reason\": {JsonText(report.Reason)}, \"at\": \"{at}\"}}");
            }
            return 0;
        }, ct));

        Command LevelCommand(string verb, string description, bool hidden)
        {
            var code = new Option<string>("--code")
            {
                Description = "The level's code, as players type it.",
                HelpName = "CODE",
                Required = true,
                CustomParser = argument =>
                {
                    var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
                    if (LevelCodes.Normalize(text) is { } normalized)
                    {
                        return normalized;
                    }
                    argument.AddError("--code needs a level's code: 10 or more characters of Crockford base32.");
                    return "";
                },
            };
            var command = new Command(verb, description) { StoreOption(), BoardOption(), code };
            command.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, _) =>
            {
                var levelCode = result.GetValue(code)!;
                if (!await ((ICommunityStore)store).SetHiddenAsync(board, levelCode, hidden, ct))
                {
                    error.WriteLine("error: the board holds no level of that code.");
                    return BoardError;
                }
                output.WriteLine($"{{\"code\": \"{levelCode}\", \"hidden\": {(hidden ? "true" : "false")}}}");
                return 0;
            }, ct));
            return command;
        }

        var banHash = ProofHashOption("The publisher's proof hash: 64 hexadecimal digits.", required: false);
        var banName = new Option<string?>("--name") { Description = "A name bound to the publisher: their proof hash is banned, and so every name bound to it.", HelpName = "NAME" };
        var ban = new Command("ban-publisher", "Ban a publisher by proof hash (or a name bound to it): no more publishing, and their levels leave the listings.")
        { StoreOption(), BoardOption(), banHash, banName };
        ban.SetAction((result, ct) => WithBoardAsync(result, error, async (store, board, _) =>
        {
            var hash = result.GetValue(banHash) is { Length: > 0 } given ? given : null;
            if (hash is null && result.GetValue(banName) is { } name)
            {
                hash = (await store.FindBoundNameAsync(board, NameKey.Of(name), ct))?.ProofHash;
                if (hash is null)
                {
                    error.WriteLine("error: no proof holds that name on the board.");
                    return BoardError;
                }
            }
            if (hash is null)
            {
                error.WriteLine("error: ban-publisher needs --proof-hash or --name.");
                error.WriteLine(Usage);
                return UsageError;
            }
            var levels = await ((ICommunityStore)store).BanPublisherAsync(board, hash, DateTime.UtcNow, ct);
            output.WriteLine($"{{\"proofHash\": \"{Convert.ToHexStringLower(hash)}\", \"banned\": true, \"levels\": {levels}}}");
            return 0;
        }, ct));

        return new RootCommand("Tallwind's board service and its boards.")
        {
            serve,
            new Command("board", "Manage the boards of a store.")
            {
                create, list, operatorCodeCommand, bindName, unbindName, verifiedLevels, reports,
                LevelCommand("hide-level", "Hide a community level from every listing and from its code.", hidden: true),
                LevelCommand("restore-level", "Show a hidden community level again.", hidden: false),
                ban,
            },
        };
    }

    /// <summary>
    /// The line serve prints when boards show the levels their games post, which any game's private code can
    /// forge; null when every board has "verified levels" on.
    /// </summary>
    private static async Task<string?> VerifiedLevelsOffAsync(IBoardStore store, CancellationToken ct)
    {
        var boards = await store.ListBoardsAsync(ct);
        var off = boards.Count(board => !board.VerifiedLevels);
        return off == 0
            ? null
            : $"Verified levels are off for {off} of {boards.Count} boards: their /lb/ lists show the levels games post. " +
              "For a public board turn them on with: board verified-levels --store STORE --board PUBLIC on (board list shows which).";
    }

    private static async Task<string> NewOperatorCodeAsync(IBoardStore store, long board, CancellationToken ct)
    {
        var code = BoardCodes.CreateOperator();
        await store.SetOperatorCodeAsync(board, BoardCodes.Digest(code), ct);
        return code;
    }

    private static Option<string> BoardOption() => new("--board")
    {
        Description = "The board's public code (board list shows them).",
        HelpName = "PUBLIC",
        Required = true,
        CustomParser = argument =>
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (!BoardCodes.IsPublicShape(text))
            {
                argument.AddError($"--board needs a board's public code: {BoardCodes.PublicLength} lowercase hexadecimal digits.");
            }
            return text;
        },
    };

    private static Option<byte[]?> ProofHashOption(string description, bool required) => new("--proof-hash")
    {
        Description = description,
        HelpName = "HEX",
        Required = required,
        CustomParser = argument =>
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (ProofHash.Parse(text) is { } hash)
            {
                return hash;
            }
            argument.AddError("--proof-hash needs 64 hexadecimal digits.");
            return null;
        },
    };

    private static Option<string> NameOption() => new("--name")
    {
        Description = "The name as players see it; bound names compare after case folding and NFKC.",
        HelpName = "NAME",
        Required = true,
        CustomParser = argument =>
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (NameKey.Problem(text) is { } problem)
            {
                argument.AddError("--name: " + problem);
            }
            return text;
        },
    };

    /// <summary>Opens the store as a serve does (its tables made when missing) and finds the board of <c>--board</c>.</summary>
    private static Task<int> WithBoardAsync(ParseResult result, TextWriter error, Func<IBoardStore, long, string, Task<int>> work, CancellationToken ct) =>
        WithStoreAsync(result, StoreUse.Serve, error, async store =>
        {
            var publicCode = result.GetValue<string>("--board")!;
            if (await store.FindReadableBoardAsync(BoardCodes.Digest(publicCode), ct) is not { } board)
            {
                error.WriteLine("error: the store holds no board of that public code.");
                return BoardError;
            }
            return await work(store, board, publicCode);
        }, ct);

    private static string JsonText(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static Option<int> CountOption(string name, string description, int fallback, int least = 0) => new(name)
    {
        Description = description,
        HelpName = "N",
        DefaultValueFactory = _ => fallback,
        CustomParser = argument =>
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least)
            {
                return n;
            }
            argument.AddError($"{name} needs a whole number from {least}, not '{text}'.");
            return fallback;
        },
    };

    private static Option<StoreAddress> StoreOption() => new("--store")
    {
        Description = "Where the boards live: " + StoreAddress.Usage + ".",
        HelpName = "STORE",
        Required = true,
        CustomParser = argument =>
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (StoreAddress.Parse(text) is { } address)
            {
                return address;
            }
            argument.AddError($"--store needs {StoreAddress.Usage}.");
            return null;
        },
    };

    /// <summary>Opens the store as <paramref name="use"/> allows and hands it to <paramref name="work"/>.</summary>
    private static async Task<int> WithStoreAsync(ParseResult result, StoreUse use, TextWriter error, Func<IBoardStore, Task<int>> work, CancellationToken ct)
    {
        var address = result.GetValue<StoreAddress>("--store")!;
        IBoardStore store;
        try
        {
            store = await address.OpenAsync(use, ct);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            error.WriteLine($"error: cannot open the store {address}: {failure.Message}");
            return StoreError;
        }

        try
        {
            return await work(store);
        }
        finally
        {
            // serve closes the store with its server, or itself when the server did not start.
            if (use != StoreUse.Serve)
            {
                await store.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Why <paramref name="text"/> is not a list of addresses serve can listen on, or null when it is:
    /// Kestrel would otherwise find out only as it starts, with a stack trace.
    /// </summary>
    private static string? ListenAddressProblem(string text)
    {
        var addresses = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (addresses.Length == 0)
        {
            return "--urls needs an address such as http://0.0.0.0:8080.";
        }
        foreach (var address in addresses)
        {
            BindingAddress parsed;
            try
            {
                parsed = BindingAddress.Parse(address);
            }
            catch (FormatException)
            {
                return $"--urls needs an address such as http://0.0.0.0:8080, not '{address}'.";
            }
            if (!string.Equals(parsed.Scheme, "http", StringComparison.OrdinalIgnoreCase))
            {
                return $"--urls: serve speaks plain HTTP, so '{address}' must start with http:// (put a TLS proxy in front for https).";
            }
            if (!parsed.IsUnixPipe && parsed.Port is < 0 or > 65535)
            {
                return $"--urls: the port of '{address}' must be from 0 to 65535.";
            }
        }
        return null;
    }

    /// <summary>One line naming the address, and the port when another program holds it.</summary>
    private static string ListenFailure(string addresses, Exception failure)
    {
        var all = addresses.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Kestrel names the address it could not bind in its message; fall back to the first given.
        var address = all.FirstOrDefault(a => failure.Message.Contains(a, StringComparison.OrdinalIgnoreCase)) ?? all[0];
        for (var cause = failure; cause is not null; cause = cause.InnerException)
        {
            if (cause is AddressInUseException)
            {
                var port = BindingAddress.Parse(address).Port.ToString(CultureInfo.InvariantCulture);
                return $"cannot listen on {address}: port {port} is in use.";
            }
        }
        var innermost = failure;
        while (innermost.InnerException is not null)
        {
            innermost = innermost.InnerException;
        }
        return $"cannot listen on {address}: {innermost.Message}";
    }
}
