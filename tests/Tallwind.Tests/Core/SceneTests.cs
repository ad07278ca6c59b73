/*
 * Checks how the engine's scenes replace one another, at once or over several frames, and that
 * packaged levels can be read. The constructor registers two scenes whose builders each make one
 * Probe, and every probe writes to the shared journal. Tests load a scene, step the host and
 * compare the journal with the scene state, so the frame numbers in the entries depend on the
 * steps taken before.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

public class SceneTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    private Engine engine => host.Engine;

    public SceneTests()
    {
        engine.Scenes.Register("First", e => Probe.On(e, "first", journal));
        engine.Scenes.Register("Second", e => Probe.On(e, "second", journal));
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_those_marked_to_survive()
    {
        engine.Scenes.LoadScene("First");
        var keeper = Probe.On(engine, "keeper", journal);
        keeper.gameObject.DontDestroyOnLoad();
        // The child is not marked itself; it has to survive through its parent.
        Probe.On(engine, "keeperChild", journal, keeper.gameObject);
        host.Step(1);
        journal.Clear();

        engine.Scenes.LoadScene("Second");
        host.Step(1);

        // The old scene is taken down before the new one is built. Only the first four entries are
        // compared, because the frame's start and update entries follow.
        Assert.Equal(new[] { "first.disable", "first.destroy", "second.awake", "second.enable" }, journal.Take(4));
        Assert.Equal(new[] { "keeper", "second" }, engine.Roots.Select(r => r.name));
        Assert.Contains("keeperChild.update@2", journal);
        // The index follows the order of registration: First is 0 and Second is 1.
        Assert.Equal(("Second", 1), (engine.Scenes.activeSceneName, engine.Scenes.activeSceneBuildIndex));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_and_replaces_the_scene_when_done()
    {
        engine.Scenes.LoadScene("First");
        engine.Scenes.backgroundLoadFrames = 4;
        var op = engine.Scenes.LoadSceneAsync("Second");
        var seen = new List<(float progress, bool done, string scene)>();

        for (var i = 0; i < 6; i++)
        {
            host.Step(1);
            seen.Add((op.progress, op.isDone, engine.Scenes.activeSceneName));
        }

        // Progress climbs to 0.9 in equal parts over the load's frames: 0.9 / 4 gives 0.225 a
        // frame. The fourth frame jumps to 1 and swaps the scene. Rounding removes the float
        // error.
        Assert.Equal(new[] { 0.225, 0.45, 0.675 }, seen.Take(3).Select(s => Math.Round(s.progress, 4)));
        Assert.All(seen.Take(3), s => Assert.Equal(("First", false), (s.scene, s.done)));
        Assert.Equal((1f, true, "Second"), seen[3]);
        // The new scene's objects start and update in the same frame that activates them.
        Assert.Contains("second.start@4", journal);
        Assert.Contains("second.update@4", journal);
    }

    [Fact]
    public void A_background_load_held_back_waits_at_nine_tenths()
    {
        engine.Scenes.backgroundLoadFrames = 2;
        var op = engine.Scenes.LoadSceneAsync("Second");
        op.allowSceneActivation = false;
        // Two frames would finish this load, so the other three show that it stays held.
        host.Step(5);
        Assert.Equal((0.9f, false), (op.progress, op.isDone));

        op.allowSceneActivation = true;
        host.Step(1);
        Assert.True(op.isDone);
        Assert.Equal("Second", engine.Scenes.activeSceneName);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_message_and_nothing_changes()
    {
        engine.Scenes.LoadScene("First");
        engine.Scenes.LoadScene("Nowhere");
        var op = engine.Scenes.LoadSceneAsync("Nowhere");
        host.Step(10);

        Assert.Equal("First", engine.Scenes.activeSceneName);
        // A refused load still ends as done, so code waiting on it does not wait for ever.
        Assert.True(op.isDone);
        Assert.Contains(host.Log.Lines, l => l.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Packaged_levels_are_text_resources_counted_under_their_folder()
    {
        var resources = GameResources.Packaged();
        var count = resources.Count("Levels");

        Assert.True(count >= 0);
        // Levels are numbered from 1, so there is no level 0. With a count of 0 the loop below
        // checks nothing.
        Assert.Null(resources.LoadText("Levels/0"));
        for (var n = 1; n <= count; n++)
        {
            Assert.False(string.IsNullOrWhiteSpace(resources.LoadText($"Levels/{n}")));
        }
    }
}
