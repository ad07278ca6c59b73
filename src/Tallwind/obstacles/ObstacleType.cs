namespace Tarnix;

/// <summary>The kind of an obstacle template; there is no 0 member.</summary>
public enum ObstacleType
{
    SINGLE_STATIC = 1,
    MOVER = 2,
    ROTATOR = 3,
    SCALER = 4,
    SCROLLER = 5,
}
