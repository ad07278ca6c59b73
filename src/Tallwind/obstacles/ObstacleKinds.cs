using Tarnix;

/// <summary>The table of obstacle kinds, in the order the level file lists them and the build places them.</summary>
public static class ObstacleKinds
{
    public static readonly IReadOnlyList<ObstacleKind> All =
    [
        SingleObstacle.Kind,
        ScrollerObstacle.Kind,
        MoverObstacle.Kind,
        RotatorObstacle.Kind,
        ScalerObstacle.Kind,
    ];

    /// <summary>The kind of an obstacle type; null for a value no kind has.</summary>
    public static ObstacleKind? Of(ObstacleType type)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].Type == type)
            {
                return All[i];
            }
        }
        return null;
    }
}
