using Tarnix;

/// <summary>
/// One kind of obstacle as the level file, the level build and the pools see it: its list in the level, its
/// members in file order, its templates and its set-up. <see cref="ObstacleKinds.All"/> lists every kind.
/// </summary>
public abstract class ObstacleKind
{
    private protected ObstacleKind(ObstacleType type, int order, string name)
    {
        Type = type;
        Order = order;
        Name = name;
    }

    public ObstacleType Type { get; }

    /// <summary>Where the kind stands in the table: kinds are read, written and built in increasing order.</summary>
    public int Order { get; }

    /// <summary>The kind's place in <see cref="ObstacleKinds.All"/>, which its slots in the level and in template sets are kept by.</summary>
    internal int Index { get; set; }

    /// <summary>The kind in words, as reasons and log lines name it.</summary>
    public string Name { get; }

    /// <summary>The template array the kind is looked up in.</summary>
    public ObstacleTemplate[] TemplatesIn(IObstacleTemplates templates) => templates.obstacleTemplates[this];

    /// <summary>The level's list of this kind as one member of the level text.</summary>
    internal abstract LevelMember<LevelData> List { get; }

    internal abstract int CountIn(LevelData level);

    /// <summary>The first reason the level's elements of this kind cannot be made from these templates, or null.</summary>
    internal string? Check(LevelData level, IObstacleTemplates templates)
    {
        var problems = new List<string>();
        Check(level, templates, problems, firstOnly: true);
        return problems.Count > 0 ? problems[0] : null;
    }

    /// <summary>Adds every reason the level's elements of this kind cannot be made from these templates (or the first only).</summary>
    internal abstract void Check(LevelData level, IObstacleTemplates templates, List<string> problems, bool firstOnly);

    /// <summary>Makes and sets up every element of this kind in file order, raising the manager's highest y.</summary>
    internal abstract void Build(LevelData level, PoolManager pools, IngameManager manager, LevelBuildProgress progress);

    // The authoring side: scene objects back to records, and records onto copies made for editing.

    /// <summary>The names of an element's members after its identifier, in file order: what an editor shows and edits.</summary>
    public abstract IReadOnlyList<string> FieldNames { get; }

    internal abstract int ElementCount(LevelData level);

    internal abstract ObstacleData ElementAt(LevelData level, int index);

    /// <summary>The record of an obstacle as it stands in the scene, or null when it carries no controller of the kind.</summary>
    internal abstract ObstacleData? Capture(ObstacleIdentifier identifier);

    /// <summary>A record of this kind with its defaults, made from the template <paramref name="obstacleID"/> at <paramref name="position"/>.</summary>
    internal abstract ObstacleData NewElement(string obstacleID, Vec2 position);

    /// <summary>Appends a record of this kind to its list in the level.</summary>
    internal abstract void Add(LevelData level, ObstacleData data);

    /// <summary>Whether <paramref name="data"/> is a record of this kind.</summary>
    internal abstract bool Holds(ObstacleData data);

    /// <summary>Places a copy made straight from a template where its record says and sets it up from the record.</summary>
    internal abstract void SetUp(GameObject copy, ObstacleData data);

    internal abstract string FieldText(ObstacleData data, int field);

    /// <summary>Sets one member from typed text; false with the reason, the record unchanged, when the text is no value for it.</summary>
    internal abstract bool TrySetField(ObstacleData data, int field, string text, out string problem);
}

/// <summary>Whatever holds a template array for every obstacle kind: the pools and the authoring tool.</summary>
public interface IObstacleTemplates
{
    KindTemplates obstacleTemplates { get; }
}

/// <summary>
/// One template array per row of the table of kinds, each empty until it is given. The scene builders fill a
/// set from the kinds' looks; the array a template sits in decides how it is used.
/// </summary>
public sealed class KindTemplates
{
    private readonly ObstacleTemplate[][] arrays;

