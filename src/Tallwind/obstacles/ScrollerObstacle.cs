using Tarnix;

/// <summary>An endless scrolling row of obstacles.</summary>
public sealed class ScrollerObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
    public float ScrollingSpeed;
    public ScrollType ScrollType = ScrollType.LEFT;
}

/// <summary>Scrolling rows, set up by their <see cref="ScrollerObstacleController"/>.</summary>
internal sealed class ScrollerObstacleKind() : ObstacleKind<ScrollerObstacleData>(ObstacleType.SCROLLER, "scroller")
{
    protected override string ListName => nameof(LevelData.ListScrollerObstacleData);

    protected override LevelMember<ScrollerObstacleData>[] Members { get; } =
    [
        ObstacleIDMember, PositionMember, AnglesMember,
        LevelMember.Vec2<ScrollerObstacleData>(nameof(ScrollerObstacleData.Scale), static d => ref d.Scale),
        HexColorMember,
        LevelMember.Float<ScrollerObstacleData>(nameof(ScrollerObstacleData.ScrollingSpeed), static d => ref d.ScrollingSpeed),
        LevelMember.Enum<ScrollerObstacleData, ScrollType>(nameof(ScrollerObstacleData.ScrollType), static d => ref d.ScrollType),
    ];

    public override ObstacleTemplate[] TemplatesIn(PoolManager pools) => pools.scrollerObstacleControlTemplates;

    protected override ref List<ScrollerObstacleData> ListIn(LevelData level) => ref level.ListScrollerObstacleData;

    protected override bool Place(PoolManager pools, ScrollerObstacleData data)
    {
        if (pools.GetScrollerObstacleControl(data.ObstacleID) is not { } scroller)
        {
            return false;
        }
        scroller.gameObject.SetActive(true);
        scroller.OnSetup(data);
        return true;
    }
}
