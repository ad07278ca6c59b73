/// <summary>The texts packaged into the game, level files among them, under names like "Levels/3".</summary>
public static class GameResources
{
    private static readonly Lazy<EmbeddedResources> shared = new(Packaged);

    public static EmbeddedResources Packaged() => new(typeof(GameResources).Assembly);

    /// <summary>
    /// One set of the packaged texts for the whole process, each read once: for side worlds that are made by the
    /// thousand. The texts never change, so any number of worlds on any threads read them at once.
    /// </summary>
    public static EmbeddedResources Shared => shared.Value;
}
