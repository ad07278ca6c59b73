/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Home = "Home";
    /// <summary>The level-selection scene; the authoring tool <see cref="global::LevelManager"/> is not in it.</summary>
    public const string LevelManager = "LevelManager";
    public const string Ingame = "Ingame";
    public const string Character = "Character";
    public const string Loading = "Loading";
    /// <summary>No scene: the name the level-selection screen reports itself by, which hides every view.</summary>
    public const string LevelSelection = "LevelSelection";

    /// <summary>The level editor; only the editor's command line opens it.</summary>
    public const string LevelEditor = "LevelEditor";
}
