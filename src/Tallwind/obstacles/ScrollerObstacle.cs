/*
 * Ties scrolling rows to the level format: the data class holds what a level stores, and the kind
 * lists the members and how a row is set up, copied and captured. Set-up and copying name
 * ScrollerObstacleController, and capture reads that controller's fields back, so a new setting
 * needs a place in all of them.
 */
using Tarnix;

[assembly: ObstacleRow<ScrollerObstacle>]

/// <summary>An endless scrolling row of obstacles.</summary>
public sealed class ScrollerObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
    public float ScrollingSpeed;
    /// <summary>
    /// Set explicitly because the enum has no 0 member, which an unset field would hold.
    /// </summary>
    public ScrollType ScrollType = ScrollType.LEFT;
}

/// <summary>Scrolling rows, set up by their <see cref="ScrollerObstacleController"/>.</summary>
internal sealed class ScrollerObstacle() : ObstacleKind<ScrollerObstacleData>(
    ObstacleType.SCROLLER,
    2,
    "scroller",
    nameof(LevelData.ListScrollerObstacleData),
    [
        LevelMember.Vec2<ScrollerObstacleData>(nameof(ScrollerObstacleData.Scale), static d => ref d.Scale),
        ObstacleMembers<ScrollerObstacleData>.HexColor,
        LevelMember.Float<ScrollerObstacleData>(nameof(ScrollerObstacleData.ScrollingSpeed), static d => ref d.ScrollingSpeed),
        LevelMember.Enum<ScrollerObstacleData, ScrollType>(nameof(ScrollerObstacleData.ScrollType), static d => ref d.ScrollType),
    ],
    ObstacleSetUp.ByController<ScrollerObstacleData, ScrollerObstacleController>,
    static (go, data) =>
    {
        /// <summary>
        /// Colour, speed and direction live on the controller; without one, data is left untouched.
        /// </summary>
        if (go.GetComponent<ScrollerObstacleController>() is not { } c)
        {
            return false;
        }
        data.Scale = ObstacleCapture.Scale(go);
        data.HexColor = ObstacleCapture.Hex(c.obstacleColor);
        data.ScrollingSpeed = c.scrollingSpeed;
        data.ScrollType = c.scrollType;
        return true;
    },
    ObstacleSetUp.OnCopy<ScrollerObstacleData, ScrollerObstacleController>,
    list: static level => ref level.ListScrollerObstacleData);
