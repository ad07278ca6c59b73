using System.Reflection;
using Tarnix;

/// <summary>
/// The item template, every obstacle kind's templates from its look (three each, "Obstacle_1" to "Obstacle_3"
/// for the shipped kinds) and the parts the looks are built of. Every collider sits on an object with its own
/// sprite, so a hit effect takes that sprite's tint and a blast removes just the part touched.
/// </summary>
public static class GameplayTemplates
{
    public const int ObstacleSortingOrder = 10;
    public const int ItemSortingOrder = 14;

    public static readonly Template CollectableItem = new("CollectableItem", BuildItem);

    // One look per kind, made once; a look of a type no kind has, or a second look of a kind, is a fault of the game.
    private static readonly ObstacleTemplate[][] LookTemplates = Looks(typeof(GameplayTemplates).Assembly);

    /// <summary>A set of every kind's templates as its look gives them, for one scene's pools or authoring tool to hold.</summary>
    public static KindTemplates Obstacles()
    {
        var set = new KindTemplates();
        for (var i = 0; i < ObstacleKinds.All.Count; i++)
        {
            set[ObstacleKinds.All[i]] = LookTemplates[i];
        }
        return set;
    }

    /// <summary>An obstacle part: a child on the obstacle layer with its own sprite and collider.</summary>
    internal static GameObject Part(Engine engine, GameObject parent, string name, Sprite sprite, Func<Collider2D> collider, ColorRGBA color)
    {
        var part = engine.CreateObject(name, parent);
        part.layer = GameplayLayers.Obstacle;
        part.AddComponent(new SpriteRenderer { sprite = sprite, color = color, sortingOrder = ObstacleSortingOrder });
        part.AddComponent(collider());
        return part;
    }

    internal static Func<Collider2D> Box(Vec2 size) => () => new BoxCollider2D { size = size };

    internal static Func<Collider2D> Circle(float radius) => () => new CircleCollider2D { radius = radius };

    internal static Func<Collider2D> Polygon(Vec2[] corners) => () => new PolygonCollider2D { points = corners };

    private static ObstacleTemplate[][] Looks(Assembly assembly)
    {
        var templates = new ObstacleTemplate[ObstacleKinds.All.Count][];
        var looks = new ObstacleLook?[templates.Length];
        foreach (var attribute in assembly.GetCustomAttributes<ObstacleLookAttribute>())
        {
            var look = attribute.Make();
            var kind = ObstacleKinds.Of(look.Type)
                ?? throw new InvalidOperationException($"The look {look.GetType().Name} is of the type {(int)look.Type}, which no obstacle kind has.");
            if (looks[kind.Index] is { } other)
            {
                throw new InvalidOperationException($"The {kind.Name} has two looks, {other.GetType().Name} and {look.GetType().Name}.");
            }
            looks[kind.Index] = look;
            templates[kind.Index] = look.Templates;
        }
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] ??= [];
        }
        return templates;
    }

    private static GameObject BuildItem(Engine engine)
    {
        var go = engine.CreateObject("CollectableItem");
        go.layer = GameplayLayers.CollectableItem;
        var collider = go.AddComponent(new CircleCollider2D { radius = 0.35f });
        var ring = engine.CreateObject("Ring", go).AddComponent(new SpriteRenderer { sprite = Shapes.GemRing, sortingOrder = ItemSortingOrder - 1 });
        var gem = engine.CreateObject("Gem", go).AddComponent(new SpriteRenderer { sprite = Shapes.Gem, sortingOrder = ItemSortingOrder });
        go.AddComponent(new CollectableItemController { itemCircleRender = ring, mainItemRender = gem, circleCollider = collider });
        return go;
    }

    // Sprites never change once made, so every copy of a template shares its shapes; these are shared by more than one look.
    internal static class Shapes
    {
        public static readonly Sprite Block = GameplaySprites.OutlinedBox("block", Vec2.one);
        public static readonly Sprite Disc = GameplaySprites.OutlinedDisc("disc", 1f);
        public static readonly Sprite Gem = GameplaySprites.Gem();
        public static readonly Sprite GemRing = GameplaySprites.GemRing();
    }
}
