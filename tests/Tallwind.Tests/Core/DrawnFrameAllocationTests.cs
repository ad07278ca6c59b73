using Tallwind.Platform;

namespace Tallwind.Tests.Core;

// A frame's allocation count, seen to pick up a few kilobytes now and then while every core is busy with
// other tests' worlds, is read while the process runs nothing else.
[Collection(ProcessWide.Name)]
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
}
