using Tallwind.Desktop;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// A new player's first session in one run of the real game: the splash, five levels played by their
/// packaged replays and chained by the end-of-level next button, the diamonds spent in the shop and on a
/// character, and the next level played as that character.
/// </summary>
public sealed class NewPlayerJourneyTests
{
    private const int SceneFrameLimit = 600;
    private const int LevelFrameLimit = 3600;

    private readonly MemoryKeyValueStore store = new();
    private readonly HeadlessHost host;

    /// <summary>Where a world x on the centre line lands on screen for the camera as the level scene builds it.</summary>
    private Func<float, Vec2>? freshCameraScreen;

    public NewPlayerJourneyTests()
    {
        host = new HeadlessHost(store: store, resources: GameResources.Packaged());
    }

    private Engine Engine => host.Engine;
    private string Scene => Engine.Scenes.activeSceneName;
    private int Diamonds => store.GetInt("DIAMONDS", 0);

    [Fact]
    public void A_new_player_clears_five_levels_spends_the_diamonds_and_plays_on_as_the_character_bought()
    {
        using var world = Engine.Enter();
        GameScenes.Register(Engine);
        GameScenes.Start(Engine, GameScenes.Splash);
        host.Step(1);
        host.StepSeconds(2);
        Assert.Equal(GameScenes.Splash, Scene);
        StepUntilStarted(SceneNames.Home);

        Click("PlayButton");
        StepUntilStarted(SceneNames.LevelManager);
        Click("LevelButton");
        // The level tile opens play at once, so the level's first frame is the next one.
        Assert.Equal(SceneNames.Ingame, Scene);
        var camera = Camera.Main(Engine)!;
        var origin = ScreenOnCentreLine(camera, 0f);
        var step = ScreenOnCentreLine(camera, 1f) - origin;
        freshCameraScreen = x => origin + step * x;

        var earned = 0;
        for (var level = 1; level <= 5; level++)
        {
            earned += PlayRecordedLevel(level);
            Assert.Equal(level + 1, store.GetInt("TARNIX_SAVED_LEVEL", 0));
            Assert.Equal(level + 1, store.GetInt("MAX_VAL", 0));
            Assert.Equal(earned, Diamonds);
            if (level < 5)
            {
                Click("NextButton");
                StepUntilStarted(SceneNames.Loading);
                EnterLevelFromLoading(level + 1);
            }
        }

        Click("HomeButton");
        StepUntilStarted(SceneNames.Loading);
        StepUntilStarted(SceneNames.Home);
        Assert.False(store.HasKey("SHIELD"));

        Click("ShopButton");
        var shop = Engine.Find("ShopView")!;
        Click(shop, "Card/ShieldOffer/BuyButton");
        Assert.Equal(6, store.GetInt("SHIELD", 0));
        Assert.Equal(earned - 20, Diamonds);
        Click(shop, "Card/CloseButton");
        host.StepUntil(() => !shop.activeSelf, SceneFrameLimit);
        Assert.False(shop.activeSelf, "the shop's close button leaves the shop open");

        Click("CharacterButton");
        StepUntilStarted(SceneNames.Character);
        var views = ViewManager.RegisteredFor(Engine)!;
        var bubble = views.CharacterViewController!.listCharacterInforControl[1];
        Assert.Equal("BUBBLE", bubble.gameObject.FindChild("Name")!.GetComponent<Text>()!.text);
        ClickWhenReady(() => bubble.gameObject.GetComponent<Button>(), "the BUBBLE tile");
        Click("BuyButton");
        Assert.Equal(earned - 20 - 15, Diamonds);
        Assert.Equal(1, store.GetInt("PLAYER1", 0));
        Assert.Equal(4f, store.GetFloat("PLAYER_SIZE", 0f));
        Assert.Equal(7, store.GetInt("SHIELD", 0));
        Click("SelectButton");
        Assert.Equal(1, store.GetInt("TARNIX_CURRENT_CHARACTER_INDEX", 0));
        StepUntilStarted(SceneNames.Loading);
        StepUntilStarted(SceneNames.Home);

        Click("PlayButton");
        StepUntilStarted(SceneNames.LevelManager);
        Click("LevelButton");
        Assert.Equal(SceneNames.Ingame, Scene);
        host.Step(1);

        var characters = ServicesManager.RegisteredFor(Engine)!.CharacterContainer.CharacterInforControllers;
        var player = PlayerController.Instance;
        Assert.Same(characters[1].CharacterSprite, player.spriteDrawer.sprite);
        Assert.Equal(1f - store.GetFloat("PLAYER_SIZE", 0f) / 100f, player.transform.localScale.x, 4);
        Assert.Equal(1, store.GetInt("TARNIX_SAVED_LEVEL", 0));
        Assert.Equal(6, store.GetInt("MAX_VAL", 0));
    }

