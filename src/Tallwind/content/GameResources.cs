/// <summary>The texts packaged into the game, level files among them, under names like "Levels/3".</summary>
public static class GameResources
{
    public static EmbeddedResources Packaged() => new(typeof(GameResources).Assembly);
}
