using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// A player meets the ads and the share panel in one run of the real scenes, pressing the buttons with
/// the pointer: share from home, lose the last life, watch the revive video, complete the level, double
/// the diamonds with a video, and share from the end of the level.
/// </summary>
public sealed class AdsAndSharingJourneyTests : IDisposable
{
    // Two lives and one item above the start: a lone jump falls back onto the start line, six climb to the finish.
    private const string Level = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}}]}""";

    private readonly ServiceSeams services = new();
    private readonly RecordingPlatform platform = new();
    private readonly FlowFixture flow;

    public AdsAndSharingJourneyTests()
    {
        // Ads load at once, run for 2 s and can be closed after 1 s; the waits in the journey are
        // chosen around these times.
        services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 2f, interstitialSeconds = 2f, closableAfterSeconds = 1f });
        var levels = new LevelResources();
        levels.Level(1, Level);
        levels.Level(2, Level);
        flow = new FlowFixture(resources: levels, services: services, capture: new SolidCapture(), platform: platform);
    }

    public void Dispose()
    {
        // The folder exists only if something was written to it, and deleting a missing directory
        // throws.
        if (Directory.Exists(platform.DataFolder))
        {
            Directory.Delete(platform.DataFolder, recursive: true);
        }
    }

    private Engine Engine => flow.Engine;
    private AdScreen AdScreen => services.AdScreen;
    /// <summary>
    /// Looked up on every use, because a scene change can replace the object a test would otherwise
    /// be holding.
    /// </summary>
    private SharePanelViewController SharePanel => flow.Find<SharePanelViewController>()!;
    private IngameManager Ingame => SceneSingletons.Ingame(Engine)!;

    [Fact]
    public void Revive_double_diamonds_and_sharing_work_through_the_scenes_and_their_buttons()
    {
        flow.Start(SceneNames.Home);
        flow.Seconds(1.5);

        flow.Tap(flow.Home.homeShareBtnTrans!);
        Assert.True(SharePanel.isOpen);
        // Sharing from home has no attempt to picture, so the request has no image path and the
        // panel shows its note instead.
        Assert.Equal(new ShareRequest("Share With", "Can you beat my score!!! https://tallwind.example/store", null), SharePanel.shownRequest);
        Assert.True(SharePanel.noPictureNote!.activeSelf);
        TapNamed(SharePanel.gameObject, "CloseButton");
        Assert.False(SharePanel.isOpen);

        Click("PlayButton");
        flow.StepUntilScene(SceneNames.LevelManager);
        Click("LevelButton");
        flow.StepUntilScene(SceneNames.Ingame);

        // Two falls spend both lives of the level, which brings the revive offer.
        JumpAndFall();
        JumpAndFall();
        Assert.Equal(IngameState.Ingame_Revive, Ingame.IngameState);
        flow.Seconds(1.2);
        flow.Tap(flow.Views.IngameViewController.reviveViewControl!.reviveBtnTrans!);
        flow.Seconds(0.2);
        Assert.Equal(AdFormat.RewardedVideo, AdScreen.current?.format);
        Assert.True(flow.Find<AdViewController>()!.adPanel!.activeSelf);
        // Presses the middle of the view about 0.2 s into the video, before it may be closed. The
        // reward must still arrive and both lives be there afterwards.
        TapWorld();
        flow.Seconds(2);
        Assert.Null(AdScreen.current);
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
        Assert.True(Ingame.IsRevived);
        Assert.Equal(2, SceneSingletons.Player(Engine)!.numberOfLifes);

        // Up to six jumps, 17 frames apart counting the one inside TapWorld. The loop ends early
        // if the attempt leaves the playing state.
        for (var i = 0; i < 6 && Ingame.IngameState == IngameState.Ingame_Playing; i++)
        {
            TapWorld();
            flow.Step(16);
        }
        Assert.True(flow.Host.StepUntil(() => Ingame.IngameState == IngameState.Ingame_CompletedLevel, 300));
        // Read after the level is completed, so that what the level itself paid is already in and
        // only the video's reward can raise it.
        var diamonds = flow.Store.GetInt("DIAMONDS", 0);
        flow.Seconds(1);
        var doubleButton = flow.Views.rewardedVideoButton!;
        Assert.True(doubleButton.gameObject.activeInHierarchy);
        flow.Tap(doubleButton);
        flow.Seconds(2.3);
        Assert.Equal(diamonds + Ingame.collectedItem, flow.Store.GetInt("DIAMONDS", 0));
        Assert.True(flow.Views.DoubleDiamonds!.activeSelf);
        // Two videos shown and two rewards granted: the revive and the doubling, neither paid
        // twice.
        Assert.Equal((2, 2), (AdScreen.rewardedShown, flow.Find<ServicesManager>()!.AdManager.rewardsGranted));
        TapNamed(flow.Views.DoubleDiamonds, "OkButton");
        Assert.False(flow.Views.DoubleDiamonds.activeSelf);

        flow.Tap(flow.Views.IngameViewController.endGameViewControl!.shareBtnTrans!);
        Assert.True(SharePanel.isOpen);
        // This time there is a captured frame, so the request points at the file in the data
        // folder and the preview replaces the note.
        Assert.Equal(Path.Combine(platform.DataFolder, "screenshot.png"), SharePanel.shownRequest!.imagePath);
        Assert.True(SharePanel.previewImage!.gameObject.activeSelf);
        TapNamed(SharePanel.gameObject, "CopyTextButton");
        TapNamed(SharePanel.gameObject, "OpenFolderButton");
        TapNamed(SharePanel.gameObject, "PostButton");
        Assert.Equal(["Can you beat my score!!! https://tallwind.example/store"], platform.copied);
        Assert.Equal([platform.DataFolder], platform.folders);
        // The text is form-encoded in the query, with a space as + and an exclamation mark as %21.
        // Assert.Single also proves that the page was opened once.
        Assert.StartsWith("https://tallwind.example/intent/tweet?text=Hey+Guys%21", Assert.Single(flow.Opener.Opened), StringComparison.Ordinal);
        TapNamed(SharePanel.gameObject, "CloseButton");
        Assert.False(SharePanel.isOpen);
    }

    [Theory]
    [InlineData(true, "POST PAGE OPENED")]
    [InlineData(false, "COULD NOT OPEN THE POST PAGE")]
    public void Posting_says_whether_the_post_page_opened_instead_of_leaving_the_last_button_s_word(bool opens, string status)
    {
        // Replaced before flow.Start, so the game's whole run uses this opener.
        services.Opener = new FixedOpener(opens);
        flow.Start(SceneNames.Home);
        flow.Seconds(1.5);
        flow.Tap(flow.Home.homeShareBtnTrans!);

        // Puts another button's message up first; a post that left the status alone would still
        // read FOLDER OPENED and fail.
        TapNamed(SharePanel.gameObject, "OpenFolderButton");
        Assert.Equal("FOLDER OPENED", SharePanel.statusText!.text);
        TapNamed(SharePanel.gameObject, "PostButton");

        Assert.Equal(status, SharePanel.statusText.text);
    }

    /// <summary>One tap at the start: the player jumps, falls back onto the start line and loses a life.</summary>
    private void JumpAndFall()
    {
        TapWorld();
        // Waits at most 300 frames (5 s) for the life to be lost; the 1.2 s after it let the game
        // bring the next life or the revive offer.
        Assert.True(flow.Host.StepUntil(() => SceneSingletons.Player(Engine)!.PlayerState != PlayerState.Player_Living, 300));
        flow.Seconds(1.2);
    }

    private void TapWorld()
    {
        var camera = Camera.Main(Engine)!;
        // The camera climbs with the player, so the press is aimed at its current height to stay
        // inside the view. The following step lets the game take the press.
        flow.Host.PressWorld(new Vec2(0f, camera.transform.position.y));
        flow.Step(1);
    }

    private void TapNamed(GameObject root, string name)
    {
        var button = FindIn(root, name) ?? throw new InvalidOperationException($"No '{name}' under '{root.name}'.");
        flow.Tap(button.GetComponent<Button>()!);
    }

    /// <summary>
    /// Searches depth first, the root included, and returns the first match or null. It walks
    /// children by index, so inactive objects are found too.
    /// </summary>
    private static GameObject? FindIn(GameObject root, string name)
    {
        if (root.name == name)
        {
            return root;
        }
        for (var i = 0; i < root.transform.childCount; i++)
        {
            if (FindIn(root.transform.GetChild(i).gameObject, name) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    private void Click(string name)
    {
        // Tries again on every frame, up to 600, until the button exists and accepts the click.
        // This covers the frames after a scene change; the first accepted click ends the wait.
        Assert.True(flow.Host.StepUntil(() => Engine.Find(name)?.GetComponent<Button>() is { } b && b.Click(), 600), $"'{name}' never took a tap");
    }

    private sealed class RecordingPlatform : IPlatformServices
    {
        /// <summary>
        /// A fresh name for each test keeps runs apart. Only the path is made here, not the
        /// directory.
        /// </summary>
        public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "tallwind-ads-journey-" + Guid.NewGuid().ToString("N"));
        public List<string> copied { get; } = new();
        public List<string> folders { get; } = new();

        public bool CopyText(string text)
        {
            copied.Add(text);
            return true;
        }

        public bool OpenFolder(string path)
        {
            folders.Add(path);
            return true;
        }
    }

    private sealed class FixedOpener(bool opens) : IAddressOpener
    {
        public bool OpenAddress(string address) => opens;
    }

    /// <summary>
    /// Supplies a small 9 by 16 frame, enough for a screenshot to be written without a real screen.
    /// Rendering through a camera yields no image.
    /// </summary>
    private sealed class SolidCapture : IScreenCapture
    {
        public ImageData? CaptureFrame() => new(9, 16);

        public ImageData? RenderCamera(Camera camera, int width, int height) => null;
    }
}
