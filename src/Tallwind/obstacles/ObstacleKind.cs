using Tarnix;

/// <summary>
/// One kind of obstacle as the level file, the level build and the pools see it: its list in the level, its
/// members in file order, its templates and its set-up. <see cref="ObstacleKinds.All"/> lists every kind.
/// </summary>
public abstract class ObstacleKind
{
    private protected ObstacleKind(ObstacleType type, string name)
    {
        Type = type;
        Name = name;
    }

    public ObstacleType Type { get; }

    /// <summary>The kind in words, as reasons and log lines name it.</summary>
    public string Name { get; }

    /// <summary>The template array the kind is looked up in.</summary>
    public abstract ObstacleTemplate[] TemplatesIn(PoolManager pools);

    /// <summary>The level's list of this kind as one member of the level text.</summary>
    internal abstract LevelMember<LevelData> List { get; }

    internal abstract int CountIn(LevelData level);

    /// <summary>The first reason the level's elements of this kind cannot be made from these pools, or null.</summary>
    internal abstract string? Check(LevelData level, PoolManager pools);

    /// <summary>Makes and sets up every element of this kind in file order, raising the manager's highest y.</summary>
    internal abstract void Build(LevelData level, PoolManager pools, IngameManager manager);
}

/// <summary>Sets up a new obstacle from its level record; the kind's controller does it before its first frame.</summary>
public interface IObstacleSetUp<in TData>
{
    void OnSetup(TData data);
}

/// <summary>Takes a new object of the element's template from the pools, sets it up and activates it; false when the template has no controller of the kind.</summary>
internal delegate bool PlaceElement<in TData>(PoolManager pools, ObstacleType type, TData data);

/// <summary>The set-up of kinds whose template carries their controller on its root.</summary>
internal static class ObstacleSetUp
{
    /// <summary>Activates the controller of a new copy of the element's template, then hands it the element.</summary>
    public static bool ByController<TData, TController>(PoolManager pools, ObstacleType type, TData data)
        where TData : ObstacleData
        where TController : Component, IObstacleSetUp<TData>
    {
        if (pools.GetObstacleControl<TController>(type, data.ObstacleID) is not { } controller)
        {
            return false;
        }
        controller.gameObject.SetActive(true);
        controller.OnSetup(data);
        return true;
    }
}

/// <summary>The members every obstacle record starts with, and its colour text.</summary>
internal static class ObstacleMembers<TData>
    where TData : ObstacleData
{
    public static readonly LevelMember<TData> ObstacleID = LevelMember.String<TData>(nameof(ObstacleData.ObstacleID), static d => ref d.ObstacleID);
    public static readonly LevelMember<TData> Position = LevelMember.Vec2<TData>(nameof(ObstacleData.Position), static d => ref d.Position);
    public static readonly LevelMember<TData> Angles = LevelMember.Vec3<TData>(nameof(ObstacleData.Angles), static d => ref d.Angles);
    public static readonly LevelMember<TData> HexColor = LevelMember.String<TData>(nameof(ObstacleData.HexColor), static d => ref d.HexColor);
}

/// <summary>
/// A kind whose elements are records of <typeparamref name="TData"/>, listed in the level's
/// <paramref name="listName"/> and made from the templates <paramref name="templates"/> gives.
/// </summary>
/// <param name="members">The record's members after its identifier, position and angles, in the order the writer puts them.</param>
/// <param name="readsColour">Whether the build refuses a colour text that is no colour; kinds that keep their template's colours ignore it.</param>
internal sealed class ObstacleKind<TData>(
    ObstacleType type,
    string name,
    string listName,
    FieldOf<LevelData, List<TData>> list,
    Func<PoolManager, ObstacleTemplate[]> templates,
    LevelMember<TData>[] members,
    PlaceElement<TData> place,
    bool readsColour = true) : ObstacleKind(type, name)
    where TData : ObstacleData, new()
{
    internal override LevelMember<LevelData> List { get; } =
        LevelMember.List(listName, list, [ObstacleMembers<TData>.ObstacleID, ObstacleMembers<TData>.Position, ObstacleMembers<TData>.Angles, .. members]);

    public override ObstacleTemplate[] TemplatesIn(PoolManager pools) => templates(pools);

    internal override int CountIn(LevelData level) => list(level)?.Count ?? 0;

    internal override string? Check(LevelData level, PoolManager pools)
    {
        var elements = list(level);
        var kindTemplates = templates(pools);
        for (var i = 0; i < elements.Count; i++)
        {
            var data = elements[i];
            if (PoolManager.Find(kindTemplates, data.ObstacleID) is null)
            {
                return $"The {Name} {i + 1} names the template {Quoted.Text(data.ObstacleID)}, which does not exist.";
            }
            if (readsColour && !Utilities.TryHexToColor(data.HexColor, out ColorRGBA _))
            {
                return $"The {Name} {i + 1} has the colour {Quoted.Text(data.HexColor)}, which is not six hexadecimal digits RRGGBB.";
            }
        }
        return null;
    }

    internal override void Build(LevelData level, PoolManager pools, IngameManager manager)
    {
        foreach (var data in list(level))
        {
            if (!place(pools, Type, data))
            {
                manager.engine.Log.Error($"The {Name} template {Quoted.Text(data.ObstacleID)} has no {Name} controller; the element is left out.");
                continue;
            }
            LevelBuilder.Raise(manager, data.Position.y);
        }
    }
}
