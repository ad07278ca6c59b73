namespace Tarnix;

/// <summary>The long-lived hub through which every screen reaches the services.</summary>
public sealed class ServicesManager : Component
{
    public SoundManager? soundManager;
    public ShareManager? shareManager;
    public AdManager? adManager;
    public CharacterContainer? characterContainer;

    public static ServicesManager Instance { get; private set; } = null!;

    public SoundManager SoundManager => soundManager!;
    public ShareManager ShareManager => shareManager!;
    public AdManager AdManager => adManager!;
    public CharacterContainer CharacterContainer => characterContainer!;
}
