namespace Tallwind.Platform;

/// <summary>The outside world a game may reach: web addresses, the clipboard, the file browser.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an http or https address in the user's browser; false when refused or impossible.</summary>
    bool OpenAddress(string address);

    bool CopyText(string text);

    bool OpenFolder(string path);

    /// <summary>The folder for the player's data: store, screenshots, leaderboard database.</summary>
    string DataFolder { get; }
}

public sealed class NoPlatformServices : IPlatformServices
{
    public List<string> Opened { get; } = new();

    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "tallwind-headless");

    public bool OpenAddress(string address)
    {
        Opened.Add(address);
        return false;
    }

    public bool CopyText(string text) => false;

    public bool OpenFolder(string path) => false;
}
