using Tarnix;

/// <summary>
/// The one provider of level objects in the in-game scene: every request makes a new copy of the template
/// that carries the requested identifier. Nothing is kept or reused; each build runs in a fresh scene.
/// </summary>
public sealed class PoolManager : Component, IObstacleTemplates
{
    public static PoolManager Instance => SceneSingletons.Current<PoolManager>()!;

    public Template? collectableItemControlTemplate;
    public ObstacleTemplate[] singleObstacleTemplates = [];
    public ObstacleTemplate[] scrollerObstacleControlTemplates = [];
    public ObstacleTemplate[] moverObstacleControlTemplates = [];
    public ObstacleTemplate[] rotatorObstacleControlTemplates = [];
    public ObstacleTemplate[] scalerObstacleControlTemplates = [];

    ObstacleTemplate[] IObstacleTemplates.singleObstacleTemplates => singleObstacleTemplates;
    ObstacleTemplate[] IObstacleTemplates.scrollerObstacleControlTemplates => scrollerObstacleControlTemplates;
    ObstacleTemplate[] IObstacleTemplates.moverObstacleControlTemplates => moverObstacleControlTemplates;
    ObstacleTemplate[] IObstacleTemplates.rotatorObstacleControlTemplates => rotatorObstacleControlTemplates;
    ObstacleTemplate[] IObstacleTemplates.scalerObstacleControlTemplates => scalerObstacleControlTemplates;

    protected override void Awake()
    {
        if (SceneSingletons.Of<PoolManager>(engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        engine.Registry.Set(this);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    /// <summary>A new item, inactive, at (0, 0, 0); null when the scene gives no item template.</summary>
    public CollectableItemController? GetCollectableItemControl()
    {
        if (collectableItemControlTemplate is null)
        {
            return null;
        }
        var go = collectableItemControlTemplate.Create(engine, Vec3.zero);
        go.SetActive(false);
        return go.GetComponent<CollectableItemController>();
    }

    /// <summary>A new static obstacle, inactive; null when no template carries the identifier.</summary>
    public GameObject? GetSingleObstacle(string obstacleID)
    {
        var go = Find(singleObstacleTemplates, obstacleID)?.Create(engine);
        go?.SetActive(false);
        return go;
    }

    public ScrollerObstacleController? GetScrollerObstacleControl(string obstacleID) => GetObstacleControl<ScrollerObstacleController>(ObstacleType.SCROLLER, obstacleID);

    public MoverObstacleController? GetMoverObstacleControl(string obstacleID) => GetObstacleControl<MoverObstacleController>(ObstacleType.MOVER, obstacleID);

    public RotatorObstacleController? GetRotatorObstacleControl(string obstacleID) => GetObstacleControl<RotatorObstacleController>(ObstacleType.ROTATOR, obstacleID);

    public ScalerObstacleController? GetScalerObstacleControl(string obstacleID) => GetObstacleControl<ScalerObstacleController>(ObstacleType.SCALER, obstacleID);

    /// <summary>The controller on a new copy of the kind's template with the identifier, active; null when no template carries it.</summary>
    internal T? GetObstacleControl<T>(ObstacleType kind, string obstacleID)
        where T : Component =>
        Find(TemplatesOf(kind), obstacleID)?.Create(engine).GetComponent<T>();

    /// <summary>Whether a template of the kind carries the identifier (exact, case-sensitive).</summary>
    public bool HasTemplate(ObstacleType kind, string obstacleID) => Find(TemplatesOf(kind), obstacleID) is not null;

    /// <summary>The template array a kind is looked up in.</summary>
    public ObstacleTemplate[] TemplatesOf(ObstacleType kind) => ObstacleKinds.Of(kind)?.TemplatesIn(this) ?? [];

    // The first template in array order wins, so duplicates resolve the same way every time.
    internal static ObstacleTemplate? Find(ObstacleTemplate[] templates, string obstacleID)
    {
        for (var i = 0; i < templates.Length; i++)
        {
            if (string.Equals(templates[i].ObstacleID, obstacleID, StringComparison.Ordinal))
            {
                return templates[i];
            }
        }
        return null;
    }
}
