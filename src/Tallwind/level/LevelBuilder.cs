using Tarnix;

/// <summary>
/// The level build of the in-game start-up: reads level n, hands its lives to the play state machine and
/// the player, and places every item and obstacle through the pools, all in one frame. A level that cannot
/// be built in full is refused before anything is placed, so a broken file never leaves half a course.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The packaged resource of a level number.</summary>
    public static string ResourcePath(int levelNumber) => "Levels/" + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads level <paramref name="levelNumber"/> and places it; nothing is placed when the result is refused.</summary>
    public static LevelBuildResult Build(IngameManager manager, int levelNumber)
    {
        var engine = manager.engine;
        var progress = new LevelBuildProgress(engine.Window);
        var level = Read(engine, levelNumber, out var refusal, progress.Read);
        if (level is null)
        {
            return refusal;
        }
        var pools = SceneSingletons.Of<PoolManager>(engine);
        if (pools is null || pools.isDestroyed)
        {
            return LevelBuildResult.Refused("The scene has no object pools to build it from.");
        }
        if (Check(level, pools) is { } problem)
        {
            return LevelBuildResult.Refused(problem);
        }

        manager.numberOfLifes = level.NumberOfLifes;
        if (SceneSingletons.Player(engine) is { } player)
        {
            player.numberOfLifes = level.NumberOfLifes;
        }

        var items = level.ListCollectableItemData;
        var elements = items.Count;
        for (var i = 0; i < ObstacleKinds.All.Count; i++)
        {
            elements += ObstacleKinds.All[i].CountIn(level);
        }
        progress.Placing(elements);
        for (var i = 0; i < items.Count; i++)
        {
            var item = pools.GetCollectableItemControl()!;
            item.transform.position = items[i].Position;
            item.gameObject.SetActive(true);
            manager.listCollectableItemControl.Add(item);
            Raise(manager, items[i].Position.y);
            manager.totalCollectableItem += 1;
            progress.Placed();
        }

        for (var i = 0; i < ObstacleKinds.All.Count; i++)
        {
            ObstacleKinds.All[i].Build(level, pools, manager, progress);
        }
        progress.Finished();
        return LevelBuildResult.Built;
    }

    /// <summary>The record of level n, or null with the reason it cannot be read; <paramref name="progress"/> hears the part of a large text read.</summary>
    public static LevelData? Read(Engine engine, int levelNumber, out LevelBuildResult refusal, Action<float>? progress = null)
    {
        refusal = LevelBuildResult.Built;
        var path = ResourcePath(levelNumber);
        string? text;
        try
        {
            text = engine.Resources.LoadText(path);
        }
        catch (FormatException e)
        {
            refusal = LevelBuildResult.Refused(e.Message);
            return null;
        }
        if (text is null)
        {
            var packaged = engine.Resources.Count("Levels");
            refusal = packaged > 0 && levelNumber > packaged
                ? new LevelBuildResult(false, true, "")
                : LevelBuildResult.Refused($"There is no level file \"{path}\".");
            return null;
        }
        try
        {
            var level = LevelData.FromJson(text, progress);
            if (level is null)
            {
                refusal = LevelBuildResult.Refused("The level file is empty.");
            }
            return level;
        }
        catch (FormatException e)
        {
            refusal = LevelBuildResult.Refused(e.Message);
            return null;
        }
    }

    /// <summary>The first reason the level cannot be built from these pools, or null when every element can be made.</summary>
    public static string? Check(LevelData level, PoolManager pools)
    {
        if (level.ListCollectableItemData.Count > 0 && pools.collectableItemControlTemplate is null)
        {
            return "The scene has no collectable item template.";
        }
        for (var i = 0; i < ObstacleKinds.All.Count; i++)
        {
            if (ObstacleKinds.All[i].Check(level, pools) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    // Only greater heights raise it: an element as high as the current value leaves it.
    internal static void Raise(IngameManager manager, float y)
    {
        if (y > manager.highestYPos)
        {
            manager.highestYPos = y;
        }
    }
}
