using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

/// <summary>The notice over the game: a band along the top with the message wrapped in it, for a few seconds.</summary>
public class NoticeViewTests
{
    private static readonly string TwoLines = string.Join(' ', Enumerable.Repeat("abcdefghi", 7));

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
        Approx.Equal(new Vec2(width * 0.5f, bandHeight * 0.5f), band.at);
        Approx.Equal(new Vec2(width, bandHeight), band.size);
        Assert.Equal(NoticeView.BandColor, band.color);
        var lines = painter.Of("Text").ToList();
        Assert.Equal(expected.Length - 2, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            Approx.Equal(new Vec2(line, expected[2 + i]), lines[i].at);
            Approx.Equal(line, lines[i].size.y);
        }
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
        RectTransform.Of(panel).Set(Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero);
        panel.AddComponent(new Image { color = ColorRGBA.white, raycastTarget = true });
        NoticeView.Create(host.Engine).Show("Saved.");

        host.Step();

        Assert.Equal(new[] { ColorRGBA.white, NoticeView.BandColor }, painter.Of("Rect").Select(c => c.color));
        Assert.Equal(panel, host.Engine.Ui.HitTest(new Vec2(270f, 950f)));
    }

    [Fact]
    public void A_notice_stays_for_its_seconds_from_the_first_frame_it_is_drawn_in()
    {
        var painter = new RecordingPainter(540, 960);
        var host = new HeadlessHost(screen: new ScreenInfo(540, 960), painter: painter);
        host.Step(30);
        var notice = NoticeView.Create(host.Engine);
        notice.Show("Saved.");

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
            File.WriteAllBytes(Path.Combine(folder, SqliteKeyValueStore.FileName), Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
            using var store = SqliteKeyValueStore.Open(folder, _ => { });
            var host = new HeadlessHost(store: store);
            var notice = NoticeView.Create(host.Engine);

            host.Step();
            Assert.NotNull(store.RecoveryMessage);
            Assert.Equal(store.RecoveryMessage, notice.text);

            host.StepSeconds(NoticeView.ShowSeconds + 1);
            Assert.False(notice.isShowing);
            Assert.Equal("", notice.text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
