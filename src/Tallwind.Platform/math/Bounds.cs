/// <summary>An axis-aligned box given by its centre and half-sizes.</summary>
public struct Bounds
{
    public Vec3 center;
    public Vec3 extents;

    public Bounds(Vec3 center, Vec3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vec3 size => extents * 2f;
    public readonly Vec3 min => center - extents;
    public readonly Vec3 max => center + extents;

    /// <summary>
    /// Compares x and y only, so depth is ignored; points exactly on an edge count as inside, so a
    /// box of zero size still contains its centre.
    /// </summary>
    public readonly bool Contains(Vec2 p) =>
        p.x >= center.x - extents.x && p.x <= center.x + extents.x &&
        p.y >= center.y - extents.y && p.y <= center.y + extents.y;
}
