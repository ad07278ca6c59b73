using System.CommandLine;
using System.Globalization;

namespace Tallwind.Leaderboard;

/// <summary>
/// The service's command line: <c>serve</c> runs it, <c>board create|list</c> manage boards. Parse
/// errors print one line and the usage and exit 2; a store that cannot be opened exits 1.
/// </summary>
internal static class LeaderboardCli
{
    public const int UsageError = 2;
    public const int StoreError = 1;

    public const string Usage =
        "usage: Tallwind.Leaderboard serve --urls URL --store sqlite:PATH|postgres:CONNECTION [--rate-limit N]\n" +
        "       Tallwind.Leaderboard board create|list --store sqlite:PATH|postgres:CONNECTION";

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
            Description = "Where to listen, for example http://0.0.0.0:8080 (port 0 picks a free one).",
            HelpName = "URL",
            Required = true,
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

        var serve = new Command("serve", "Serve the boards of a store under /lb/.") { urls, StoreOption(), rateLimit };
        serve.SetAction((result, ct) => WithStoreAsync(result, error, async store =>
        {
            var options = new BoardServerOptions { Urls = result.GetValue(urls)!, RateLimit = result.GetValue(rateLimit) };
            await using var server = await BoardServer.StartAsync(store, options, ct);
            output.WriteLine($"Serving boards at {server.BaseAddress} from {result.GetValue<StoreAddress>("--store")}");
            output.Flush();
            try
            {
                await Task.Delay(Timeout.Infinite, ct);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or SIGTERM: stop serving and close the store.
            }
            return 0;
        }, ownsStore: true, ct));

        var create = new Command("create", "Make a board and print its codes as one JSON line.") { StoreOption() };
        create.SetAction((result, ct) => WithStoreAsync(result, error, async store =>
        {
            var codes = await store.CreateBoardAsync(ct);
            output.WriteLine($"{{\"private\": \"{codes.Private}\", \"public\": \"{codes.Public}\"}}");
            return 0;
        }, ownsStore: false, ct));

        var list = new Command("list", "Print each board's public code, creation time and record count, one JSON line each.") { StoreOption() };
        list.SetAction((result, ct) => WithStoreAsync(result, error, async store =>
        {
            foreach (var board in await store.ListBoardsAsync(ct))
            {
                var created = board.Created.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
                output.WriteLine($"{{\"public\": \"{board.PublicCode}\", \"created\": \"{created}\", \"records\": {board.Records}}}");
            }
            return 0;
        }, ownsStore: false, ct));

        return new RootCommand("Tallwind's board service and its boards.")
        {
            serve,
            new Command("board", "Manage the boards of a store.") { create, list },
        };
    }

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

    private static async Task<int> WithStoreAsync(ParseResult result, TextWriter error, Func<IBoardStore, Task<int>> use, bool ownsStore, CancellationToken ct)
    {
        var address = result.GetValue<StoreAddress>("--store")!;
        IBoardStore store;
        try
        {
            store = await address.OpenAsync(ct);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            error.WriteLine($"error: cannot open the store {address}: {failure.Message}");
            return StoreError;
        }

        try
        {
            return await use(store);
        }
        finally
        {
            if (!ownsStore)
            {
                await store.DisposeAsync();
            }
        }
    }
}