    public KindTemplates()
    {
        arrays = new ObstacleTemplate[ObstacleKinds.All.Count][];
        Array.Fill(arrays, []);
    }

    public ObstacleTemplate[] this[ObstacleKind kind]
    {
        get => arrays[kind.Index];
        set => arrays[kind.Index] = value ?? [];
    }

    /// <summary>The array of the kind of a type; a type no kind has holds no templates and takes none.</summary>
    public ObstacleTemplate[] this[ObstacleType type]
    {
        get => ObstacleKinds.Of(type) is { } kind ? this[kind] : [];
        set => this[ObstacleKinds.Of(type) ?? throw new ArgumentException($"No obstacle kind has the type {(int)type}.", nameof(type))] = value;
    }
}

/// <summary>
/// Puts a kind in the table: written once beside the kind's row, <c>[assembly: ObstacleRow&lt;MoverObstacle&gt;]</c>.
/// The table makes the one instance of the row.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public abstract class ObstacleRowAttribute : Attribute
{
    internal abstract ObstacleKind Make();
}

/// <inheritdoc cref="ObstacleRowAttribute"/>
public sealed class ObstacleRowAttribute<TRow> : ObstacleRowAttribute
    where TRow : ObstacleKind, new()
{
    internal override ObstacleKind Make() => new TRow();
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

    /// <summary>Places an editing copy (position at depth 0, rotation) and hands its controller the record.</summary>
    public static void OnCopy<TData, TController>(GameObject copy, TData data)
        where TData : ObstacleData
        where TController : Component, IObstacleSetUp<TData>
    {
        copy.transform.position = new Vec3(data.Position.x, data.Position.y, 0f);
        copy.transform.eulerAngles = data.Angles;
        copy.GetComponent<TController>()?.OnSetup(data);
    }
}

/// <summary>What a captured record takes from the object it stands for.</summary>
internal static class ObstacleCapture
{
    /// <summary>The object's own scale x, y.</summary>
    public static Vec2 Scale(GameObject go) => new(go.transform.localScale.x, go.transform.localScale.y);

