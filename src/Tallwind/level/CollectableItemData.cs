/// <summary>One collectable item of a level.</summary>
public sealed class CollectableItemData
{
    public Vec3 Position = Vec3.zero;
}
