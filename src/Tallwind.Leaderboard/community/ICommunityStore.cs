namespace Tallwind.Leaderboard;

/// <summary>A level to publish, as the service checked and normalized it.</summary>
/// <param name="FullCode">The whole identity in base32; the stored code is its shortest free prefix from 10 characters.</param>
public sealed record NewCommunityLevel(
    long Board, string Identity, string FullCode, string Text, string Title, string Author, byte[] ProofHash, long? Replaces,
    string? Daily, DateTime Published, string RunJson, int RunFrames);

/// <summary>A published level with its counts. Hidden: by the operator, or as a banned publisher's.</summary>
public sealed record CommunityLevel(
    long Id, string Code, string Identity, string Title, string Author, byte[] ProofHash, bool Visible, bool Hidden,
    double? Difficulty, long Plays, long Clears, long Likes, long Dislikes, string? RecordName, int? RecordFrames, long PublishedUs,
    double SortKey);

public enum LevelSort
{
    New,
    Popular,
    Top,
    Difficulty,
}

/// <summary>A listing: one sort, the words every level's title or author must hold a word starting with, and a page.</summary>
/// <param name="After">The sort key and id of the tile the page continues after (keyset), or null for the first page.</param>
public sealed record LevelQuery(LevelSort Sort, IReadOnlyList<string> Words, int Skip, int Take, (double Key, long Id)? After);

/// <summary>A report of a level, for the operator.</summary>
public sealed record LevelReport(string Code, string Title, string Author, string Reason, DateTime At);

/// <summary>A level waiting for its difficulty figure.</summary>
public sealed record DifficultyJob(long Id, string Text, string RunJson, int RunFrames);

/// <summary>Where community levels, their ratings, reports and plays, the dailies and banned publishers live.</summary>
public interface ICommunityStore
{
    /// <summary>
    /// Stores <paramref name="level"/> unless the board holds its identity already; either way returns the
    /// board's level of that identity and whether it is this one. Several instances publishing one level at once store it once.
    /// </summary>
    Task<(CommunityLevel Level, bool Added)> PublishLevelAsync(NewCommunityLevel level, CancellationToken cancellationToken);

    /// <summary>The level of that code (already normalized) or identity on the board, or null.</summary>
    Task<CommunityLevel?> FindLevelAsync(long board, string codeOrIdentity, CancellationToken cancellationToken);

    /// <summary>The normalized text of the board's level of that identity, listed or not, or null.</summary>
    Task<string?> LevelTextAsync(long board, string codeOrIdentity, CancellationToken cancellationToken);

    Task<IReadOnlyList<CommunityLevel>> ListLevelsAsync(long board, LevelQuery query, CancellationToken cancellationToken);

    /// <summary>Counts one rating of the player's: true when counted now, false when the same was counted before, null when another was.</summary>
    Task<bool?> RateAsync(long level, byte[] proofHash, bool like, DateTime at, CancellationToken cancellationToken);

    Task ReportAsync(long level, byte[] proofHash, string reason, DateTime at, CancellationToken cancellationToken);

    Task CountPlayAsync(long level, DateTime at, CancellationToken cancellationToken);

    /// <summary>Counts a newly stored verified clear of the board's level of that identity, and its record when it ranks and beats it.</summary>
    Task CountClearAsync(long board, string identity, string name, int frames, bool ranks, CancellationToken cancellationToken);

    /// <summary>Whether the player holds a verified clear of the level on the board.</summary>
    Task<bool> HasClearedAsync(long board, string identity, byte[] proofHash, CancellationToken cancellationToken);

    /// <summary>The author's unlisting (or a new version's replacing): playable by its code, no longer listed.</summary>
    Task UnlistAsync(long level, CancellationToken cancellationToken);

    /// <summary>The operator hides or restores a level; false when the board has no such code.</summary>
    Task<bool> SetHiddenAsync(long board, string code, bool hidden, CancellationToken cancellationToken);

    /// <summary>Bans a publisher: no further publish, and their levels leave the listings. Returns how many levels that took.</summary>
    Task<int> BanPublisherAsync(long board, byte[] proofHash, DateTime at, CancellationToken cancellationToken);

    Task<bool> IsBannedAsync(long board, byte[] proofHash, CancellationToken cancellationToken);

    Task<IReadOnlyList<LevelReport>> ListReportsAsync(long board, int take, CancellationToken cancellationToken);

    /// <summary>The board's daily level of <paramref name="day"/> (yyyy-mm-dd), or null before it was made.</summary>
    Task<CommunityLevel?> DailyAsync(long board, string day, CancellationToken cancellationToken);

    /// <summary>Makes <paramref name="level"/> the daily of its day unless one was made already: the daily of that day either way.</summary>
    Task<CommunityLevel> AddDailyAsync(NewCommunityLevel level, CancellationToken cancellationToken);

    /// <summary>Claims the next level waiting for its figure (or one whose claim is older than <paramref name="stale"/>), or null.</summary>
    Task<DifficultyJob?> TakeDifficultyJobAsync(DateTime now, DateTime stale, CancellationToken cancellationToken);

    /// <summary>Keeps the level's figure, or notes that none could be measured (it stays "unrated").</summary>
    Task DifficultyMeasuredAsync(long level, double? figure, CancellationToken cancellationToken);

    /// <summary>Counts each level's plays of the last seven days again, which the popular sort orders by.</summary>
    Task RefreshPopularAsync(DateTime now, CancellationToken cancellationToken);
}
