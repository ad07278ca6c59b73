using Tarnix;

/// <summary>What a level build came to: built, or refused with the reason to show and log.</summary>
public readonly record struct LevelBuildResult(bool built, bool pastLastLevel, string reason)
{
    public static LevelBuildResult Built => new(true, false, "");

    public static LevelBuildResult Refused(string reason) => new(false, false, reason);
}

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
        var level = Read(engine, levelNumber, out var refusal);
        if (level is null)
        {
            return refusal;
        }
        var pools = SceneSingletons.Of(PoolManager.Instance, engine);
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
        for (var i = 0; i < items.Count; i++)
        {
            var item = pools.GetCollectableItemControl()!;
            item.transform.position = items[i].Position;
            item.gameObject.SetActive(true);
            manager.listCollectableItemControl.Add(item);
            Raise(manager, items[i].Position.y);
            manager.totalCollectableItem += 1;
        }

        foreach (var data in level.ListSingleObstacleData)
        {
            var go = pools.GetSingleObstacle(data.ObstacleID)!;
            go.transform.position = new Vec3(data.Position.x, data.Position.y, 0f);
            go.transform.eulerAngles = data.Angles;
            go.transform.localScale = new Vec3(data.Scale.x, data.Scale.y, 0f);
            go.SetActive(true);
            Raise(manager, data.Position.y);
        }
        foreach (var data in level.ListScrollerObstacleData)
        {
            var scroller = pools.GetScrollerObstacleControl(data.ObstacleID);
            if (scroller is null)
            {
                MissingController(engine, data.ObstacleID, "scroller");
                continue;
            }
            scroller.gameObject.SetActive(true);
            scroller.OnSetup(data);
            Raise(manager, data.Position.y);
        }
        foreach (var data in level.ListMoverObstacleData)
        {
            var mover = pools.GetMoverObstacleControl(data.ObstacleID);
            if (mover is null)
            {
                MissingController(engine, data.ObstacleID, "mover");
                continue;
            }
            mover.gameObject.SetActive(true);
            mover.OnSetup(data);
            Raise(manager, data.Position.y);
        }
        foreach (var data in level.ListRotatorObstacleData)
        {
            var rotator = pools.GetRotatorObstacleControl(data.ObstacleID);
            if (rotator is null)
            {
                MissingController(engine, data.ObstacleID, "rotator");
                continue;
            }
            rotator.gameObject.SetActive(true);
            rotator.OnSetup(data);
            Raise(manager, data.Position.y);
        }
        foreach (var data in level.ListScalerObstacleData)
        {
            var scaler = pools.GetScalerObstacleControl(data.ObstacleID);
            if (scaler is null)
            {
                MissingController(engine, data.ObstacleID, "scaler");
                continue;
            }
            scaler.gameObject.SetActive(true);
            scaler.OnSetup(data);
            Raise(manager, data.Position.y);
        }
        return LevelBuildResult.Built;
    }

    /// <summary>The record of level n, or null with the reason it cannot be read.</summary>
    public static LevelData? Read(Engine engine, int levelNumber, out LevelBuildResult refusal)
    {
        refusal = LevelBuildResult.Built;
        var path = ResourcePath(levelNumber);
        var text = engine.Resources.LoadText(path);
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
            var level = LevelData.FromJson(text);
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
        return CheckList(level.ListSingleObstacleData, "static obstacle", ObstacleType.SINGLE_STATIC, pools, static d => (d.ObstacleID, null))
            ?? CheckList(level.ListScrollerObstacleData, "scroller", ObstacleType.SCROLLER, pools, static d => (d.ObstacleID, d.HexColor))
            ?? CheckList(level.ListMoverObstacleData, "mover", ObstacleType.MOVER, pools, static d => (d.ObstacleID, d.HexColor))
            ?? CheckList(level.ListRotatorObstacleData, "rotator", ObstacleType.ROTATOR, pools, static d => (d.ObstacleID, null))
            ?? CheckList(level.ListScalerObstacleData, "scaler", ObstacleType.SCALER, pools, static d => (d.ObstacleID, d.HexColor));
    }

    // Our own templates always carry their controller; one that does not is a content fault, logged and skipped.
    private static void MissingController(Engine engine, string obstacleID, string kindName) =>
        engine.Log.Error($"The {kindName} template \"{obstacleID}\" has no {kindName} controller; the element is left out.");

    // Only greater heights raise it: an element as high as the current value leaves it.
    private static void Raise(IngameManager manager, float y)
    {
        if (y > manager.highestYPos)
        {
            manager.highestYPos = y;
        }
    }

    private static string? CheckList<T>(List<T> list, string kindName, ObstacleType kind, PoolManager pools, Func<T, (string id, string? hexColor)> read)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var (id, hexColor) = read(list[i]);
            if (!pools.HasTemplate(kind, id))
            {
                return $"The {kindName} {i + 1} names the template \"{id}\", which does not exist.";
            }
            if (hexColor is not null && !Utilities.TryHexToColor(hexColor, out ColorRGBA _))
            {
                return $"The {kindName} {i + 1} has the colour \"{hexColor}\", which is not six hexadecimal digits RRGGBB.";
            }
        }
        return null;
    }
}
