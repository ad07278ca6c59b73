using Tallwind.Leaderboard;

namespace Tallwind.Desktop;

/// <summary>
/// Which board the leaderboard talks to in this run. <c>--board FILE</c> names one for this run only;
/// otherwise <c>leaderboard.json</c> in the data folder names a remote board or holds the codes of the
/// game's own board. The game's own board is a board service inside this process, on 127.0.0.1 over
/// <c>leaderboard.db</c>, made on the first run; it stops with the game. A bad file is reported and the
/// run goes on with the board the data folder gives, the game's own board by default.
/// </summary>
internal sealed class BoardHosting : IAsyncDisposable
{
    public const string DatabaseName = "leaderboard.db";
    public const string SetAsideSuffix = ".bad";

    private readonly EmbeddedBoardHost? host;

    private BoardHosting(OnlineBoard? board, EmbeddedBoardHost? host, string? problem)
    {
        Board = board;
        this.host = host;
        Problem = problem;
    }

    /// <summary>The board of this run; null when the game's own board could not start.</summary>
    public OnlineBoard? Board { get; }

    /// <summary>What went wrong with the board files or the game's own board, for the screen; already logged.</summary>
    public string? Problem { get; }

    public static async Task<BoardHosting> StartAsync(string dataFolder, string? boardOption, IGameLog log)
    {
        string? problem = null;
        void Report(string line)
        {
            log.Error(line);
            problem = problem is null ? line : problem + " " + line;
        }

        if (boardOption is not null)
        {
            if (BoardFile.TryRead(boardOption, out var chosen, out var fault) && !chosen!.embedded)
            {
                log.Info($"Leaderboard: {chosen} (from {boardOption})");
                return new BoardHosting(chosen.board, null, null);
            }
            Report($"The board file {boardOption} {(chosen is null ? fault : "holds the game's own board, not a remote one")}; the game uses its usual board.");
        }

        var path = Path.Combine(dataFolder, BoardFile.Name);
        BoardFile? kept = null;
        var mayWrite = true;
        if (File.Exists(path))
        {
            if (BoardFile.TryRead(path, out kept, out var fault))
            {
                if (!kept!.embedded)
                {
                    log.Info($"Leaderboard: {kept}");
                    return new BoardHosting(kept.board, null, problem);
                }
            }
            else
            {
                mayWrite = SetAside(path);
                Report($"The board file {path} {fault}; " + (mayWrite
                    ? $"it was moved to {BoardFile.Name}{SetAsideSuffix} and the game uses its own board."
                    : "the game uses its own board."));
            }
        }

        try
        {
            var own = await EmbeddedBoardHost.StartAsync(Path.Combine(dataFolder, DatabaseName));
            try
            {
                var file = await OwnBoardAsync(own, kept, log);
                if (mayWrite)
                {
                    Keep(file, path, log);
                }
                log.Info($"Leaderboard: the game's own board at {file.baseAddress}");
                return new BoardHosting(file.board, own, problem);
            }
            catch
            {
                await own.DisposeAsync();
                throw;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report($"The game's own leaderboard could not start ({e.GetType().Name}: {e.Message}); the leaderboard has no board in this run.");
            return new BoardHosting(null, null, problem);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (host is not null)
        {
            await host.DisposeAsync();
        }
    }

    /// <summary>The board of the kept codes when the database holds it, else a new board.</summary>
    private static async Task<BoardFile> OwnBoardAsync(EmbeddedBoardHost own, BoardFile? kept, IGameLog log)
    {
        var address = own.BaseAddress.ToString();
        if (kept is not null && await own.HoldsBoardAsync(kept.codes))
        {
            return kept with { baseAddress = address };
        }
        if (kept is not null)
        {
            log.Error($"The game's own board is not in {DatabaseName} any more; a new board was made.");
        }
        var codes = await own.CreateBoardAsync();
        return new BoardFile(address, codes.Private, codes.Public, embedded: true);
    }

    /// <summary>Keeps the codes (and this run's address, for whoever looks while the game runs) for the next run.</summary>
    private static void Keep(BoardFile file, string path, IGameLog log)
    {
        try
        {
            file.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The game's own board could not be kept in {path} ({e.Message}); the next run makes a new one.");
        }
    }

    /// <summary>
    /// Moves a bad file out of the way, so the next run starts clean and nothing the player wrote is lost;
    /// false when it stays, and must not be written over.
    /// </summary>
    private static bool SetAside(string path)
    {
        try
        {
            File.Move(path, path + SetAsideSuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
