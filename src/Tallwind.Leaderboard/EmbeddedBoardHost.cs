namespace Tallwind.Leaderboard;

/// <summary>
/// A board service inside the game's own process: loopback only, a random free port, one SQLite
/// file and no rate limit, since the only client is the game itself.
/// </summary>
public sealed class EmbeddedBoardHost : IAsyncDisposable
{
    private readonly BoardServer server;

    private EmbeddedBoardHost(BoardServer server) => this.server = server;

    /// <summary>The address to give the game's board client, ending in "/lb/".</summary>
    public Uri BaseAddress => server.BaseAddress;

    /// <summary>Starts serving the boards in <paramref name="databasePath"/> (created when missing), logging nothing.</summary>
    public static Task<EmbeddedBoardHost> StartAsync(string databasePath, CancellationToken cancellationToken = default) =>
        StartAsync(databasePath, _ => { }, cancellationToken);

    /// <summary>Starts serving the boards in <paramref name="databasePath"/>, handing each log line to <paramref name="log"/>.</summary>
    public static async Task<EmbeddedBoardHost> StartAsync(string databasePath, Action<string> log, CancellationToken cancellationToken = default)
    {
        var store = SqliteBoardStore.Open(databasePath);
        try
        {
            // The game's window loop ends on a signal and stops this service on its way out.
            // Levels are measured one at a time on one thread below the game's priority, so the game's frames come first.
            var options = new BoardServerOptions
            {
                Urls = "http://127.0.0.1:0",
                RateLimit = 0,
                Log = log,
                TakesProcessSignals = false,
                Difficulty = new DifficultyOptions { Workers = 1, ThreadsEach = 1, LowPriority = true },
                // It plays runs as any board does, so the game's own board holds verified records, community levels and dailies.
                Verifier = new GameRunVerifier(),
            };
            return new EmbeddedBoardHost(await BoardServer.StartAsync(store, options, cancellationToken));
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Makes a new board in this host's file; the game keeps its codes.</summary>
    public Task<BoardCodes> CreateBoardAsync(CancellationToken cancellationToken = default) =>
        server.Store.CreateBoardAsync(cancellationToken);

    /// <summary>Whether this host's file holds the board of these two codes.</summary>
    public async Task<bool> HoldsBoardAsync(BoardCodes codes, CancellationToken cancellationToken = default) =>
        BoardCodes.IsPrivateShape(codes.Private) && BoardCodes.IsPublicShape(codes.Public)
        && await server.Store.FindWritableBoardAsync(BoardCodes.Digest(codes.Private), cancellationToken) is { } board
        && await server.Store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), cancellationToken) == board;

    /// <summary>Stops serving and closes the file.</summary>
    public ValueTask DisposeAsync() => server.DisposeAsync();
}
