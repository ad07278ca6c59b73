using System.Runtime.InteropServices;
using System.Text;

namespace Tallwind.Desktop;

/// <summary>
/// On Windows the program is a windowed one (the GUI subsystem), so a player's double-click opens no console
/// beside the game. What prints (help, the version, the headless commands, a fault in the command line)
/// takes the console of whoever started it, when there is one; a window run stays apart from it, since an
/// attached program also gets that console's Ctrl+C. Elsewhere the program has its terminal already and
/// nothing here does anything.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint GenericRead = 0x80000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;
    private const uint FileTypeDisk = 1;
    private const uint FileTypeChar = 2;
    private const uint FileTypePipe = 3;

    private static readonly string[] PrintingCommands = ["simulate", "solve", "level", "icon"];
    private static readonly string[] PrintingOptions = ["--help", "-h", "-?", "/?", "/h", "--version"];
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static bool attached;

    /// <summary>Standard error for a fault to report, on the starting console.</summary>
    public static TextWriter Error
    {
        get
        {
            Attach();
            return Console.Error;
        }
    }

    /// <summary>Whether a command line prints rather than opens a window.</summary>
    public static bool Prints(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && PrintingCommands.Contains(args[0]))
        {
            return true;
        }
        foreach (var arg in args)
        {
            if (PrintingOptions.Contains(arg))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Takes the starting console for standard output and error, unless they already lead somewhere (a file, a pipe).</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || attached)
        {
            return;
        }
        attached = true;
        var outputLeads = Leads(StdOutput);
        var errorLeads = Leads(StdError);
        if (outputLeads && errorLeads)
        {
            return;
        }
        if (!AttachConsole(AttachParentProcess))
        {
            return; // started without a console (Explorer, a shortcut): nothing to print to
        }
        // The writers may have been made over the missing streams already (the command line is built
        // before it is read), so they are made again over the console.
        if (!outputLeads && PointAtConsole(StdOutput))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), Utf8) { AutoFlush = true });
        }
        if (!errorLeads && PointAtConsole(StdError))
        {
            Console.SetError(new StreamWriter(Console.OpenStandardError(), Utf8) { AutoFlush = true });
        }
    }

    // A file, a pipe or NUL the starter chose; a console handle it passed on is no use unattached.
    private static bool Leads(int stream)
    {
        var handle = GetStdHandle(stream);
        if (handle == 0 || handle == -1)
        {
            return false;
        }
        return GetFileType(handle) switch
        {
            FileTypeDisk or FileTypePipe => true,
            FileTypeChar => !GetConsoleMode(handle, out _),
            _ => false,
        };
    }

    private static bool PointAtConsole(int stream)
    {
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        return console != -1 && SetStdHandle(stream, console);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int stream);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetConsoleMode(nint handle, out uint mode);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
