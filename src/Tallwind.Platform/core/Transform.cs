namespace Tallwind.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The game plays in the
/// x-y plane: the 2D world map uses the z angle only, and z positions add up for depth.
/// World values are derived lazily and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vec3 localPos;
    private Vec3 localEuler;
    private Vec3 localScl = Vec3.one;
    private bool dirty = true;
    private Affine2 world;
    private float worldZ;
    private float worldAngle;
    private Vec3 worldScale;

    // Cosine and sine of the local z angle, kept while the angle's bits stay the same: most moves slide
    // or scale without turning, and the trigonometry is the dearest part of a refresh.
    private int rotationBits;
    private float rotationCos = 1f;
    private float rotationSin;

    internal Transform(GameObject owner) => gameObject = owner;

    // How many of this object's colliders overlap queries hold; while any do, a move queues this
    // transform (once until the next query) so the queries re-place only what moved.
    internal int placedColliders;
    internal bool queuedForPlacement;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;

    /// <summary>
    /// Grows whenever the world placement may have changed; caches compare against it. Drawn from one
    /// counter per engine, so a cache can also tell at once that no transform changed at all.
    /// </summary>
    public long version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Vec3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Vec3 localEulerAngles
    {
        get => localEuler;
        set { localEuler = value; MarkDirty(); }
    }

    public Vec3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vec3 position
    {
        get
        {
            Refresh();
            return new Vec3(world.tx, world.ty, worldZ);
        }
        set
        {
            if (parent is null)
            {
                localPosition = value;
                return;
            }
            parent.Refresh();
            var local = parent.world.Inverse().TransformPoint(new Vec2(value.x, value.y));
            localPosition = new Vec3(local.x, local.y, value.z - parent.worldZ);
        }
    }

    public Vec3 eulerAngles
    {
        get
        {
            Refresh();
            var p = parent?.eulerAngles ?? Vec3.zero;
            return new Vec3(p.x + localEuler.x, p.y + localEuler.y, worldAngle);
        }
        set
        {
            var p = parent?.eulerAngles ?? Vec3.zero;
            localEulerAngles = value - p;
        }
    }

    public Vec3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>The local-to-world map in the play plane.</summary>
    public Affine2 localToWorld
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Vec2 TransformPoint(Vec2 local) => localToWorld.TransformPoint(local);

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{gameObject.name}' cannot become its own descendant.");
            }
        }
        var keepPos = position;
        var keepAngle = eulerAngles;
        var wasRoot = parent is null;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        gameObject.engine.OnReparented(gameObject, wasRoot, newParent is null);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            position = keepPos;
            eulerAngles = keepAngle;
        }
        MarkDirty();
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.engine.RootIndexOf(gameObject);

    /// <summary>Moves this transform last among its siblings, which draws its UI on top.</summary>
    public void SetAsLastSibling()
    {
        if (parent is null)
        {
            return;
        }
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    private void MarkDirty()
    {
        var engine = gameObject.engine;
        version = ++engine.placementChanges;
        dirty = true;
        if (placedColliders > 0 && !queuedForPlacement)
        {
            engine.Physics.QueueMoved(this);
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        var angleBits = BitConverter.SingleToInt32Bits(localEuler.z);
        if (angleBits != rotationBits)
        {
            (rotationCos, rotationSin) = Affine2.CosSin(localEuler.z);
            rotationBits = angleBits;
        }
        var local = Affine2.TRS(localPos.x, localPos.y, rotationCos, rotationSin, localScl.x, localScl.y);
        if (parent is null)
        {
            world = local;
            worldZ = localPos.z;
            worldAngle = localEuler.z;
            worldScale = localScl;
        }
        else
        {
            parent.Refresh();
            world = parent.world * local;
            worldZ = parent.worldZ + localPos.z;
            worldAngle = parent.worldAngle + localEuler.z;
            var ps = parent.worldScale;
            worldScale = new Vec3(ps.x * localScl.x, ps.y * localScl.y, ps.z * localScl.z);
        }
        dirty = false;
    }
}
