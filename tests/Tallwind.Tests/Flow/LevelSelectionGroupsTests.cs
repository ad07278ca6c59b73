using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The level selection over the packaged levels: groups, the current level in view, and watching a replay.</summary>
public sealed class LevelSelectionGroupsTests
{
    private readonly FlowFixture f = new(resources: GameResources.Packaged());

    private int Packaged => f.Engine.Resources.Count("Levels");

    private void Reach(int level)
    {
        for (var n = 2; n <= level; n++)
        {
            f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + n, 1);
        }
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
        f.Store.SetInt(PlayerStoreKey.MAX_VAL, level);
    }

    private List<level_button_new> Tiles()
    {
        var all = new List<level_button_new>();
        f.Engine.FindAll(all);
        return all;
    }

    [Fact]
    public void Each_run_of_levels_sharing_a_background_colour_is_one_titled_group()
    {
        f.Start(SceneNames.LevelManager);

        var groups = new List<GameObject>();
        foreach (var tile in Tiles())
        {
            var group = tile.transform.parent!.parent!.gameObject;
            if (!groups.Contains(group))
            {
                groups.Add(group);
            }
        }
        var colours = Enumerable.Range(1, Packaged).Select(n => LevelData.FromJson(f.Engine.Resources.LoadText($"Levels/{n}"))!.topBackgroundColorHex).ToList();
        var runs = colours.Where((c, i) => i == 0 || c != colours[i - 1]).Count();
        Assert.Equal(Packaged, Tiles().Count);
        Assert.Equal(runs, groups.Count);
        var titles = new List<Text>();
        groups[0].GetComponentsInChildren(titles);
        Assert.Contains(titles, t => t.text == "LEVELS 1-5");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(23)]
    [InlineData(40)]
    public void The_current_level_is_scrolled_into_view_when_the_screen_opens(int current)
    {
        Reach(Math.Min(current, Packaged));

        f.Start(SceneNames.LevelManager);
        f.Step(1);

        var view = RectTransform.Of(f.Selection.LevelScroll!.gameObject).GetCanvasRect();
        var tile = RectTransform.Of(Tiles()[Math.Min(current, Packaged) - 1].gameObject).GetCanvasRect();
        Assert.InRange(tile.yMin, view.yMin, view.yMax);
        Assert.InRange(tile.yMax, view.yMin, view.yMax);
    }

    [Fact]
    public void Only_completed_levels_offer_their_replay()
    {
        Reach(3);

        f.Start(SceneNames.LevelManager);

        Assert.Equal(new[] { true, true, false, false }, Tiles().Take(4).Select(t => t.watchButton!.gameObject.activeSelf).ToArray());
    }

    // A replay was found for the starting character; a smaller one would jump into other places.
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(2, 18f)]
    [InlineData(17, 0f)]
    [InlineData(17, 18f)]
    public void Watching_a_replay_plays_the_level_to_its_finish_with_rings_at_the_taps_and_earns_nothing(int level, float sizeReduction)
    {
        using var world = f.Engine.Enter();
        Reach(level + 1);
        f.Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 10);
        f.Store.SetFloat(PlayerStoreKey.PLAYER_SIZE, sizeReduction);
        f.Start(SceneNames.LevelManager);

        f.Tap(Tiles()[level - 1].watchButton!);

        Assert.Equal(SceneNames.Ingame, f.Scene);
        f.Step(1);
        var rings = 0;
        for (var i = 0; i < 3600 && IngameManager.Instance.IngameState == IngameState.Ingame_Playing; i++)
        {
            f.Step(1);
            rings = Math.Max(rings, f.Engine.Find("TapRing") is null ? rings : 1);
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, IngameManager.Instance.IngameState);
        Assert.Equal(level, IngameManager.Instance.CurrentLevel);
        Assert.Equal(IngameManager.Instance.totalCollectableItem, IngameManager.Instance.collectedItem);
        Assert.Equal(1, rings);
        f.Step(2);
        Assert.Equal(10, f.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Equal(level, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(level + 1, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
    }

    [Fact]
    public void A_tap_of_the_players_own_hands_the_level_back()
    {
        using var world = f.Engine.Enter();
        Reach(3);
        f.Start(SceneNames.LevelManager);
        f.Tap(Tiles()[0].watchButton!);
        f.Step(30);
        Assert.NotNull(f.Engine.Find("ReplayWatch"));

        f.Host.PressWorld(new Vec2(0f, 0f));
        f.Step(1);

        Assert.Null(f.Engine.Find("ReplayWatch"));
        Assert.Equal(IngameState.Ingame_Playing, IngameManager.Instance.IngameState);
    }
}
