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

/// <summary>A kind whose elements are records of <typeparamref name="TData"/>.</summary>
internal abstract class ObstacleKind<TData>(ObstacleType type, string name) : ObstacleKind(type, name)
    where TData : ObstacleData, new()
{
    protected static readonly LevelMember<TData> ObstacleIDMember = LevelMember.String<TData>(nameof(ObstacleData.ObstacleID), static d => ref d.ObstacleID);
    protected static readonly LevelMember<TData> PositionMember = LevelMember.Vec2<TData>(nameof(ObstacleData.Position), static d => ref d.Position);
    protected static readonly LevelMember<TData> AnglesMember = LevelMember.Vec3<TData>(nameof(ObstacleData.Angles), static d => ref d.Angles);
    protected static readonly LevelMember<TData> HexColorMember = LevelMember.String<TData>(nameof(ObstacleData.HexColor), static d => ref d.HexColor);

    private LevelMember<LevelData>? list;

    internal sealed override LevelMember<LevelData> List => list ??= LevelMember.List(ListName, ListIn, Members);

    /// <summary>The name of the level's list, as the file spells it.</summary>
    protected abstract string ListName { get; }

    /// <summary>The record's members in the order the writer puts them.</summary>
    protected abstract LevelMember<TData>[] Members { get; }

    /// <summary>Whether the build refuses a colour text that is no colour; kinds that keep their template's colours ignore it.</summary>
    protected virtual bool ReadsColour => true;

    internal sealed override int CountIn(LevelData level) => ListIn(level)?.Count ?? 0;

    internal sealed override string? Check(LevelData level, PoolManager pools)
    {
        var elements = ListIn(level);
        var templates = TemplatesIn(pools);
        for (var i = 0; i < elements.Count; i++)
        {
            var data = elements[i];
            if (PoolManager.Find(templates, data.ObstacleID) is null)
            {
                return $"The {Name} {i + 1} names the template {Quoted.Text(data.ObstacleID)}, which does not exist.";
            }
            if (ReadsColour && !Utilities.TryHexToColor(data.HexColor, out ColorRGBA _))
            {
                return $"The {Name} {i + 1} has the colour {Quoted.Text(data.HexColor)}, which is not six hexadecimal digits RRGGBB.";
            }
        }
        return null;
    }

    internal sealed override void Build(LevelData level, PoolManager pools, IngameManager manager)
    {
        foreach (var data in ListIn(level))
        {
            if (!Place(pools, data))
            {
                manager.engine.Log.Error($"The {Name} template {Quoted.Text(data.ObstacleID)} has no {Name} controller; the element is left out.");
                continue;
            }
            LevelBuilder.Raise(manager, data.Position.y);
        }
    }

    protected abstract ref List<TData> ListIn(LevelData level);

    /// <summary>Takes a new object of the element's template from the pools, sets it up and activates it; false when the template has no controller of the kind.</summary>
    protected abstract bool Place(PoolManager pools, TData data);
}
