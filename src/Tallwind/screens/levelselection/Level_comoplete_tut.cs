/// <summary>The tutorial's completion button of a scene-per-level game: it opens the scene it names.</summary>
public sealed class Level_comoplete_tut : Component
{
    public string name = "";

    public void Level() => engine.Scenes.LoadScene(name);
}
