using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// The outside world on a desktop: the system's opener for web addresses and folders (started
/// directly, never through a shell, so nothing in an address is run), Raylib's clipboard, the data folder.
/// </summary>
internal sealed class DesktopPlatformServices : IPlatformServices, IAddressOpener
{
    private readonly IGameLog log;

    public DesktopPlatformServices(string dataFolder, IGameLog log)
    {
        DataFolder = dataFolder;
        this.log = log;
    }

    public string DataFolder { get; }

    /// <summary>The folder for the player's data when none is given: the XDG data folder on Linux.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Relative values are to be ignored, as the XDG rules say.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "tallwind");
            }
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "tallwind");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tallwind");
    }

    public bool OpenAddress(string address)
    {
        if (!WebAddress.IsWebAddress(address, out var uri))
        {
            log.Error($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        return Open(uri!.AbsoluteUri);
    }

    public bool CopyText(string text)
    {
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetClipboardText(text ?? "");
        return true;
    }

    public bool OpenFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"Not opening folder '{path}': {e.Message}");
            return false;
        }
        if (!Directory.Exists(full))
        {
            log.Error($"Not opening folder '{full}': it does not exist.");
            return false;
        }
        return Open(full);
    }

    /// <summary>The opener program and its arguments for a target (a full path or an absolute address).</summary>
    internal static ProcessStartInfo OpenerFor(string target)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        info.ArgumentList.Add(target);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }

    private bool Open(string target)
    {
        try
        {
            using var process = Process.Start(OpenerFor(target));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Could not open '{target}': {e.Message}");
            return false;
        }
    }
}
