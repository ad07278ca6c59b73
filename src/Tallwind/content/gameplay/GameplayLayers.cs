/// <summary>The collision layers of the in-game scene and the layer sets the queries use.</summary>
public static class GameplayLayers
{
    public const int Player = 8;
    public const int CollectableItem = 9;
    public const int Obstacle = 10;
    public const int FinishLine = 11;
    public const int StartLine = 12;

    public static int CollectableItemMask => 1 << CollectableItem;
    public static int ObstacleMask => 1 << Obstacle;
    public static int FinishLineMask => 1 << FinishLine;
    public static int StartLineMask => 1 << StartLine;
}