    /// <summary>
    /// Plays the level whose first frame is the next one (or, with <paramref name="fromFrame"/> 1, has just
    /// run) by its recorded taps until it is completed; returns the diamonds collected.
    /// </summary>
    private int PlayRecordedLevel(int level, int fromFrame = 0)
    {
        using var world = Engine.Enter();
        var taps = Taps(level);
        var ingame = IngameManager.Instance;
        for (var frame = fromFrame; frame < LevelFrameLimit; frame++)
        {
            foreach (var tap in taps)
            {
                if (tap.frame == frame)
                {
                    host.Press(ScreenOnCentreLine(Camera.Main(Engine)!, tap.x));
                }
            }
            host.Step(1);
            if (ingame.IngameState is IngameState.Ingame_CompletedLevel or IngameState.Ingame_GameOver)
            {
                break;
            }
        }
        Assert.Equal(SceneNames.Ingame, Scene);
        Assert.Equal(level, ingame.CurrentLevel);
        Assert.Equal(IngameState.Ingame_CompletedLevel, ingame.IngameState);
        Assert.True(ingame.totalCollectableItem > 0, $"level {level} has no diamonds to collect");
        Assert.Equal(ingame.totalCollectableItem, ingame.collectedItem);
        return ingame.collectedItem;
    }

    /// <summary>
    /// The loading scene replaces itself with the level at the start of a frame, which is then the level's
    /// first frame; its first taps are pressed in every loading frame so they land in that one.
    /// </summary>
    private void EnterLevelFromLoading(int level)
    {
        var firstTaps = Taps(level).Where(t => t.frame == 0).ToList();
        for (var i = 0; i < SceneFrameLimit && Scene == SceneNames.Loading; i++)
        {
            foreach (var tap in firstTaps)
            {
                host.Press(freshCameraScreen!(tap.x));
            }
            host.Step(1);
        }
        Assert.Equal(SceneNames.Ingame, Scene);
        PlayRecordedLevel(level, fromFrame: 1);
    }

    private static List<Tap> Taps(int level)
    {
        Assert.True(InputScriptReader.TryReadTaps(GameResources.Packaged().LoadText($"Replays/{level}") ?? "", out var taps, out var problem), problem);
        return taps;
    }

    private static Vec2 ScreenOnCentreLine(Camera camera, float worldX)
    {
        var screen = camera.WorldToScreenPoint(new Vec3(worldX, camera.transform.position.y, 0f));
        return new Vec2(screen.x, screen.y);
    }

    /// <summary>Runs until the scene is active and has run its first frame; fails after the frame limit.</summary>
    private void StepUntilStarted(string scene)
    {
        Assert.True(host.StepUntil(() => Scene == scene, SceneFrameLimit), $"'{scene}' never came; still in '{Scene}'");
        host.Step(1);
        Assert.Equal(scene, Scene);
    }

    /// <summary>Taps the active button of that name as soon as it takes taps; fails after the frame limit.</summary>
    private void Click(string name) => ClickWhenReady(() => Engine.Find(name)?.GetComponent<Button>(), $"'{name}' in '{Scene}'");

    private void Click(GameObject root, string path) => ClickWhenReady(() => At(root, path)?.GetComponent<Button>(), $"'{path}' in '{Scene}'");

    private void ClickWhenReady(Func<Button?> button, string what)
    {
        for (var i = 0; i < SceneFrameLimit; i++)
        {
            // The end of a level ignores taps in its first half second.
            if (button() is { } b && ViewManager.RegisteredFor(Engine)?.ingameViewControl?.endGameViewControl is not { IgnoresTaps: true } && b.Click())
            {
                return;
            }
            host.Step(1);
        }
        Assert.Fail($"{what} never took a tap");
    }

    private static GameObject? At(GameObject root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/'))
        {
            at = at?.FindChild(name);
        }
        return at;
    }
}
