using Tallwind.Platform;

namespace Tallwind.Tests.Core;

public sealed class DrawnFrameAllocationTests
{
    [Fact]
    public void A_level_drawn_through_every_layer_with_a_notice_over_it_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost(resources: GameResources.Packaged(), painter: new DiscardingPainter(540, 960));
        GameScenes.Register(host.Engine);
        GameScenes.Start(host.Engine, SceneNames.Ingame);
        var notice = NoticeView.Create(host.Engine);
        // Long enough for the scene's entrance animations to settle and its texts to be laid out.
        host.Step(600);
        notice.Show("Saved data was damaged and has been set aside; starting fresh.");
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(notice.isShowing);
    }

    /// <summary>Takes every call and keeps nothing; text is measured as half the size per character.</summary>
    private sealed class DiscardingPainter(int width, int height) : IPainter
    {
        public int width { get; } = width;
        public int height { get; } = height;

        public void Clear(ColorRGBA color)
        {
        }

        public void FillRect(Vec2 center, Vec2 size, float rotation, ColorRGBA color)
        {
        }

        public void FillRoundedRect(Vec2 center, Vec2 size, float roundness, ColorRGBA color)
        {
        }

        public void FillEllipse(Vec2 center, Vec2 radii, float rotation, ColorRGBA color)
        {
        }

        public void FillRing(Vec2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, ColorRGBA color)
        {
        }

        public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRGBA color)
        {
        }

        public void DrawLine(Vec2 from, Vec2 to, float thickness, ColorRGBA color)
        {
        }

        public void DrawTexture(ImageData texture, Vec2 center, Vec2 size, float rotation, ColorRGBA tint)
        {
        }

        public void DrawText(string text, Vec2 topLeft, float size, ColorRGBA color)
        {
        }

        public Vec2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

        public void PushClip(Vec2 topLeft, Vec2 size)
        {
        }

        public void PopClip()
        {
        }
    }
}
