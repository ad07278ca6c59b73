/*
 * Plain mutable values for one scrolling row; a new instance has speed 0, scale one and direction
 * LEFT.
 */
using Tarnix;

/// <summary>An endless scrolling row of obstacles.</summary>
public sealed class ScrollerObstacleData
{
    public string ObstacleID = "";
    public Vec2 Position = Vec2.zero;
    public Vec3 Angles = Vec3.zero;
    public Vec2 Scale = Vec2.one;
    public string HexColor = "";
    public float ScrollingSpeed;
    public ScrollType ScrollType = ScrollType.LEFT;
}
