using Tallwind.Platform;
using Tallwind.Tests.Flow;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>
/// The first-time hint in the real in-game scene: what a new player must know before the first tap (tap to
/// jump, collect every gem, the start line below hurts), shown exactly when the tutorial is.
/// </summary>
public class TutorialHintTests
{
    private static TutorialHintController? Hint(FlowFixture f)
    {
        var hints = new List<TutorialHintController>();
        f.Engine.FindAll(hints);
        return hints.SingleOrDefault(h => h.gameObject.activeInHierarchy);
    }

    [Fact]
    public void On_the_first_level_the_hint_teaches_the_tap_the_gems_and_the_start_line_where_each_is()
    {
        var f = new FlowFixture();
        f.Start(SceneNames.Ingame);
        f.Step(1);
        var hint = Hint(f) ?? throw new InvalidOperationException("No hint shown on level 1 of a fresh store.");
        var camera = Camera.Main(f.Engine)!;
        float Row(float worldY) => f.Engine.Screen.height - camera.WorldToScreenPoint(new Vec3(0f, worldY, 0f)).y;
        Rect At(Text t) => RectTransform.Of(t.gameObject).GetScreenRect();

        Assert.Equal("TAP TO JUMP", hint.tapText!.text);
        Assert.Equal("COLLECT EVERY GEM", hint.gemsText!.text);
        Assert.Contains("START LINE HURTS", hint.startLineText!.text);
        Text[] parts = [hint.tapText, hint.gemsText, hint.startLineText];
        Assert.All(parts, p => Assert.True(p.gameObject.activeInHierarchy));

        // Top down on screen: the gems' line, the tap's line, the player, the start line, then its warning.
        var player = Row(SceneSingletons.Player(f.Engine)!.transform.position.y);
        var startLine = f.Engine.Find("StartLine")!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(At(hint.gemsText).yMax <= At(hint.tapText).yMin);
        Assert.True(At(hint.tapText).yMax <= player);
        Assert.True(At(hint.startLineText).yMin >= Row(startLine.center.y - startLine.extents.y));
        var drawnTop = (1f - camera.drawnTop) * f.Engine.Screen.height;
        var drawnBottom = (1f - camera.drawnBottom) * f.Engine.Screen.height;
        Assert.All(parts, p => Assert.True(At(p).yMin >= drawnTop && At(p).yMax <= drawnBottom, $"{p.text} is outside the drawn world"));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, 2, false)]
    public void The_hint_shows_on_the_saved_first_level_until_a_level_is_completed(int savedLevel, int firstTime, bool shown)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, savedLevel);
        store.SetInt(PlayerStoreKey.FIRST_TIME, firstTime);
        var f = new FlowFixture(store);

        f.Start(SceneNames.Ingame);
        f.Step(1);

        Assert.Equal(shown, Hint(f) is not null);
    }

    [Fact]
    public void A_completed_first_level_writes_FIRST_TIME_and_the_next_visit_shows_no_hint()
    {
        var f = new FlowFixture();
        using var world = f.Engine.Enter();
        f.Start(SceneNames.Ingame);
        Assert.NotNull(Hint(f));

        IngameManager.Instance.CompletedLevel();
        f.Step(1);
        Assert.Equal(2, f.Store.GetInt(PlayerStoreKey.FIRST_TIME, 1));

        // Level 1 again, chosen from the selection: saved level 1, the hint stays away.
        f.Start(SceneNames.LevelManager);
        f.Selection.LoadLevel(f.Selection.LevelList[0]);
        f.Step(1);
        Assert.Equal(1, IngameManager.Instance.CurrentLevel);
        Assert.Null(Hint(f));
    }
}
