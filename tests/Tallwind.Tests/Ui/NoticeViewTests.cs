/*
 * Checks NoticeView from two sides: what it draws, and how it follows a store that had to recover.
 * The drawing tests step a headless host and read the calls that a recording painter kept;
 * clearing those calls before a step leaves just that frame's drawing. The store tests prepare a
 * real data folder first, one with a damaged store file and one with only the kept copy, and open
 * the store before the host is built on it. The last test runs the packaged home scene and answers
 * the offered choice by pressing its button.
 */
using Tallwind.Platform;
using Tallwind.Tests.Store;
using Tarnix;

namespace Tallwind.Tests.Ui;

/// <summary>The notice over the game: a band along the top with the message wrapped in it, for a few seconds.</summary>
public class NoticeViewTests
{
    /// <summary>
    /// Seven words of nine letters make 69 characters with their spaces. At 50 characters a line,
    /// five words (49) fit on the first line and two go to the second.
    /// </summary>
    private static readonly string TwoLines = string.Join(' ', Enumerable.Repeat("abcdefghi", 7));

    /// <summary>
    /// Each row's array holds the line height, the band height, and then the y of each expected
    /// text line. At 540 px the line height is 20, and the band adds half a line above and below
    /// the text: 20 + 20 = 40 for one line, 40 + 20 = 60 for two. Doubling the view doubles all of
    /// these.
    /// </summary>
    public static TheoryData<int, int, string, float[]> Layouts => new()
    {
        // The painter measures half the line height a character: a 540 px view fits 50 characters a line.
        { 540, 960, "Saved.", [20f, 40f, 10f] },
        { 540, 960, TwoLines, [20f, 60f, 10f, 30f] },
        { 1080, 1920, TwoLines, [40f, 120f, 20f, 60f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_band_spans_the_view_and_grows_with_the_wrapped_lines_one_line_height_from_the_edges(int width, int height, string message, float[] expected)
    {
        var painter = new RecordingPainter(width, height);
        var host = new HeadlessHost(screen: new ScreenInfo(width, height), painter: painter);
        NoticeView.Create(host.Engine).Show(message);

        host.Step();

        var line = expected[0];
        var bandHeight = expected[1];
        var band = Assert.Single(painter.Of("Rect"));
        // A rectangle is recorded by its centre, so half the band height means that the band
        // starts at the top edge.
        Approx.Equal(new Vec2(width * 0.5f, bandHeight * 0.5f), band.at);
        Approx.Equal(new Vec2(width, bandHeight), band.size);
        Assert.Equal(NoticeView.BandColor, band.color);
        var lines = painter.Of("Text").ToList();
        // The first two entries are the line height and band height; the rest are one for each
        // line.
        Assert.Equal(expected.Length - 2, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            Approx.Equal(new Vec2(line, expected[2 + i]), lines[i].at);
            Approx.Equal(line, lines[i].size.y);
        }
        // Joining the lines with spaces gives the message back, so wrapping broke only at spaces
        // and lost no word.
        Assert.Equal(message, string.Join(' ', lines.Select(l => l.text)));
    }

    [Fact]
    public void A_notice_draws_over_every_canvas_and_leaves_taps_to_what_is_under_it()
    {
        var painter = new RecordingPainter(540, 960);
        var host = new HeadlessHost(screen: new ScreenInfo(540, 960), painter: painter);
        var top = host.Engine.CreateObject("top screen");
        top.AddComponent(new Canvas { sortingOrder = 20000 });
        var panel = host.Engine.CreateObject("panel", top);
        // Anchors from zero to one with no offsets stretch the panel over its whole canvas, so it
        // lies under the band as well.
        RectTransform.Of(panel).Set(Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero);
        panel.AddComponent(new Image { color = ColorRGBA.white, raycastTarget = true });
        NoticeView.Create(host.Engine).Show("Saved.");

        host.Step();

        // The painter keeps its calls in drawing order, so the band coming last means that it is
        // painted over the panel.
        Assert.Equal(new[] { ColorRGBA.white, NoticeView.BandColor }, painter.Of("Rect").Select(c => c.color));
        // With y counted from the bottom, 950 of 960 is 10 px below the top edge, inside the 40 px
        // band, and yet the panel is what gets hit.
        Assert.Equal(panel, host.Engine.Ui.HitTest(new Vec2(270f, 950f)));
    }

    [Fact]
    public void A_notice_stays_for_its_seconds_from_the_first_frame_it_is_drawn_in()
    {
        var painter = new RecordingPainter(540, 960);
        var host = new HeadlessHost(screen: new ScreenInfo(540, 960), painter: painter);
        // Time that passed before the notice existed must not be taken off its seconds.
        host.Step(30);
        var notice = NoticeView.Create(host.Engine);
        notice.Show("Saved.");

        // Stops a tenth of a second short of the end; the 0.2 seconds further down then carry the
        // notice past it.
        host.StepSeconds(NoticeView.ShowSeconds - 0.1);
        painter.Calls.Clear();
        host.Step();
        Assert.True(notice.isShowing);
        Assert.Single(painter.Of("Text"));

        host.StepSeconds(0.2);
        painter.Calls.Clear();
        host.Step();
        Assert.False(notice.isShowing);
        Assert.Empty(painter.Of("Text"));
    }

    [Fact]
    public void The_store_saying_it_recovered_is_shown_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallwind-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The bytes run 0, 7, 14 and wrap past 255 (37 * 7 = 259 becomes 3), so the file lacks
            // the SQLite header and can't be opened as a database.
            File.WriteAllBytes(Path.Combine(folder, SqliteKeyValueStore.FileName), Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
            using var store = SqliteKeyValueStore.Open(folder, _ => { });
            var host = new HeadlessHost(store: store);
            var notice = NoticeView.Create(host.Engine);

            host.Step();
            Assert.NotNull(store.RecoveryMessage);
            // Show is never called here: the notice took the message from the store by itself.
            Assert.Equal(store.RecoveryMessage, notice.text);

            host.StepSeconds(NoticeView.ShowSeconds + 1);
            Assert.False(notice.isShowing);
            // An empty text after the time is up shows that the store's message was not picked up
            // a second time.
            Assert.Equal("", notice.text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
    public static TheoryData<string> Answers() => [NoticeView.KeepLabel, NoticeView.StartFreshLabel];

    /// <summary>
    /// Both answers share the same setup: progress is saved, a copy is kept by Checkpoint, and the
    /// main file is then deleted so that the next open has only the copy to restore from.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void A_store_restored_from_its_copy_offers_ok_and_start_fresh_until_the_player_answers(string answer)
    {
        using var folder = new StoreFolder();
        // The block closes this store before its file is deleted; an open file could not be
        // deleted on Windows.
        using (var kept = SqliteKeyValueStore.Open(folder.Path, _ => { }, StoredProgress.Loss))
        {
            kept.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 4);
            kept.SetInt(PlayerStoreKey.MAX_VAL, 4);
            kept.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 40);
            kept.SetInt(PlayerStoreKey.SOUND_PPK, 0);
            kept.Checkpoint();
        }
        File.Delete(folder.StoreFile);
        var copyFile = folder.StoreFile + ".last-good";
        // Taken before the restore, to prove later that the copy was left untouched or moved aside
        // unchanged.
        var copyBytes = File.ReadAllBytes(copyFile);
        using var store = SqliteKeyValueStore.Open(folder.Path, folder.Log.Add, StoredProgress.Loss);
        var host = new HeadlessHost(store: store, resources: GameResources.Packaged(), painter: new RecordingPainter(540, 960));
        GameScenes.Register(host.Engine);
        GameScenes.Start(host.Engine, SceneNames.Home);
        var notice = NoticeView.Create(host.Engine);

        host.Step(2);
        Assert.StartsWith("Saved data was missing; restored the copy kept at ", notice.text);
        Assert.True(notice.isOfferingChoice);
        // A plain notice would be gone by now.
        host.StepSeconds(NoticeView.ShowSeconds + 1);
        Assert.True(notice.isOfferingChoice, "the choice stays until the player makes it");
        Assert.Equal("LEVEL: 4/40", LevelText(host.Engine));
        // Looked up once, before the answer, so after a fresh start the new values must appear on
        // these same objects.
        var diamonds = ViewManager.RegisteredFor(host.Engine)!.DiamondCounterManager.diamondText!;
        var sound = ServicesManager.RegisteredFor(host.Engine)!.SoundManager.soundSource!;
        Assert.Equal(("40", true), (diamonds.text, sound.mute));

        var button = host.Engine.Find(answer == NoticeView.KeepLabel ? "KeepButton" : "StartFreshButton")!;
        Assert.Equal(answer, button.GetComponentInChildren<Text>()!.text);
        var r = RectTransform.Of(button).GetScreenRect();
        // The rectangle and the press measure y from opposite edges, hence the flip: with a height
        // of 960, a centre at 900 is pressed at 60.
        host.Press(new Vec2(r.center.x, host.Engine.Screen.height - r.center.y));
        host.StepSeconds(1);

        Assert.False(notice.isOfferingChoice);
        if (answer == NoticeView.KeepLabel)
        {
            Assert.False(notice.isShowing);
            Assert.Equal(40, store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
            Assert.Equal(copyBytes, File.ReadAllBytes(copyFile));
            Assert.Equal("LEVEL: 4/40", LevelText(host.Engine));
            Assert.Equal(("40", true), (diamonds.text, sound.mute));
        }
        else
        {
            Assert.Equal("Started fresh; the restored progress is kept aside as store.db.set-aside.", notice.text);
            Assert.False(store.HasKey(PlayerStoreKey.PLAYER_DIAMONDS));
            // The copy leaves its usual place, so a later open can't restore the progress just
            // declined, but its bytes live on under the set-aside name.
            Assert.False(File.Exists(copyFile));
            Assert.Equal(copyBytes, File.ReadAllBytes(Path.Combine(folder.Path, SqliteKeyValueStore.SetAsideName)));
            Assert.Equal(SceneNames.Home, host.Engine.Scenes.activeSceneName);
            Assert.Equal("LEVEL: 1/40", LevelText(host.Engine));
            // As at a first start: no diamonds, sound on.
            Assert.Equal(("0", false), (diamonds.text, sound.mute));
            // The message about the fresh start offers no choice, so it runs out like any other
            // notice.
            host.StepSeconds(NoticeView.ShowSeconds);
            Assert.False(notice.isShowing);
        }
    }

    /// <summary>
    /// Searches the engine anew on each call instead of keeping a reference. Single throws unless
    /// exactly one active text starts with the prefix, so hidden labels are filtered out first.
    /// </summary>
    private static string LevelText(Engine engine)
    {
        var texts = new List<Text>();
        engine.FindAll(texts);
        return texts.Single(t => t.isActiveAndEnabled && t.text.StartsWith("LEVEL: ", StringComparison.Ordinal)).text;
    }
}
