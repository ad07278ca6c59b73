namespace Tarnix;

/// <summary>Direction of a scrolling row. Level files hold it as 1 or 2; there is no 0 member.</summary>
public enum ScrollType
{
    LEFT = 1,
    RIGHT = 2,
}
