namespace Tallwind.Platform;

/// <summary>
/// Files of the player's data folder and of the board service's store are readable and writable by their
/// owner only: they hold progress, board codes and their digests. On Windows the per-user profile folder
/// already keeps them the user's, so nothing is done there.
/// </summary>
public static class OwnerOnlyFile
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersMay = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// For a file another library will create and fill (SQLite makes its files readable by everyone): makes
    /// it now, empty and owner-only, or takes the others' rights from the one there. SQLite gives the
    /// journal, the write-ahead log and the shared-memory file the database file's rights.
    /// </summary>
    public static void Prepare(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = Mode });
            return;
        }
        catch (IOException) when (File.Exists(path))
        {
            // There already: tightened below.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // the library's own open reports what is wrong with the place
        }
        Tighten(path);
    }

    /// <summary>
    /// Takes the others' rights from a regular file that is there (one an earlier version made); a missing
    /// file is left missing, and a device or a pipe a link points at is never the folder's to change.
    /// </summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || RegularFile.NotRegular(path) is not null)
        {
            return;
        }
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersMay) != 0)
            {
                File.SetUnixFileMode(path, mode & ~OthersMay);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, or not ours to change: whoever opens it next says so if it matters.
        }
    }

    /// <summary>Options for a file stream that creates its file owner-only.</summary>
    public static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode is not (FileMode.Open or FileMode.Truncate))
        {
            options.UnixCreateMode = Mode;
        }
        return options;
    }

    /// <summary>Writes the bytes in place of the file, owner-only whether it is new or was there.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using (var stream = new FileStream(path, Options(FileMode.Create, FileAccess.Write)))
        {
            stream.Write(bytes);
        }
        Tighten(path);
    }
}
