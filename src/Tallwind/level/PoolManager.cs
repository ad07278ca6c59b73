using Tarnix;

/// <summary>
/// The one provider of level objects in the in-game scene: every request makes a new copy of the template
/// that carries the requested identifier. Nothing is kept or reused; each build runs in a fresh scene.
/// </summary>
public sealed class PoolManager : Component, IObstacleTemplates
{
    public static PoolManager Instance => SceneSingletons.Current<PoolManager>()!;

    public Template? collectableItemControlTemplate;

    // Made when first read, so a scene that gives its own set makes no empty one first.
    private KindTemplates? templates;

    /// <summary>The templates of every obstacle kind, one array per row of the table of kinds.</summary>
    public KindTemplates obstacleTemplates
    {
        get => templates ??= new();
        set => templates = value;
    }

    // The shipped kinds' arrays under the names scenes and tests know them by; every kind's is in obstacleTemplates.
    public ObstacleTemplate[] singleObstacleTemplates { get => obstacleTemplates[ObstacleType.SINGLE_STATIC]; set => obstacleTemplates[ObstacleType.SINGLE_STATIC] = value; }
    public ObstacleTemplate[] scrollerObstacleControlTemplates { get => obstacleTemplates[ObstacleType.SCROLLER]; set => obstacleTemplates[ObstacleType.SCROLLER] = value; }
    public ObstacleTemplate[] moverObstacleControlTemplates { get => obstacleTemplates[ObstacleType.MOVER]; set => obstacleTemplates[ObstacleType.MOVER] = value; }
    public ObstacleTemplate[] rotatorObstacleControlTemplates { get => obstacleTemplates[ObstacleType.ROTATOR]; set => obstacleTemplates[ObstacleType.ROTATOR] = value; }
    public ObstacleTemplate[] scalerObstacleControlTemplates { get => obstacleTemplates[ObstacleType.SCALER]; set => obstacleTemplates[ObstacleType.SCALER] = value; }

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
