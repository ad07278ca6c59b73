namespace Tallwind.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The game plays in the
/// x-y plane: the 2D world map uses the z angle only, and z positions add up for depth.
/// World values are derived lazily on read: a change stamps this transform only, and a read compares the
/// stamps along its ancestors with the ones its cache was built from, so moving an object with many
/// descendants costs the same as moving a leaf.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects of a course are leaves, and a large course holds hundreds of thousands.
    private List<Transform>? children;
    private Vec3 localPos;
    private Vec3 localEuler;
    private Vec3 localScl = Vec3.one;
    private long localVersion;
    private long worldBuiltFor = -1;
    private Affine2 world;
    private float worldZ;
    private float worldAngle;
    private Vec3 worldScale;

    // Cosine and sine of the local z angle, kept while the angle's bits stay the same: most moves slide
    // or scale without turning, and the trigonometry is the dearest part of a refresh.
    private int rotationBits;
    private float rotationCos = 1f;
    private float rotationSin;

    // The engine is kept here as well as on the object: moves reach it on every write, and sparing the
    // hop through the object keeps a frame over many objects from touching each object twice.
    private readonly Engine engine;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
        engine = owner.engine;
    }

    // Bookkeeping of the overlap queries: how many of this object's colliders they hold and how many this
    // subtree holds, whether this transform waits to be placed again at the next query, and the moves
    // charged to it and along the most charged path below it since its colliders were placed.
    internal int placedColliders;
    internal int collidersBelow;
    internal bool queuedForPlacement;
    internal float placementCharge;
    internal float placementChargeBelow;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children?.Count ?? 0;

    /// <summary>
    /// Grows whenever the world placement may have changed; caches compare against it. Drawn from one
    /// counter per engine, so the newest stamp along the ancestors is the world placement's.
    /// </summary>
    public long version
    {
        get
        {
            var v = localVersion;
            for (var p = parent; p is not null; p = p.parent)
            {
                if (p.localVersion > v)
                {
                    v = p.localVersion;
                }
            }
            return v;
        }
    }

    public Transform GetChild(int index) => children is { } list ? list[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Vec3 localPosition
    {
        get => localPos;
        set
        {
            var shift = MathF.Abs(value.x - localPos.x) + MathF.Abs(value.y - localPos.y);
            localPos = value;
            Stamp();
            if (collidersBelow > 0)
            {
                engine.Physics.Translated(this, shift);
            }
        }
    }

    public Vec3 localEulerAngles
    {
        get => localEuler;
        set
        {
            var turn = MathF.Abs(value.z - localEuler.z);
            localEuler = value;
            Stamp();
            if (collidersBelow > 0)
            {
                engine.Physics.Turned(this, turn);
            }
        }
    }

    public Vec3 localScale
    {
        get => localScl;
        set
        {
            var growth = MathF.Max(MathF.Abs(value.x - localScl.x), MathF.Abs(value.y - localScl.y));
            localScl = value;
            Stamp();
            if (collidersBelow > 0)
            {
                engine.Physics.Scaled(this, growth);
            }
        }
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
        AddCollidersBelow(parent, -collidersBelow);
        parent?.children!.Remove(this);
        parent = newParent;
        if (newParent is not null)
        {
            (newParent.children ??= new List<Transform>()).Add(this);
        }
        AddCollidersBelow(parent, collidersBelow);
        engine.OnReparented(gameObject, wasRoot, newParent is null);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            position = keepPos;
            eulerAngles = keepAngle;
        }
        Stamp();
        if (collidersBelow > 0)
        {
            engine.Physics.QueueSubtree(this);
        }
    }

    public int GetSiblingIndex() => parent?.children!.IndexOf(this) ?? engine.RootIndexOf(gameObject);

    /// <summary>Moves this transform last among its siblings, which draws its UI on top.</summary>
    public void SetAsLastSibling()
    {
        if (parent is null)
        {
            return;
        }
        parent.children!.Remove(this);
        parent.children.Add(this);
    }

    internal void DetachChild(Transform child) => children?.Remove(child);

    /// <summary>An upper bound of how much the local-to-world map stretches any length, whatever the turns along the way.</summary>
    internal float StretchBound()
    {
        var b = 1f;
        for (var t = this; t is not null; t = t.parent)
        {
            b *= MathF.Max(MathF.Abs(t.localScl.x), MathF.Abs(t.localScl.y));
        }
        return b;
    }

    /// <summary>Distance of the local origin from the parent's origin, in the parent's space.</summary>
    internal float LocalReach() => MathF.Sqrt(localPos.x * localPos.x + localPos.y * localPos.y);

    internal static void AddCollidersBelow(Transform? from, int n)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            t.collidersBelow += n;
        }
    }

    private void Stamp() => localVersion = ++engine.placementChanges;

    private void Refresh()
    {
        var builtFor = version;
        if (builtFor == worldBuiltFor)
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
        worldBuiltFor = builtFor;
    }
}
