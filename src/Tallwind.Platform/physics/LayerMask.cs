namespace Tallwind.Platform;

/// <summary>Layer sets for overlap queries: bit n stands for layer n (0..31).</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>The set holding exactly the given layers.</summary>
    public static int GetMask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer > 31u)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is a number from 0 to 31.");
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="layer"/> is in the set; layers outside 0..31 are in no set.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31u && (mask & (1 << layer)) != 0;
}
