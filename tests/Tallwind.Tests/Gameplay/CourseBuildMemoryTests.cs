namespace Tallwind.Tests.Gameplay;

public sealed class CourseBuildMemoryTests
{
    /// <summary>
    /// A long course is built in one frame, every element a few objects: what each costs decides what a very
    /// large course holds, so the start-up frame of a busy course (an item and six moving obstacles a row) is
    /// held to a budget per element. Leaves carry no list of children, objects no spare room for components,
    /// and the copies of a template share what the template makes once (collider makers, corners, names).
    /// </summary>
    [Fact]
    public void The_start_up_frame_of_a_long_course_allocates_at_most_3500_bytes_per_element()
    {
        const int rows = 300;
        using var f = IngameFixture.Start(FrameAllocationTests.BusyLevel(rows), start: false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(1);
        var perElement = (GC.GetAllocatedBytesForCurrentThread() - before) / (rows * 7);

        Assert.Equal(rows, f.manager.totalCollectableItem);
        Assert.InRange(perElement, 0, 3500);
    }
}
