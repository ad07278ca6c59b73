namespace Tallwind.Platform;

/// <summary>
/// One running game per data folder: an exclusive lock on "tallwind.lock" in it, taken by the operating
/// system's file locking, so it is released however the holder ends, a kill included. Two copies on
/// one store would each overwrite the other's progress with their own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tallwind.lock";

    // What a lock held elsewhere reports: a sharing violation on Windows, the lock call's "would block"
    // (EWOULDBLOCK) on Linux and on the BSDs and macOS.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// Takes the lock, or gives the one-line reason it is held by another copy. A folder that cannot hold
    /// a lock file (read-only, or unusable) gives a lock that holds nothing: the store there keeps
    /// nothing either, so nothing can be lost between copies, and the store says why.
    /// </summary>
    public static bool TryAcquire(string dataFolder, out DataFolderLock folderLock, out string refusal)
    {
        refusal = "";
        string path;
        try
        {
            Directory.CreateDirectory(dataFolder);
            path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            folderLock = new DataFolderLock(null);
            return true;
        }

        // A lock file left read-only can still be locked through a read-only handle.
        foreach (var access in (ReadOnlySpan<FileAccess>)[FileAccess.ReadWrite, FileAccess.Read])
        {
            try
            {
                folderLock = new DataFolderLock(new FileStream(path, OwnerOnlyFile.Options(FileMode.OpenOrCreate, access, FileShare.None)));
                OwnerOnlyFile.Tighten(path);
                return true;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                folderLock = new DataFolderLock(null);
                refusal = $"Another copy of Tallwind is already playing with the data folder {Path.GetDirectoryName(path)}; close it first.";
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Cannot create or write the lock file: try reading it, or go on without one.
            }
        }

        folderLock = new DataFolderLock(null);
        return true;
    }

    public void Dispose() => file?.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == SharingViolation ||
        (e.HResult == LinuxWouldBlock && OperatingSystem.IsLinux()) ||
        (e.HResult == BsdWouldBlock && !OperatingSystem.IsLinux() && !OperatingSystem.IsWindows());
}
