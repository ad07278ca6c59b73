using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tallwind.Platform;

/// <summary>
/// Overlap queries against the enabled colliders. A uniform grid keeps a query to the few cells it covers,
/// and only the colliders found there have their exact shapes worked out, so a frame costs what lies near
/// the queries rather than what the level holds.
/// The grid holds each collider by a box around the circle its shape sweeps as its object turns, grown by
/// a margin. Each move of a transform with colliders below it is charged, in world units and from the
/// move alone (no world maps are worked out), against that margin: turning an object moves none of its
/// own shapes out of their circles, sliding a row moves all its pieces alike. Only when the charges along
/// a collider's ancestors may exceed the margin is it queued to be placed again at the next query, so
/// every shape is always inside the box the grid holds it by and the answers stay exact.
/// When several colliders overlap, the one created first answers, so a run is the same every time.
/// Queries allocate nothing.
/// </summary>
public sealed class Physics2D
{
    // A collider spanning more cells than this (a long floor, a huge scale) is tested by every query instead.
    private const int MaxCellsPerCollider = 64;

    // A query covering more cells than this, and more cells than there are colliders, looks at every collider.
    private const int MaxCellsPerQuery = 1024;

    // Cell coordinates stay well inside int, so keys never wrap; anything further out counts as wide.
    private const float MaxCellCoordinate = 1_000_000_000f;

    // A collider is held by its circle grown by this share of a cell on every side: how far it may move
    // before it is placed again.
    private const float MarginShare = 0.25f;

    private readonly Engine engine;

    // Each non-empty cell maps to the first of its links; all cells share one pool of links, so once
    // the pool and the map have grown to the busiest moment of a level, moving colliders allocate nothing.
    private readonly Dictionary<long, int> cells = new();
    private Link[] links = new Link[256];
    private int linksUsed;
    private int freeLink = -1;

    // Colliders too big for the grid, looked at by every query.
    private readonly List<Collider2D> wide = new();
    private readonly Vec2[] queryCorners = new Vec2[4];

    // The enabled colliders and the transform version each was last placed for.
    private Collider2D[] items = new Collider2D[64];
    private long[] seenVersions = new long[64];
    private int count;

    // Transforms with colliders that moved, or whose colliders were added or changed, since the last query.
    private Transform[] moved = new Transform[64];
    private int movedCount;

    private float cell = 4f;
    private float inverseCell = 0.25f;
    private long stamp;

    // The query in progress; queries run on the main thread one at a time.
    private bool queryIsCircle;
    private Vec2 queryCenter;
    private float queryRadius;
    private float queryMinX, queryMinY, queryMaxX, queryMaxY;
    private int queryMask;
    private Collider2D? best;
    private Collider2D[]? results;
    private int resultCount;

    internal Physics2D(Engine engine) => this.engine = engine;

