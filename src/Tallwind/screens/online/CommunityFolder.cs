using System.Text;
using System.Text.Json.Nodes;
using Tallwind.Platform;

/// <summary>
/// A downloaded community level as the folder keeps it: the name it is kept under, its identity, title and author,
/// and the code the board knows it by (the same but for the daily level, kept under its day).
/// </summary>
public sealed record DownloadedLevel(string code, string identity, string title, string author)
{
    public string boardCode { get; init; } = code;
}

/// <summary>
/// The community levels downloaded for offline play, in the data folder's <c>community/</c>: each level's text as
/// the board gave it (<c>CODE.json</c>) and what it was listed as (<c>CODE.about.json</c>), owner-only. A level is
/// checked against its identity each time it is read, and one that no longer matches is removed. The folder holds
/// at most <see cref="maxBytes"/>; the levels downloaded longest ago go first.
/// </summary>
public sealed class CommunityFolder
{
    public const string FolderName = "community";
    public const long DefaultMaxBytes = 200L * 1024 * 1024;
    private const string AboutSuffix = ".about.json";

    private readonly IGameLog log;

    public CommunityFolder(string folder, IGameLog log, long maxBytes = DefaultMaxBytes)
    {
        this.folder = folder;
        this.log = log;
        this.maxBytes = maxBytes;
    }

    public string folder { get; }

    public long maxBytes { get; }

    public static CommunityFolder Of(Engine engine) => new(Path.Combine(engine.Platform.DataFolder, FolderName), engine.Log);

    /// <summary>
    /// Keeps a level the board gave for <paramref name="code"/>; false with why when its text is no level or
    /// is not the level <paramref name="identity"/> names (when one is named).
    /// </summary>
    public bool TryKeep(string code, string text, string identity, string title, string author, out string problem, string? boardCode = null)
    {
        if (!IsFileCode(code))
        {
            problem = "The level's code is not one a file can be named by.";
            return false;
        }
        if (IdentityOf(text) is not { } actual)
        {
            problem = "The board's level could not be read.";
            return false;
        }
        if (identity.Length > 0 && actual != identity)
        {
            problem = "The board's level is not the level it was listed as.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            Write(LevelFile(code), text);
            Write(AboutFile(code), new JsonObject { ["code"] = code, ["boardCode"] = boardCode ?? code, ["level"] = actual, ["title"] = title, ["author"] = author }.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "The level could not be kept: " + e.Message;
            return false;
        }
        problem = "";
        KeepWithin(code);
        return true;
    }

    /// <summary>The level kept for <paramref name="code"/>, checked against its identity; one that fails it is removed.</summary>
    public bool TryRead(string code, out string text, out DownloadedLevel level, out string problem)
    {
        text = "";
        level = new DownloadedLevel(code, "", "", "");
        if (!IsFileCode(code) || !File.Exists(LevelFile(code)))
        {
            problem = "The level " + code + " is not downloaded.";
            return false;
        }
        if (About(code) is not { } about
            || !LevelReader.TryReadFile(LevelFile(code), LevelLimits.Game, out text, out _)
            || IdentityOf(text) != about.identity)
        {
            Remove(code);
            log.Error($"The downloaded level {code} did not match its identity and was removed.");
            problem = "The downloaded level " + code + " was damaged and is removed.";
            text = "";
            return false;
        }
        level = about;
        problem = "";
        return true;
    }

    /// <summary>The levels kept, the latest downloaded first; what cannot be read is left out.</summary>
    public IReadOnlyList<DownloadedLevel> List()
    {
        var kept = new List<(DateTime at, DownloadedLevel level)>();
        foreach (var (file, at) in Files(AboutSuffix))
        {
            var code = Path.GetFileName(file)[..^AboutSuffix.Length];
            if (About(code) is { } about && File.Exists(LevelFile(code)))
            {
                kept.Add((at, about));
            }
        }
        kept.Sort(static (a, b) => b.at.CompareTo(a.at));
        return [.. kept.Select(k => k.level)];
    }

    public void Remove(string code)
    {
        try
        {
            File.Delete(LevelFile(code));
            File.Delete(AboutFile(code));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The downloaded level {code} could not be removed: {e.Message}");
        }
    }

    private string LevelFile(string code) => Path.Combine(folder, code + ".json");

    private string AboutFile(string code) => Path.Combine(folder, code + AboutSuffix);

    // Codes are Crockford base32: nothing in one can leave the folder.
    private static bool IsFileCode(string code) => CommunityBoard.TypedCode(code) == code;

    private static string? IdentityOf(string text)
    {
        try
        {
            return LevelReader.Read(text, LevelLimits.Game) is { Refusal: null, Level: { } level } ? LevelIdentity.Of(level) : null;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return null;
        }
    }

    private DownloadedLevel? About(string code)
    {
        var file = AboutFile(code);
        try
        {
            using var stream = RegularFile.OpenForReading(file, out _);
            if (stream is null)
            {
                return null;
            }
            var json = BoardApi.Object(Encoding.UTF8.GetString(RegularFile.ReadAtMost(stream, 64 * 1024, out _)));
            var identity = BoardApi.Text(json, "level");
            return BoardApi.Text(json, "code") == code && LevelIdentity.IsIdentity(identity)
                ? new DownloadedLevel(code, identity, BoardApi.Text(json, "title"), BoardApi.Text(json, "author")) { boardCode = BoardCode(json, code) }
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string BoardCode(System.Text.Json.Nodes.JsonObject? json, string code) =>
        BoardApi.Text(json, "boardCode") is { Length: > 0 } board && CommunityBoard.TypedCode(board) == board ? board : code;

    private static void Write(string path, string text)
    {
        var temporary = path + ".new";
        using (var stream = new FileStream(temporary, OwnerOnlyFile.Options(FileMode.Create, FileAccess.Write)))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        OwnerOnlyFile.Tighten(temporary);
        File.Move(temporary, path, overwrite: true);
    }

    // Drops the levels downloaded longest ago until the folder holds no more than it may.
    private void KeepWithin(string kept)
    {
        var levels = new List<(DateTime at, string code, long bytes)>();
        long total = 0;
        foreach (var (file, at) in Files(".json"))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(AboutSuffix, StringComparison.Ordinal))
            {
                continue;
            }
            var code = name[..^".json".Length];
            var bytes = Length(file) + Length(AboutFile(code));
            levels.Add((at, code, bytes));
            total += bytes;
        }
        levels.Sort(static (a, b) => a.at != b.at ? a.at.CompareTo(b.at) : string.CompareOrdinal(a.code, b.code));
        for (var i = 0; total > maxBytes && i < levels.Count; i++)
        {
            if (levels[i].code == kept)
            {
                continue;
            }
            Remove(levels[i].code);
            total -= levels[i].bytes;
        }
    }

    private static long Length(string file)
    {
        try
        {
            return new FileInfo(file).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private List<(string file, DateTime at)> Files(string suffix)
    {
        var files = new List<(string, DateTime)>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + suffix))
            {
                files.Add((file, File.GetLastWriteTimeUtc(file)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or not readable: nothing downloaded to show.
        }
        return files;
    }
}
