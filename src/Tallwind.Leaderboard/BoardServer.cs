using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tallwind.Leaderboard;

/// <summary>How a board service runs.</summary>
public sealed record BoardServerOptions
{
    /// <summary>Where to listen, as Kestrel reads it; port 0 picks a free one.</summary>
    public required string Urls { get; init; }

    /// <summary>Requests a second each client address may make; 0 for no limit.</summary>
    public int RateLimit { get; init; } = 20;

    /// <summary>Where log lines go; null writes them to the console.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The clock that dates records and ages the answers an instance keeps.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The most a read may lag behind a write another instance made over the same store: a kept answer
    /// is checked against the board's version once its last check is this old. This instance's own
    /// writes show at once. Zero checks on every read.
    /// </summary>
    public TimeSpan ReadLag { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Plays posted runs; null serves no "/v1/" API, only "/lb/".</summary>
    public IRunVerifier? Verifier { get; init; }

    /// <summary>How many runs a proof and an address may post.</summary>
    public RunQuotaOptions Quotas { get; init; } = new();

    /// <summary>Plays that run at once; each holds one core while it plays.</summary>
    public int PlaysAtOnce { get; init; } = Environment.ProcessorCount;

    /// <summary>Runs that may wait for a play beside those playing; past it a post is answered 429.</summary>
    public int PlaysWaiting { get; init; } = 4 * Environment.ProcessorCount;

    /// <summary>Proxies (addresses or networks) whose X-Forwarded-For names the client; no other's is believed.</summary>
    public IReadOnlyList<IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>How many levels a proof and an address may publish in an hour (the window), and whether instances share the counts.</summary>
    public RunQuotaOptions PublishQuotas { get; init; } = new() { PerProof = 10, PerAddress = 30, Window = TimeSpan.FromHours(1) };

    /// <summary>How new community levels' difficulty is measured.</summary>
    public DifficultyOptions Difficulty { get; init; } = new();

    /// <summary>Whether stored runs of an older simulation version are played again in the background once the service starts.</summary>
    public bool RecheckRuns { get; init; } = true;

    /// <summary>The span each address's <see cref="RateLimit"/> counts over.</summary>
    internal TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Whether the service takes the process's Ctrl+C and SIGTERM for its own stop. A service inside another
    /// program leaves them to that program, which stops the service when it ends.
    /// </summary>
    internal bool TakesProcessSignals { get; init; } = true;
}

/// <summary>A running board service over one store, which it owns and closes when stopped.</summary>
public sealed class BoardServer : IAsyncDisposable
{
    internal const int MaxRequestLineBytes = 128 * 1024;

    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping = new();

    private BoardServer(WebApplication app, IBoardStore store, BoardNames names, Uri baseAddress)
    {
        this.app = app;
        Store = store;
        Names = names;
        BaseAddress = baseAddress;
    }

    /// <summary>The address of the board's API, ending in "/lb/".</summary>
    public Uri BaseAddress { get; }

    public IBoardStore Store { get; }

    /// <summary>Bound names and verified clears, through this instance's kept answers.</summary>
    public BoardNames Names { get; }

    private Task recheck = Task.CompletedTask;
    private Task difficulty = Task.CompletedTask;

    /// <summary>Ends once the background play of older runs has ended (at once when there was none).</summary>
    internal Task Recheck => recheck;

    public static async Task<BoardServer> StartAsync(IBoardStore store, BoardServerOptions options, CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().UseUrls(options.Urls).ConfigureKestrel(kestrel =>
        {
            // Room for a name of 10,000 characters of any kind (12 escaped bytes each), so an overlong
            // name is answered with its reason rather than an empty 414.
            kestrel.Limits.MaxRequestLineSize = MaxRequestLineBytes;
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                // The input filter reads the stream as HTTP/1 text.
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(NulEscapeInput.Filter);
            });
        });
        builder.Services.AddRoutingCore();
        if (!options.TakesProcessSignals)
        {
            builder.Services.AddSingleton<IHostLifetime, ProgramOwnedLifetime>();
        }
        ConfigureLogging(builder.Logging, options.Log);
        if (options.RateLimit > 0)
        {
            builder.Services.AddRateLimiter(limiter => LimitEachAddress(limiter, options.RateLimit, options.RateLimitWindow));
        }

        var app = builder.Build();
        var requestLog = new RequestLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallwind.Leaderboard.Requests"));
        app.Use(requestLog.InvokeAsync);
        if (options.RateLimit > 0)
        {
            app.UseRateLimiter();
        }
        var cache = new BoardCache(store, options.Clock, options.ReadLag);
        var names = new BoardNames(cache, options.Clock);
        new BoardEndpoints(cache, options.Clock).Map(app);
        new NameEndpoints(names).Map(app);
        RecordsCache? records = null;
        ICommunityStore? measuring = null;
        if (options.Verifier is { } verifier && store is IRunStore runs)
        {
            records = new RecordsCache(store, options.Clock, options.ReadLag);
            var community = store as ICommunityStore;
            var playQueue = new PlayQueue(Math.Max(1, options.PlaysAtOnce), Math.Max(0, options.PlaysWaiting));
            var clients = new ClientAddress(options.TrustedProxies);
            new RunEndpoints(cache, runs, verifier, names, names, new RunQuotas(options.Quotas, runs, options.Clock),
                playQueue, clients, options.Clock, records, community).Map(app);
            if (community is not null)
            {
                CommunityEndpoints? levels = null;
                var dailies = new DailyLevels(community, verifier, (board, identity, digest, name, proofHash, played, runJson, now) =>
                    levels!.RecordRunAsync(board, identity, digest, name, proofHash, played, runJson, now), options.Clock);
                levels = new CommunityEndpoints(cache, community, runs, verifier, names, new RunQuotas(options.PublishQuotas, runs, options.Clock, 3),
                    playQueue, clients, options.Clock, records, dailies);
                levels.Map(app);
                measuring = community;
            }
        }

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var server = new BoardServer(app, store, names, new Uri(address.TrimEnd('/') + "/lb/"));
        if (records is not null && options.RecheckRuns)
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallwind.Leaderboard.Runs");
            server.recheck = Task.Run(() => RunRecheck.RunAsync((IRunStore)store, options.Verifier!, records.Changed, log, server.stopping.Token));
        }
        if (measuring is not null && options.Difficulty.Workers > 0)
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallwind.Leaderboard.Levels");
            server.difficulty = Task.Run(() => DifficultyWorkers.RunAsync(measuring, options.Difficulty, options.Clock, log, server.stopping.Token));
        }
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        await recheck;
        await difficulty;
        await app.StopAsync();
        await app.DisposeAsync();
        await Store.DisposeAsync();
    }

    /// <summary>A lifetime that listens to no signal: the program hosting the service stops it.</summary>
    private sealed class ProgramOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private static void ConfigureLogging(ILoggingBuilder logging, Action<string>? log)
    {
        logging.SetMinimumLevel(LogLevel.Information);
        // The framework's own request lines name the full address, codes and all.
        logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failure to start is thrown to the caller, which says it in one line; the host's own line is a stack trace.
        logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        if (log is null)
        {
            logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.UseUtcTimestamp = true;
                console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            });
        }
        else
        {
            logging.AddProvider(new LineLoggerProvider(log));
        }
    }

    private static void LimitEachAddress(RateLimiterOptions limiter, int permits, TimeSpan window)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (rejected, ct) => new ValueTask(rejected.HttpContext.Response.WriteAsync("Too many requests.", ct));
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
            RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
            }));
    }
}
