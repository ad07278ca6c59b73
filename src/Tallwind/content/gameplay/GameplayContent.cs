/// <summary>What the in-game scene's gameplay side is made of, for the scene builder to wire up.</summary>
public sealed class GameplayScene
{
    public required Camera camera { get; init; }
    public required CameraController cameraController { get; init; }
    public required PlayerController player { get; init; }
    public required GameObject startLine { get; init; }
    public required FinishLineController finishLine { get; init; }
    public required PoolManager poolManager { get; init; }
    public required GameObject tutorial { get; init; }
    public required IngameManager ingameManager { get; init; }
}

/// <summary>
/// Builds the gameplay side of the "Ingame" scene: the player with its trail, the camera, the start and
/// finish lines, the object pools with every template, the tutorial hint and the play state machine.
/// </summary>
public static class GameplayContent
{
    /// <summary>Half the visible height; at 9:16 the course is then 9 units wide, x from -4.5 to 4.5.</summary>
    public const float CameraSize = 8f;

    public static readonly Vec3 CameraPosition = new(0f, 3f, -10f);

    /// <summary>
    /// Builds the objects in the order their start-up steps must run: the player first, the play state
    /// machine last (its start-up builds the level and makes the player alive). Call it inside the scene's
    /// builder, after the long-lived view manager and services hub exist; the effect pools may come before
    /// or after. <paramref name="testingLevel"/> plays that level instead of the saved one and saves nothing.
    /// </summary>
    public static GameplayScene Build(Engine engine, int testingLevel = 0, BlastPlarticles? blastParticles = null)
    {
        var player = BuildPlayer(engine, blastParticles);
        var (camera, follow) = BuildCamera(engine);
        var startLine = BuildStartLine(engine);
        var finishLine = BuildFinishLine(engine);
        var pools = BuildPools(engine);
        var tutorial = BuildTutorial(engine);
        var manager = engine.CreateObject("IngameManager").AddComponent(new IngameManager
        {
            Tutorial = tutorial,
            testingLevel = testingLevel,
            finishLineController = finishLine,
            course = LevelCourse.Instance,
        });
        manager.gameObject.AddComponent<CourseSleep>();
        return new GameplayScene
        {
            camera = camera,
            cameraController = follow,
            player = player,
            startLine = startLine,
            finishLine = finishLine,
            poolManager = pools,
            tutorial = tutorial,
            ingameManager = manager,
        };
    }

    public static PlayerController BuildPlayer(Engine engine, BlastPlarticles? blastParticles = null)
    {
        var go = engine.CreateObject("Player");
        go.tag = "Player";
        go.layer = GameplayLayers.Player;
        var drawer = go.AddComponent(new SpriteRenderer { sprite = GameplaySprites.PlayerFallback(), sortingOrder = 20 });
        var trail = engine.CreateObject("Trail", go).AddComponent(new ParticleEmitter
        {
            rate = 45f,
            burst = 0,
            startLifetime = 0.35f,
            startSpeed = 0.4f,
            startSize = 0.45f,
            startColor = GameplayPalette.Trail,
            sortingOrder = 18,
            maxParticles = 32,
            playOnEnable = true,
        });
        return go.AddComponent(new PlayerController
        {
            spriteDrawer = drawer,
            trailsEffect = trail,
            blastParitcles = blastParticles,
            collectableItemLayer = GameplayLayers.CollectableItemMask,
            obstacleLayer = GameplayLayers.ObstacleMask,
            finishLineLayer = GameplayLayers.FinishLineMask,
            StartLineLayer = GameplayLayers.StartLineMask,
        });
    }

    public static (Camera camera, CameraController follow) BuildCamera(Engine engine)
    {
        var go = engine.CreateObject("Main Camera");
        go.tag = "MainCamera";
        go.transform.position = CameraPosition;
        // Drawn between the playing view's bars, so its chrome never stands over the course.
        var camera = go.AddComponent(new Camera
        {
            orthographicSize = CameraSize,
            backgroundColor = GameplayPalette.Background,
            drawnBottom = IngameLayout.WorldDrawnBottom,
            drawnTop = IngameLayout.WorldDrawnTop,
        });
        var follow = go.AddComponent<CameraController>();
        return (camera, follow);
    }

    /// <summary>A band across the course just below the start (0, 0): falling back onto it costs a life.</summary>
    public static GameObject BuildStartLine(Engine engine)
    {
        var size = new Vec2(12f, 0.8f);
        var go = engine.CreateObject("StartLine");
        go.layer = GameplayLayers.StartLine;
        go.transform.position = new Vec3(0f, -1.4f, 0f);
        go.AddComponent(new SpriteRenderer { sprite = GameplaySprites.StartLine(size), sortingOrder = 5 });
        go.AddComponent(new BoxCollider2D { size = size });
        return go;
    }

    public static FinishLineController BuildFinishLine(Engine engine)
    {
        var size = new Vec2(12f, 1f);
        var go = engine.CreateObject("FinishLine");
        go.layer = GameplayLayers.FinishLine;
        go.AddComponent(new SpriteRenderer { sprite = GameplaySprites.FinishLine(size), sortingOrder = 5 });
        go.AddComponent(new BoxCollider2D { size = size });
        var dots = engine.CreateObject("DotsFall", go).AddComponent(new ParticleEmitter
        {
            burst = 60,
            maxParticles = 64,
            startLifetime = 1.6f,
            startSpeed = 9f,
            startSize = 0.3f,
            gravity = 10f,
            direction = 90f,
            spread = 50f,
            radius = 1f,
            startColor = GameplayPalette.Confetti,
            shape = ShapeKind.Rectangle,
            sortingOrder = 55,
        });
        return go.AddComponent(new FinishLineController { dotsFallEffect = dots });
    }

    public static PoolManager BuildPools(Engine engine) =>
        engine.CreateObject("PoolManager").AddComponent(new PoolManager
        {
            collectableItemControlTemplate = GameplayTemplates.CollectableItem,
            obstacleTemplates = GameplayTemplates.Obstacles(),
        });

    public static GameObject BuildTutorial(Engine engine)
    {
        var go = engine.CreateObject("Tutorial");
        go.transform.position = new Vec3(0f, 2.6f, 0f);
        go.AddComponent(new SpriteRenderer { sprite = GameplaySprites.TapHint(), color = new ColorRGBA(1f, 1f, 1f, 0.8f), sortingOrder = 4 });
        return go;
    }
}
