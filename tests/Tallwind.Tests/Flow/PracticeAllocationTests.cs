using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// Practice's frames allocate nothing. The count is read while the process runs nothing else: a frame's count
/// was seen to pick up a few kilobytes now and then while every core was busy with other tests' worlds.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PracticeAllocationTests
{
    private readonly LevelResources levels = new();
    private readonly FlowFixture f;

    public PracticeAllocationTests()
    {
        levels.Level(1, """{"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}},{"Position":{"x":0,"y":12,"z":0}}]}""");
        f = new FlowFixture(resources: levels);
    }

    [Fact]
    public void Frames_of_practice_allocate_nothing_while_its_log_fills_with_checkpoints()
    {
        PracticeStart.Begin(f.Engine, 1);
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        var from = f.Host.NextFrame;
        for (var k = 0; k < 60; k++)
        {
            f.Host.PressKeyAt(from + 5 + (k * 20), Key.C);
        }
        f.Host.Step(600);
        var checkpoints = PracticeHandler.RegisteredFor(f.Engine)!.checkpointCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(checkpoints + 30, PracticeHandler.RegisteredFor(f.Engine)!.checkpointCount);
    }
}