    /// <summary>Side of a grid cell in world units: about the size of a typical obstacle works best.</summary>
    public float cellSize
    {
        get => cell;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A grid cell needs a positive, finite size.");
            }
            for (var i = 0; i < count; i++)
            {
                Unplace(items[i]);
                seenVersions[i] = -1;
                QueueMoved(items[i].transform);
            }
            cell = value;
            inverseCell = 1f / value;
        }
    }

    /// <summary>How many colliders are enabled in active objects.</summary>
    public int colliderCount => count;

    /// <summary>A collider on a layer of <paramref name="layerMask"/> that touches the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vec2 center, float radius, int layerMask)
    {
        if (!BeginCircle(center, radius, layerMask))
        {
            return null;
        }
        results = null;
        return Run();
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with the colliders that touch the circle, earliest created first, and
    /// returns how many it holds; when more touch than fit, the earliest created are kept.
    /// </summary>
    public int OverlapCircleAll(Vec2 center, float radius, int layerMask, Collider2D[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length == 0 || !BeginCircle(center, radius, layerMask))
        {
            return 0;
        }
        results = buffer;
        resultCount = 0;
        Run();
        var n = resultCount;
        results = null;
        return n;
    }

    /// <summary>
    /// A collider on a layer of <paramref name="layerMask"/> that touches the box of the given centre and size,
    /// turned <paramref name="angle"/> degrees counter-clockwise, or null.
    /// </summary>
    public Collider2D? OverlapBox(Vec2 center, Vec2 size, float angle, int layerMask)
    {
        if (!BeginBox(center, size, angle, layerMask))
        {
            return null;
        }
        results = null;
        return Run();
    }

    /// <summary>
    /// As <see cref="OverlapBox(Vec2, Vec2, float, int)"/>, but only <paramref name="among"/> are asked (those
    /// enabled in active objects): the answer depends on nothing else in the world.
    /// </summary>
    public Collider2D? OverlapBox(Vec2 center, Vec2 size, float angle, int layerMask, ReadOnlySpan<Collider2D?> among)
    {
        if (!BeginBox(center, size, angle, layerMask))
        {
            return null;
        }
        results = null;
        stamp++;
        best = null;
        foreach (var c in among)
        {
            if (c is { slot: >= 0 })
            {
                Consider(c);
            }
        }
        var found = best;
        best = null;
        return found;
    }

    private bool BeginBox(Vec2 center, Vec2 size, float angle, int layerMask)
    {
        var m = Affine2.TRS(center.x, center.y, angle, 1f, 1f);
        var hx = size.x * 0.5f;
        var hy = size.y * 0.5f;
        queryCorners[0] = m.TransformPoint(new Vec2(-hx, -hy));
        queryCorners[1] = m.TransformPoint(new Vec2(hx, -hy));
        queryCorners[2] = m.TransformPoint(new Vec2(hx, hy));
        queryCorners[3] = m.TransformPoint(new Vec2(-hx, hy));
        queryIsCircle = false;
        queryMinX = queryMinY = float.PositiveInfinity;
        queryMaxX = queryMaxY = float.NegativeInfinity;
        foreach (var p in queryCorners)
        {
            queryMinX = MathF.Min(queryMinX, p.x);
            queryMaxX = MathF.Max(queryMaxX, p.x);
            queryMinY = MathF.Min(queryMinY, p.y);
            queryMaxY = MathF.Max(queryMaxY, p.y);
        }
        queryMask = layerMask;
        return QueryIsFinite();
    }

    internal void Add(Collider2D c)
    {
        if (c.slot >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            var grown = count * 2;
            Array.Resize(ref items, grown);
            Array.Resize(ref seenVersions, grown);
        }
        c.slot = count;
        items[count] = c;
        seenVersions[count] = -1; // placed at the next query, once its object has been set up
        count++;
        var t = c.transform;
        t.placedColliders++;
        Transform.AddCollidersBelow(t, 1);
        QueueMoved(t);
    }

    internal void Remove(Collider2D c)
    {
        var slot = c.slot;
        if (slot < 0)
        {
            return;
        }
        Unplace(c);
        var last = count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            seenVersions[slot] = seenVersions[last];
            moved.slot = slot;
        }
        items[last] = null!;
        count = last;
        c.slot = -1;
        c.transform.placedColliders--;
        Transform.AddCollidersBelow(c.transform, -1);
    }

    internal void MarkStale(Collider2D c)
    {
        seenVersions[c.slot] = -1;
        QueueMoved(c.transform);
    }

    /// <summary>Notes a transform whose colliders need a look at the next query; once until that query.</summary>
    internal void QueueMoved(Transform t)
    {
        if (t.queuedForPlacement)
        {
            return;
        }
        t.queuedForPlacement = true;
        var go = t.gameObject;
        for (var k = 0; k < go.componentCount; k++)
        {
            if (go.ComponentAt(k) is Collider2D c)
            {
                c.held = false;
            }
        }
        if (movedCount == moved.Length)
        {
            Array.Resize(ref moved, movedCount * 2);
        }
        moved[movedCount++] = t;
    }

    /// <summary>Charges a slide of <paramref name="t"/> by <paramref name="localShift"/> (|dx| + |dy| in its parent's space).</summary>
    internal void Translated(Transform t, float localShift) => Charge(t, localShift * (t.parent?.StretchBound() ?? 1f));

    /// <summary>Charges a turn of <paramref name="t"/> by <paramref name="degrees"/>: its own shapes stay in their circles, its children swing.</summary>
    internal void Turned(Transform t, float degrees)
    {
        if (t.collidersBelow == t.placedColliders)
        {
            return; // no collider below its own, which keep their circles
        }
        // A point at distance d from the pivot moves along a chord no longer than the arc, d times the angle.
        var perUnit = degrees * (MathF.PI / 180f) * t.StretchBound();
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.collidersBelow == 0)
            {
                continue;
            }
            if (child.childCount > 0)
            {
                QueueSubtree(child);
            }
            else
            {
                Charge(child, perUnit * child.LocalReach());
            }
        }
    }

    /// <summary>Charges a change of <paramref name="t"/>'s scale by at most <paramref name="growth"/> on either axis.</summary>
    internal void Scaled(Transform t, float growth)
    {
        // A point at local p moves by the change of scale times p, stretched by the ancestors.
        var perUnit = growth * (t.parent?.StretchBound() ?? 1f);
        if (t.placedColliders > 0)
        {
            Charge(t, perUnit * OwnReach(t));
        }
        if (t.collidersBelow == t.placedColliders)
        {
            return;
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.collidersBelow == 0)
            {
                continue;
            }
            if (child.childCount > 0)
            {
                QueueSubtree(child);
            }
            else
            {
                var s = child.localScale;
                Charge(child, perUnit * (child.LocalReach() + MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y)) * OwnReach(child)));
            }
        }
    }

    /// <summary>Queues every collider under <paramref name="t"/> to be placed afresh, which gives each its whole margin again.</summary>
    internal void QueueSubtree(Transform t)
    {
        if (t.collidersBelow == 0)
        {
            return;
        }
        t.placementCharge = 0f;
        t.placementChargeBelow = 0f;
        if (t.placedColliders > 0)
        {
            QueueMoved(t);
        }
        for (var i = 0; i < t.childCount; i++)
        {
            QueueSubtree(t.GetChild(i));
        }
    }

    /// <summary>
    /// Books a move of every shape under <paramref name="t"/> by up to <paramref name="distance"/> world units.
    /// Each transform keeps what was charged to it and the most charged along any path below it, so the
    /// most any collider has moved since it was placed is at most the sum over its ancestors plus that.
    /// </summary>
    private void Charge(Transform t, float distance)
    {
        // Rounding in the world maps is covered by the padding of the held box; this keeps the charge itself on the safe side.
        var d = distance * 1.0001f;
        t.placementCharge += d;
        t.placementChargeBelow += d;
        var below = t.placementChargeBelow;
        var above = 0f;
        var top = t;
        var raising = true;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (raising)
            {
                var through = p.placementCharge + below;
                if (through > p.placementChargeBelow)
                {
                    p.placementChargeBelow = through;
                    below = through;
                }
                else
                {
                    raising = false;
                }
            }
            above += p.placementCharge;
            if (p.placementCharge > 0f)
            {
                top = p;
            }
        }
        // NaN or infinite moves must re-place too, hence the negated test.
        if (!(above + t.placementChargeBelow <= cell * MarginShare))
        {
            // Re-placing from the highest charged ancestor clears the charges that would otherwise keep tripping.
            QueueSubtree(top);
        }
    }

    private static float OwnReach(Transform t)
    {
        var reach = 0f;
        var go = t.gameObject;
        for (var k = 0; k < go.componentCount; k++)
        {
            if (go.ComponentAt(k) is Collider2D { slot: >= 0 } c)
            {
                reach = MathF.Max(reach, c.LocalReach());
            }
        }
        return reach;
    }

    private bool BeginCircle(Vec2 center, float radius, int layerMask)
    {
        queryIsCircle = true;
        queryCenter = center;
        queryRadius = MathF.Max(0f, radius);
        queryMinX = center.x - queryRadius;
        queryMaxX = center.x + queryRadius;
        queryMinY = center.y - queryRadius;
        queryMaxY = center.y + queryRadius;
        queryMask = layerMask;
        return QueryIsFinite();
    }

    private bool QueryIsFinite() =>
        float.IsFinite(queryMinX) && float.IsFinite(queryMaxX) && float.IsFinite(queryMinY) && float.IsFinite(queryMaxY);

    private Collider2D? Run()
    {
        Refresh();
        stamp++;
        best = null;
        if (!CellRange(queryMinX, queryMinY, queryMaxX, queryMaxY, out var x0, out var y0, out var x1, out var y1)
            || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > Math.Max(count, MaxCellsPerQuery))
        {
            // A query wider than the level: looking at every collider is cheaper than walking the cells.
            for (var i = 0; i < count; i++)
            {
                Consider(items[i]);
            }
        }
        else
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (cells.TryGetValue(Key(x, y), out var link))
                    {
                        for (; link >= 0; link = links[link].next)
                        {
                            Consider(links[link].collider);
                        }
                    }
                }
            }
            for (var i = 0; i < wide.Count; i++)
            {
                Consider(wide[i]);
            }
        }
        var found = best;
        best = null;
        return found;
    }

    /// <summary>Re-places every collider whose transform or settings changed since the last query.</summary>
    private void Refresh()
    {
        // The grid answers the same whatever order colliders are placed in: hits are ranked by creation order.
        var n = movedCount;
        for (var i = 0; i < n; i++)
        {
            var t = moved[i];
            moved[i] = null!;
            t.queuedForPlacement = false;
            var go = t.gameObject;
            var version = t.version;
            for (var k = 0; k < go.componentCount; k++)
            {
                // A collider disabled or destroyed since it was queued holds no slot and is skipped.
                if (go.ComponentAt(k) is not Collider2D { slot: >= 0 } c)
                {
                    continue;
                }
                if (seenVersions[c.slot] != version)
                {
                    seenVersions[c.slot] = version;
                    c.EnsureBounds(t);
                    Place(c);
                }
                c.held = c.placement != Collider2D.Placement.None;
            }
        }
        movedCount = 0;
    }

    private void Consider(Collider2D c)
    {
        if (c.queryStamp == stamp)
        {
            return; // already seen in another cell of this query
        }
        c.queryStamp = stamp;
        c.EnsureBounds(c.transform);
        if (!c.hasShape
            || c.maxX < queryMinX || c.minX > queryMaxX || c.maxY < queryMinY || c.minY > queryMaxY
            || !LayerMask.Contains(queryMask, c.gameObject.layer))
        {
            return;
        }
        if (results is null)
        {
            if (best is not null && c.order >= best.order)
            {
                return;
            }
        }
        else if (resultCount == results.Length && c.order >= results[resultCount - 1].order)
        {
            return;
        }
        if (!Touches(c))
        {
            return;
        }
        if (results is null)
        {
            best = c;
            return;
        }
        // Insertion keeps the caller's buffer sorted by creation order without any other storage.
        var at = resultCount < results.Length ? resultCount++ : resultCount - 1;
        while (at > 0 && results[at - 1].order > c.order)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = c;
    }

    private bool Touches(Collider2D c)
    {
        if (c.isCircle)
        {
            return queryIsCircle
                ? ShapeOverlap.CircleCircle(queryCenter, queryRadius, c.worldCenter, c.worldRadius)
                : ShapeOverlap.CirclePolygon(c.worldCenter, c.worldRadius, queryCorners);
        }
        c.EnsurePoints(c.transform);
        return queryIsCircle
            ? ShapeOverlap.CirclePolygon(queryCenter, queryRadius, c.worldPoints)
            : ShapeOverlap.PolygonPolygon(queryCorners, c.worldPoints);
    }

    private void Place(Collider2D c)
    {
        if (!c.hasShape)
        {
            Unplace(c);
            return;
        }
        // The circle the shape sweeps about its object's origin; the padding covers rounding in world maps
        // far from the origin.
        var t = c.transform;
        var m = t.localToWorld;
        var radius = c.LocalReach() * t.StretchBound();
        var pad = radius + cell * MarginShare + 1e-5f * (MathF.Abs(m.tx) + MathF.Abs(m.ty) + radius) + 1e-6f;
        c.heldMinX = m.tx - pad;
        c.heldMaxX = m.tx + pad;
        c.heldMinY = m.ty - pad;
        c.heldMaxY = m.ty + pad;
        if (!CellRange(c.heldMinX, c.heldMinY, c.heldMaxX, c.heldMaxY, out var x0, out var y0, out var x1, out var y1)
            || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider)
        {
            if (c.placement != Collider2D.Placement.Wide)
            {
                Unplace(c);
                c.placement = Collider2D.Placement.Wide;
                wide.Add(c);
            }
            return;
        }
        if (c.placement == Collider2D.Placement.Grid && x0 == c.cellX0 && y0 == c.cellY0 && x1 == c.cellX1 && y1 == c.cellY1)
        {
            return;
        }
        Unplace(c);
        c.placement = Collider2D.Placement.Grid;
        c.cellX0 = x0;
        c.cellY0 = y0;
        c.cellX1 = x1;
        c.cellY1 = y1;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var link = NewLink();
                ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, y), out var existed);
                links[link] = new Link { collider = c, next = existed ? head : -1 };
                head = link;
            }
        }
    }

    private void Unplace(Collider2D c)
    {
        if (c.placement == Collider2D.Placement.Wide)
        {
            wide.Remove(c);
        }
        else if (c.placement == Collider2D.Placement.Grid)
        {
            for (var y = c.cellY0; y <= c.cellY1; y++)
            {
                for (var x = c.cellX0; x <= c.cellX1; x++)
                {
                    RemoveFromCell(Key(x, y), c);
                }
            }
        }
        c.placement = Collider2D.Placement.None;
        c.held = false;
    }

    private bool CellRange(float minX, float minY, float maxX, float maxY, out int x0, out int y0, out int x1, out int y1)
    {
        var fx0 = MathF.Floor(minX * inverseCell);
        var fy0 = MathF.Floor(minY * inverseCell);
        var fx1 = MathF.Floor(maxX * inverseCell);
        var fy1 = MathF.Floor(maxY * inverseCell);
        if (!(fx0 >= -MaxCellCoordinate && fy0 >= -MaxCellCoordinate && fx1 <= MaxCellCoordinate && fy1 <= MaxCellCoordinate))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = (int)fx0;
        y0 = (int)fy0;
        x1 = (int)fx1;
        y1 = (int)fy1;
        return true;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private int NewLink()
    {
        if (freeLink >= 0)
        {
            var reused = freeLink;
            freeLink = links[reused].next;
            return reused;
        }
        if (linksUsed == links.Length)
        {
            Array.Resize(ref links, linksUsed * 2);
        }
        return linksUsed++;
    }

    private void RemoveFromCell(long key, Collider2D c)
    {
        ref var head = ref CollectionsMarshal.GetValueRefOrNullRef(cells, key);
        if (Unsafe.IsNullRef(ref head))
        {
            return;
        }
        var previous = -1;
        for (var link = head; link >= 0; previous = link, link = links[link].next)
        {
            if (links[link].collider != c)
            {
                continue;
            }
            var next = links[link].next;
            if (previous >= 0)
            {
                links[previous].next = next;
            }
            else if (next >= 0)
            {
                head = next;
            }
            else
            {
                cells.Remove(key);
            }
            links[link] = new Link { collider = null!, next = freeLink };
            freeLink = link;
            return;
        }
    }

    private struct Link
    {
        public Collider2D collider;
        public int next;
    }
}
