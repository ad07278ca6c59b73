using System.CommandLine;
using System.Globalization;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;

namespace Tallwind.Leaderboard;

/// <summary>
/// The service's command line: <c>serve</c> runs it, <c>board create|list</c> manage boards. Parse
/// errors and bad values print one line and the usage and exit 2; a store that cannot be opened and an
/// address that cannot be listened on print one line and exit 1. Only <c>board create</c> makes a store.
/// </summary>
internal static class LeaderboardCli
{
    public const int UsageError = 2;
    public const int StoreError = 1;
    public const int ListenError = 1;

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

        var serve = new Command("serve", "Serve the boards of a store under /lb/.") { urls, StoreOption(), rateLimit };
        serve.SetAction((result, ct) => WithStoreAsync(result, StoreUse.Serve, error, async store =>
        {
            var addresses = result.GetValue(urls)!;
            var options = new BoardServerOptions { Urls = addresses, RateLimit = result.GetValue(rateLimit) };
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
            }
            return 0;
        }, ct));

        var create = new Command("create", "Make a board and print its codes as one JSON line.") { StoreOption() };
        create.SetAction((result, ct) => WithStoreAsync(result, StoreUse.Create, error, async store =>
        {
            var codes = await store.CreateBoardAsync(ct);
            output.WriteLine($"{{\"private\": \"{codes.Private}\", \"public\": \"{codes.Public}\"}}");
            return 0;
        }, ct));

        var list = new Command("list", "Print each board's public code, creation time and record count, one JSON line each.") { StoreOption() };
        list.SetAction((result, ct) => WithStoreAsync(result, StoreUse.Read, error, async store =>
        {
            foreach (var board in await store.ListBoardsAsync(ct))
            {
                var created = board.Created.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
                output.WriteLine($"{{\"public\": \"{board.PublicCode}\", \"created\": \"{created}\", \"records\": {board.Records}}}");
            }
            return 0;
        }, ct));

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
