using Tarnix;

namespace Tallwind.Solving;

/// <summary>
/// One level played in the real "Ingame" scene, frame by frame, on a headless engine: the same scene,
/// store and tap path as <c>simulate</c>, so a tap list that wins here wins there too. A new attempt
/// reloads the scene in the same engine, which spares the long-lived views and sounds their costly build.
/// </summary>
internal sealed class LevelRun
{
    private readonly HeadlessHost host;
    private readonly IKeyValueStore store = new MemoryKeyValueStore();
    private readonly int lives;
    private IngameManager ingame = null!;
    private PlayerController player = null!;

    public LevelRun(string levelText)
    {
        var resources = new OverlayResources(GameResources.Packaged());
        resources.Set(LevelBuilder.ResourcePath(1), levelText);
        host = new HeadlessHost(1.0 / 60.0, store, resources);
        GameScenes.Register(host.Engine);
        lives = LevelData.FromJson(levelText)?.NumberOfLifes ?? 1;
        Restart();
    }

    /// <summary>Frames run since the last restart; the next frame to run has this number.</summary>
    public int Frame { get; private set; }

    /// <summary>A life was lost, the attempt is over, or the finish line turned the player back for missing items.</summary>
    public bool Failed { get; private set; }

    public bool Completed => ingame.IngameState == IngameState.Ingame_CompletedLevel;

    public int Collected => ingame.collectedItem;

    public Vec3 PlayerPosition => player.transform.position;

    public float FinishLineY => ingame.finishLineController?.transform.position.y ?? ingame.highestYPos;

    public int ObstacleLayer => player.obstacleLayer;

    public Physics2D Physics => host.Engine.Physics;

    public List<Vec3> ItemPositions() => ingame.listCollectableItemControl.Select(i => i.transform.position).ToList();

    /// <summary>Which items are taken, one bit per item in file order (the first 64).</summary>
    public long CollectedMask
    {
        get
        {
            long mask = 0;
            var items = ingame.listCollectableItemControl;
            for (var i = 0; i < items.Count && i < 64; i++)
            {
                if (!items[i].gameObject.activeSelf)
                {
                    mask |= 1L << i;
                }
            }
            return mask;
        }
    }

    /// <summary>A new attempt from frame 0, played as level 1 on the same store, as <c>simulate</c> plays it.</summary>
    public void Restart()
    {
        store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 1);
        // As the loading scene would between two attempts: the in-game view hides and gives its life icons back.
        SceneSingletons.Views(host.Engine)?.OnLoadingSceneDone(SceneNames.Loading);
        host.Engine.Scenes.LoadScene(SceneNames.Ingame);
        ingame = SceneSingletons.Ingame(host.Engine)!;
        player = SceneSingletons.Player(host.Engine)!;
        Frame = 0;
        Failed = false;
    }

    /// <summary>Runs one frame, pressing at world x first when <paramref name="tapX"/> is a number.</summary>
    public void Step(float tapX)
    {
        if (!float.IsNaN(tapX))
        {
            PressAtWorldX(tapX);
        }
        host.Step(1);
        Frame++;
        Failed |= player.numberOfLifes != lives
            || ingame.IngameState == IngameState.Ingame_GameOver
            || (Frame > 1 && player.PlayerState == PlayerState.Player_Prepare);
    }

    private void PressAtWorldX(float worldX)
    {
        var camera = Camera.Main(host.Engine);
        if (camera is null)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(new Vec3(worldX, camera.transform.position.y, 0f));
        host.Press(new Vec2(screen.x, screen.y));
    }
}
