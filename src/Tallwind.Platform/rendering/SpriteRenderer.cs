namespace Tallwind.Platform;

/// <summary>Draws a sprite at its object's transform with a tint; higher sorting orders draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public ColorRGBA color { get; set; } = ColorRGBA.white;
    private int sorting;

    // Index in the render registry's list while enabled, -1 otherwise.
    internal int registrySlot = -1;

    public int sortingOrder
    {
        get => sorting;
        set
        {
            sorting = value;
            if (isActiveAndEnabled)
            {
                engine.Rendering.MarkOrderDirty();
            }
        }
    }

    /// <summary>The drawn area in world space: the sprite's size under the object's scale and rotation.</summary>
    public Bounds bounds
    {
        get
        {
            var size = sprite?.size ?? Vec2.zero;
            var m = transform.localToWorld;
            var hx = size.x * 0.5f;
            var hy = size.y * 0.5f;
            var ex = MathF.Abs(m.m00) * hx + MathF.Abs(m.m01) * hy;
            var ey = MathF.Abs(m.m10) * hx + MathF.Abs(m.m11) * hy;
            var p = transform.position;
            return new Bounds { center = p, extents = new Vec3(ex, ey, 0f) };
        }
    }

    protected override void OnEnable() => engine.Rendering.Add(this);

    protected override void OnDisable() => engine.Rendering.Remove(this);
}
