using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tallwind.Platform;

/// <summary>
/// Files a player or a designer names, or finds in a data folder, may be anything the file system holds: a
/// named pipe makes an ordinary open wait for a writer that never comes, and a device never ends. What is
/// not a regular file is refused before anything is read from it, without waiting, and a regular file is
/// read only as far as its reader's limit, whatever it says of its size (a device or /proc says 0).
/// </summary>
public static class RegularFile
{
    // The file type bits of a mode, the same on Linux and macOS.
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Directory = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    /// <summary>
    /// What stands at <paramref name="path"/> when it is not a regular file, in words ("a folder", "a pipe
    /// (FIFO)"); null for a regular file, for nothing there, or when the system cannot tell. Opens nothing.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (path.Contains('\0'))
        {
            return null;
        }
        if (OperatingSystem.IsWindows())
        {
            return System.IO.Directory.Exists(path) ? Kind(Directory) : null;
        }
        return ModeOf(path, -1) is { } mode ? Kind(mode) : null;
    }

    /// <summary>
    /// Opens the file for reading, following links, without waiting on a pipe or a device; null, with what
    /// stands there in <paramref name="notRegular"/>, when it is not a regular file (the handle is closed then).
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">The system refused to open it.</exception>
    public static SafeFileHandle? OpenForReading(string path, out string notRegular)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The system would read the name only up to the first NUL: another file than the one named.
        if (path.Contains('\0'))
        {
            throw new ArgumentException($"The path '{path.Replace('\0', ' ')}' holds a NUL character.", nameof(path));
        }
        SafeFileHandle handle;
        string? kind;
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && HasCLibrary())
        {
            handle = OpenWithoutWaiting(path);
            // The descriptor is this method's own until it is handed out.
            var fd = (int)handle.DangerousGetHandle();
            kind = ModeOf(null, fd) is { } mode ? Kind(mode) : Unseekable(fd);
        }
        else
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            kind = OperatingSystem.IsWindows() && Windows.GetFileType(handle) != Windows.FileTypeDisk ? "a device or a pipe" : null;
        }
        if (kind is not null)
        {
            handle.Dispose();
            notRegular = kind;
            return null;
        }
        notRegular = "";
        return handle;
    }

    /// <summary>
    /// The file's bytes from its start, at most <paramref name="maxBytes"/>; <paramref name="whole"/> is false
    /// when there is more. The length the file reports only sizes the first buffer.
    /// </summary>
    public static byte[] ReadAtMost(SafeFileHandle file, long maxBytes, out bool whole)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        // One byte past the limit tells a file of exactly the limit from a longer one.
        var cap = (int)Math.Min(maxBytes + 1, Array.MaxLength);
        var buffer = new byte[(int)Math.Clamp(RandomAccess.GetLength(file) + 1, 1, cap)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length == cap)
                {
                    break;
                }
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, cap));
            }
            var read = RandomAccess.Read(file, buffer.AsSpan(filled), filled);
            if (read == 0)
            {
                break;
            }
            filled += read;
        }
        whole = filled <= maxBytes;
        var length = (int)Math.Min(filled, maxBytes);
        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    private static bool? cLibrary;

    // Linux without glibc, say, has none of these names; its files are then opened as the system opens them.
    private static bool HasCLibrary() => cLibrary ??= NativeLibrary.TryLoad(OperatingSystem.IsLinux() ? Linux.Library : Mac.Library, out _);

    private static string? Kind(int mode) => (mode & TypeMask) switch
    {
        Regular => null,
        Fifo => "a pipe (FIFO)",
        CharacterDevice => "a character device",
        BlockDevice => "a block device",
        Directory => "a folder",
        Socket => "a socket",
        _ => "not a file",
    };

    // Without a way to ask the type, a pipe or socket still shows itself by refusing to seek.
    private static string? Unseekable(int fd) =>
        (OperatingSystem.IsLinux() ? Linux.lseek(fd, 0, 1) : Mac.lseek(fd, 0, 1)) < 0 ? "a pipe or a socket" : null;

    private static SafeFileHandle OpenWithoutWaiting(string path)
    {
        var fd = OperatingSystem.IsLinux()
            ? Linux.open(path, Linux.ReadOnly | Linux.NoControllingTerminal | Linux.NonBlocking | Linux.CloseOnExec)
            : Mac.open(path, Mac.ReadOnly | Mac.NoControllingTerminal | Mac.NonBlocking | Mac.CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({reason})."),
                _ => new IOException($"{reason}: '{path}'"),
            };
        }
        // A regular file reads the same without waiting as with it, so the descriptor keeps its flags.
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    // The mode of a path, or of an open file when the path is null; null when the system cannot say.
    private static int? ModeOf(string? path, int fd)
    {
        var buffer = new byte[256];
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var done = path is not null
                    ? Linux.statx(Linux.CurrentFolder, path, 0, Linux.TypeOnly, buffer)
                    : Linux.statx(fd, "", Linux.EmptyPath, Linux.TypeOnly, buffer);
                return done == 0 ? BitConverter.ToUInt16(buffer, Linux.ModeOffset) : null;
            }
            if (OperatingSystem.IsMacOS())
            {
                var done = path is not null ? Mac.Stat(path, buffer) : Mac.FStat(fd, buffer);
                return done == 0 ? BitConverter.ToUInt16(buffer, Mac.ModeOffset) : null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library older than statx, or none by that name.
        }
        return null;
    }

    private static class Linux
    {
        public const int ReadOnly = 0;
        public const int NoControllingTerminal = 0x100;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int CurrentFolder = -100;
        public const int EmptyPath = 0x1000;
        public const uint TypeOnly = 1;

        // statx has one layout on every architecture: stx_mode is the 16 bits at byte 28.
        public const int ModeOffset = 28;

        public const string Library = "libc.so.6";

        [DllImport(Library, SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Library, SetLastError = true)]
        public static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport(Library, SetLastError = true)]
        public static extern long lseek(int fd, long offset, int whence);
    }

    private static class Mac
    {
        public const int ReadOnly = 0;
        public const int NonBlocking = 0x4;
        public const int NoControllingTerminal = 0x20000;
        public const int CloseOnExec = 0x1000000;

        // struct stat with 64-bit inodes: a 32-bit device number, then the 16-bit mode.
        public const int ModeOffset = 4;

        public const string Library = "libc";

        [DllImport(Library, SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Library, SetLastError = true)]
        public static extern long lseek(int fd, long offset, int whence);

        // On Intel Macs the plain names keep the old 32-bit inode layout; the suffixed ones have the layout above.
        public static int Stat(string path, byte[] buffer) =>
            RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat64(path, buffer) : stat(path, buffer);

        public static int FStat(int fd, byte[] buffer) =>
            RuntimeInformation.ProcessArchitecture == Architecture.X64 ? fstat64(fd, buffer) : fstat(fd, buffer);

        [DllImport(Library, SetLastError = true)]
        private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

        [DllImport(Library, SetLastError = true, EntryPoint = "stat$INODE64")]
        private static extern int stat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

        [DllImport(Library, SetLastError = true)]
        private static extern int fstat(int fd, [Out] byte[] buffer);

        [DllImport(Library, SetLastError = true, EntryPoint = "fstat$INODE64")]
        private static extern int fstat64(int fd, [Out] byte[] buffer);
    }

    private static class Windows
    {
        public const int FileTypeDisk = 1;

        [DllImport("kernel32.dll")]
        public static extern int GetFileType(SafeFileHandle file);
    }
}
