namespace Tallwind.Platform;

/// <summary>What is there to draw: enabled sprites, particle emitters and cameras, kept as they are enabled.</summary>
public sealed class RenderRegistry
{
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<Camera> cameras = new();
    private SpriteRenderer[] sorted = new SpriteRenderer[64];
    private SpriteRenderer[] sortScratch = [];
    private bool orderDirty = true;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>
    /// One live particle in this many is drawn (1: every one). Only the picture thins out: the emitters go on
    /// making and moving every particle, so what a run does is the same at any stride.
    /// </summary>
    public int particleStride
    {
        get => stride;
        set => stride = Math.Max(1, value);
    }

    private int stride = 1;
    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].gameObject.CompareTag("MainCamera"))
                {
                    return cameras[i];
                }
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The enabled sprites by sorting order, ties in the order they were made; valid until the next change.</summary>
    public ReadOnlySpan<SpriteRenderer> SortedSprites()
    {
        if (orderDirty)
        {
            StableSort.CopySorted(sprites, ref sorted, ref sortScratch, Compare);
            orderDirty = false;
        }
        return sorted.AsSpan(0, sprites.Count);
    }

    /// <summary>Call when a sorting order changes after enabling.</summary>
    public void MarkOrderDirty() => orderDirty = true;

    internal void Add(SpriteRenderer s)
    {
        if (s.registrySlot >= 0)
        {
            return;
        }
        s.registrySlot = sprites.Count;
        sprites.Add(s);
        orderDirty = true;
    }

    // The drawing order is sorting order, then creation order, never the list's own order, so the last
    // sprite fills the gap: a scene of many sprites is taken down without shifting the list each time.
    internal void Remove(SpriteRenderer s)
    {
        var slot = s.registrySlot;
        if (slot < 0)
        {
            return;
        }
        var last = sprites.Count - 1;
        if (slot != last)
        {
            var moved = sprites[last];
            sprites[slot] = moved;
            moved.registrySlot = slot;
        }
        sprites.RemoveAt(last);
        s.registrySlot = -1;
        orderDirty = true;
    }

    internal void Add(ParticleEmitter e) => emitters.Add(e);

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    private static int Compare(SpriteRenderer a, SpriteRenderer b)
    {
        var byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        return byOrder != 0 ? byOrder : a.order.CompareTo(b.order);
    }
}
