namespace Tallwind.Generation;

/// <summary>
/// One level played in the real "Ingame" scene on a headless side world, as <c>simulate</c> plays a level file:
/// the level stands in for level 1 of a fresh store, frames count from the scene's first, and a tap is given as a
/// run's tap is.
/// </summary>
internal sealed class CourseWorld
{
    private readonly HeadlessHost host;

    public CourseWorld(string levelText)
    {
        var resources = new OverlayResources(GameResources.Packaged());
        resources.Set(LevelBuilder.ResourcePath(1), levelText);
        host = new HeadlessHost(1.0 / 60.0, new MemoryKeyValueStore(), resources);
        GameScenes.Register(host.Engine);
        GameScenes.Start(host.Engine, SceneNames.Ingame);
        Player = SceneSingletons.Player(host.Engine) ?? throw new InvalidOperationException("The in-game scene has no player.");
        Ingame = SceneSingletons.Ingame(host.Engine) ?? throw new InvalidOperationException("The in-game scene has no attempt.");
    }

    public Engine Engine => host.Engine;

    public PlayerController Player { get; }

    public IngameManager Ingame { get; }

    /// <summary>Frames run so far; the next frame to run has this number.</summary>
    public int Frame { get; private set; }

    public Vec2 PlayerPosition => new(Player.transform.position.x, Player.transform.position.y);

    /// <summary>The radius of the player's contact queries, as it reads it: a quarter of its sprite's drawn width.</summary>
    public float ContactRadius => 0.5f * Player.spriteDrawer.bounds.extents.x;

    public bool Completed => Ingame.IngameState == IngameState.Ingame_CompletedLevel;

    public bool Ended => Ingame.IngameState is IngameState.Ingame_CompletedLevel or IngameState.Ingame_GameOver;

    /// <summary>Taps at world x in the next frame, as a run's tap is given: aimed exactly at x, through a press of the pointer.</summary>
    public void TapNext(float x)
    {
        Player.TapAt(x);
        host.PressAt(host.NextFrame, ScriptPoint.WorldX(x));
    }

    public void Step()
    {
        host.Step(1);
        Frame++;
    }
}
