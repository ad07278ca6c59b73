/// <summary>
/// The easing curve of a motion, evaluated by <see cref="EasyType.MatchedLerpType"/>. Level files hold it as
/// an integer; values outside 0..15 are kept as read and ease like <see cref="Liner"/>.
/// </summary>
public enum LerpType
{
    Liner = 0,
    EaseInQuad = 1,
    EaseOutQuad = 2,
    EaseInOutQuad = 3,
    EaseInCubic = 4,
    EaseOutCubic = 5,
    EaseInOutCubic = 6,
    EaseInQuart = 7,
    EaseOutQuart = 8,
    EaseInOutQuart = 9,
    EaseInQuint = 10,
    EaseOutQuint = 11,
    EaseInOutQuint = 12,
    EaseInElastic = 13,
    EaseOutElastic = 14,
    EaseInOutElastic = 15,
}