    public static string Hex(ColorRGBA color) => Utilities.ColorToHex(color);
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
/// A kind whose elements are records of <typeparamref name="TData"/>. Each kind's row derives from it and
/// gives every fact of the kind in its constructor call, so a kind reads as one declaration.
/// </summary>
internal abstract class ObstacleKind<TData> : ObstacleKind
    where TData : ObstacleData, new()
{
    private readonly FieldOf<LevelData, List<TData>> list;
    private readonly PlaceElement<TData> place;
    private readonly Func<GameObject, TData, bool> capture;
    private readonly Action<GameObject, TData> setUpCopy;
    private readonly bool readsColour;

    // A colour the kind never reads is not offered for editing: it would change nothing.
    private readonly LevelMember<TData>[] fields;

    /// <param name="type">The type its templates and their copies carry; a number no other kind has.</param>
    /// <param name="order">Where the kind stands among the kinds in the level file and the build; the shipped kinds take 1 to 5.</param>
    /// <param name="name">The kind in words, as reasons, log lines and the editor's palette name it.</param>
    /// <param name="listName">The level file's member that lists the kind's elements.</param>
    /// <param name="members">The record's members after its identifier, position and angles, in the order the writer puts them.</param>
    /// <param name="place">Takes an element's object from the pools and sets it up from its record.</param>
    /// <param name="capture">Fills a record from a placed object; false when the object carries no controller of the kind.</param>
    /// <param name="setUpCopy">Sets up a copy made straight from a template, as the authoring tool and the editor's palette make them.</param>
    /// <param name="readsColour">Whether the build refuses a colour text that is no colour; kinds that keep their template's colours ignore it.</param>
    /// <param name="list">The level's field that holds the list; without one the level keeps the list itself.</param>
    private protected ObstacleKind(
        ObstacleType type,
        int order,
        string name,
        string listName,
        LevelMember<TData>[] members,
        PlaceElement<TData> place,
        Func<GameObject, TData, bool> capture,
        Action<GameObject, TData> setUpCopy,
        bool readsColour = true,
        FieldOf<LevelData, List<TData>>? list = null)
        : base(type, order, name)
    {
        this.list = list ?? (level => ref level.ListOf<TData>(Index));
        this.place = place;
        this.capture = capture;
        this.setUpCopy = setUpCopy;
        this.readsColour = readsColour;
        fields = [ObstacleMembers<TData>.Position, ObstacleMembers<TData>.Angles, .. members.Where(m => readsColour || m != ObstacleMembers<TData>.HexColor)];
        List = LevelMember.List(listName, this.list, [ObstacleMembers<TData>.ObstacleID, ObstacleMembers<TData>.Position, ObstacleMembers<TData>.Angles, .. members]);
    }

    internal override LevelMember<LevelData> List { get; }

    public override IReadOnlyList<string> FieldNames => Array.ConvertAll(fields, static f => f.Name);

    internal override int CountIn(LevelData level) => list(level)?.Count ?? 0;

    internal override void Check(LevelData level, IObstacleTemplates pools, List<string> problems, bool firstOnly)
    {
        var elements = list(level);
        var kindTemplates = TemplatesIn(pools);
        for (var i = 0; i < elements.Count && !(firstOnly && problems.Count > 0); i++)
        {
            var data = elements[i];
            if (PoolManager.Find(kindTemplates, data.ObstacleID) is null)
            {
                problems.Add($"The {Name} {i + 1} names the template {Quoted.Text(data.ObstacleID)}, which does not exist.");
            }
            if (readsColour && !Utilities.TryHexToColor(data.HexColor, out ColorRGBA _))
            {
                problems.Add($"The {Name} {i + 1} has the colour {Quoted.Text(data.HexColor)}, which is not six hexadecimal digits RRGGBB.");
            }
        }
    }

    internal override int ElementCount(LevelData level) => CountIn(level);

    internal override ObstacleData ElementAt(LevelData level, int index) => list(level)[index];

    internal override ObstacleData? Capture(ObstacleIdentifier identifier)
    {
        var go = identifier.gameObject;
        var position = go.transform.position;
        var data = new TData { ObstacleID = identifier.obstacleID, Position = new Vec2(position.x, position.y), Angles = go.transform.eulerAngles };
        return capture(go, data) ? data : null;
    }

    internal override ObstacleData NewElement(string obstacleID, Vec2 position) => new TData { ObstacleID = obstacleID, Position = position };

    internal override void Add(LevelData level, ObstacleData data) => list(level).Add((TData)data);

    internal override bool Holds(ObstacleData data) => data is TData;

    internal override void SetUp(GameObject copy, ObstacleData data) => setUpCopy(copy, (TData)data);

    internal override string FieldText(ObstacleData data, int field) => fields[field].ValueText((TData)data);

    internal override bool TrySetField(ObstacleData data, int field, string text, out string problem)
    {
        if (fields[field] == ObstacleMembers<TData>.HexColor && !(text.Trim().Length == 6 && Utilities.TryHexToColor(text.Trim(), out ColorRGBA _)))
        {
            problem = $"{nameof(ObstacleData.HexColor)} is six hexadecimal digits RRGGBB, not {Quoted.Text(text)}.";
            return false;
        }
        return fields[field].TrySetText((TData)data, text, out problem);
    }

    internal override void Build(LevelData level, PoolManager pools, IngameManager manager, LevelBuildProgress progress)
    {
        foreach (var data in list(level))
        {
            progress.Placed();
            if (!place(pools, Type, data))
            {
                manager.engine.Log.Error($"The {Name} template {Quoted.Text(data.ObstacleID)} has no {Name} controller; the element is left out.");
                continue;
            }
            LevelBuilder.Raise(manager, data.Position.y);
        }
    }
}
