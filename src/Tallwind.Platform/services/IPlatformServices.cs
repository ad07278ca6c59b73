namespace Tallwind.Platform;

/// <summary>The machine the game runs on: the player's data folder, the clipboard, the file browser.</summary>
public interface IPlatformServices
{
    bool CopyText(string text);

    bool OpenFolder(string path);

    /// <summary>The folder for the player's data: store, screenshots, leaderboard database.</summary>
    string DataFolder { get; }
}

public sealed class NoPlatformServices : IPlatformServices
{
    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "tallwind-headless");

    public bool CopyText(string text) => false;

    public bool OpenFolder(string path) => false;
}
