/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Home = "Home";
    public const string LevelManager = "LevelManager";
    public const string Ingame = "Ingame";
    public const string Character = "Character";
    public const string Loading = "Loading";
    public const string LevelSelection = "LevelSelection";

    /// <summary>The level editor; only the editor's command line opens it.</summary>
    public const string LevelEditor = "LevelEditor";
}
