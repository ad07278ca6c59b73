using Tarnix;

/// <summary>The small steps the obstacle kinds share: placing from a record, tinting, finding child colliders.</summary>
internal static class ObstacleParts
{
    [ThreadStatic]
    private static List<SpriteRenderer>? spriteBuffer;

    /// <summary>Position (x, y, 0), rotation from Euler angles, scale (x, y, 0), as the level records place obstacles.</summary>
    public static void Place(Transform transform, Vec2 position, Vec3 angles, Vec2 scale)
    {
        transform.position = new Vec3(position.x, position.y, 0f);
        transform.eulerAngles = angles;
        transform.localScale = new Vec3(scale.x, scale.y, 0f);
    }

    /// <summary>The colour of a record's colour text; a text that is no colour leaves <paramref name="current"/>.</summary>
    public static ColorRGBA ColorOr(string? hexColor, ColorRGBA current) =>
        Utilities.TryHexToColor(hexColor, out ColorRGBA color) ? color : current;

    /// <summary>Tints every sprite of the object and its descendants that is drawn now (inactive ones keep theirs).</summary>
    public static void Tint(GameObject root, ColorRGBA color)
    {
        var sprites = spriteBuffer ??= new List<SpriteRenderer>();
        sprites.Clear();
        root.GetComponentsInChildren(sprites);
        for (var i = 0; i < sprites.Count; i++)
        {
            sprites[i].color = color;
        }
        sprites.Clear();
    }

    /// <summary>One entry per direct child: the collider on that child itself (null when it has none).</summary>
    public static Collider2D?[] ChildColliders(Transform parent, bool searchDescendants)
    {
        var colliders = new Collider2D?[parent.childCount];
        for (var i = 0; i < colliders.Length; i++)
        {
            var child = parent.GetChild(i).gameObject;
            colliders[i] = searchDescendants ? child.GetComponentInChildren<Collider2D>(includeInactive: true) : child.GetComponent<Collider2D>();
        }
        return colliders;
    }

    public static void SetEnabled(Collider2D?[] colliders, bool enabled)
    {
        for (var i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] is { } c)
            {
                c.enabled = enabled;
            }
        }
    }

    /// <summary>Clamps an easing factor to 0..1; a factor that is no number counts as 0 so nothing moves to NaN.</summary>
    public static float Clamp01(float f) => f >= 0f ? (f <= 1f ? f : 1f) : 0f;
}
