/*
 * Checks the life row of the playing view: how many icons it makes, when it switches to one icon
 * and a count, and how lives are taken off. The first three tests call the view directly on a
 * ScreensFixture, while the last loads the real in-game scene over itself and measures icons and
 * memory. Two lists are compared throughout: listLifeItemControl holds the row's icons, and
 * listLifeItemControlTemp shrinks as lives run out.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>The life row: one icon per life up to a handful, then one icon and the count; and a row that never grows over reloads.</summary>
[Collection(ProcessWide.Name)]
public class LifeRowTests
{
    /// <summary>
    /// The "x6" case fixes the limit at 5: five lives give five icons, six give one icon and a
    /// count. The huge values would be impractical if an icon were made for each life.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "")]
    [InlineData(3, 3, "")]
    [InlineData(PlayingViewController.MaxLifeIcons, PlayingViewController.MaxLifeIcons, "")]
    [InlineData(PlayingViewController.MaxLifeIcons + 1, 1, "x6")]
    [InlineData(100_000, 1, "x100000")]
    [InlineData(int.MaxValue, 1, "x2147483647")]
    public void The_row_shows_icons_up_to_a_handful_then_one_icon_and_the_count(int lives, int icons, string count)
    {
        var f = new ScreensFixture();
        var playing = f.Playing;
        playing.gameObject.SetActive(true);

        playing.CreateLifeItems(lives);

        Assert.Equal(icons, playing.listLifeItemControl.Count);
        Assert.Equal(icons, playing.listLifeItemControlTemp.Count);
        Assert.All(playing.listLifeItemControlTemp, i => Assert.True(i.gameObject.activeSelf && i.enableLifeImg!.enabled));
        // An empty expected count stands for a hidden label.
        Assert.Equal(count.Length > 0, playing.lifeCountTxt!.gameObject.activeSelf);
        if (count.Length > 0)
        {
            Assert.Equal(count, playing.lifeCountTxt.text);
            // The count takes the row's second cell, after the icon.
            Assert.True(playing.lifeCountTxt.transform.GetSiblingIndex() > playing.listLifeItemControlTemp[0].transform.GetSiblingIndex());
        }
    }

    [Fact]
    public void Counted_lives_go_down_one_by_one_and_the_last_one_empties_the_icon()
    {
        var f = new ScreensFixture();
        var playing = f.Playing;
        playing.gameObject.SetActive(true);
        // Ten is above the icon limit, so the row is one icon and "x10".
        playing.CreateLifeItems(10);
        var icon = playing.listLifeItemControlTemp[0];

        playing.RemoveOneLife();
        Assert.Equal("x9", playing.lifeCountTxt!.text);
        Assert.True(icon.enableLifeImg!.enabled);
        // The first removal gave x9, so eight more lead to x1, where the icon must still be lit.
        for (var i = 0; i < 8; i++)
        {
            playing.RemoveOneLife();
        }
        Assert.Equal("x1", playing.lifeCountTxt.text);
        Assert.True(icon.enableLifeImg.enabled);

        // Only the removal that reaches zero darkens the icon and takes it out of the list of
        // remaining lives.
        playing.RemoveOneLife();
        Assert.Equal("x0", playing.lifeCountTxt.text);
        Assert.False(icon.enableLifeImg.enabled);
        Assert.Empty(playing.listLifeItemControlTemp);
    }

    [Fact]
    public void A_row_of_icons_after_a_counted_row_shows_no_count()
    {
        var f = new ScreensFixture();
        var playing = f.Playing;
        playing.gameObject.SetActive(true);
        playing.CreateLifeItems(50);
        playing.CreateLifeItems(3);

        Assert.False(playing.lifeCountTxt!.gameObject.activeSelf);
        // Counting active icons alone lets the list hold inactive ones without failing the test.
        Assert.Equal(3, playing.listLifeItemControl.Count(i => i.gameObject.activeSelf));
    }

    /// <summary>
    /// "Ingame" loaded again over itself, as the level-build benchmarks do: the in-game view never goes
    /// away in between, so nothing but the new row may stay from the reloads.
    /// </summary>
    [Fact]
    public void Reloading_the_level_while_its_view_stays_leaves_nothing_behind()
    {
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        GameScenes.Register(host.Engine);
        GameScenes.StartAtLevel(host.Engine, 5);
        host.Step(1);
        // Fetched once and used after all the reloads, which works because the view outlives the
        // scene.
        var playing = ViewManager.RegisteredFor(host.Engine)!.IngameViewController.PlayingViewControl;

        void Reload(int times)
        {
            for (var i = 0; i < times; i++)
            {
                host.Engine.Scenes.LoadScene(SceneNames.Ingame);
                host.Step(1);
            }
        }

        // Ten warm-up reloads come before the baseline, so that first-time allocations are not
        // counted as growth.
        Reload(10);
        var lives = playing.listLifeItemControlTemp.Count;
        // Between 3 and 5 lives keeps the level within the icon limit, so the row has an icon for
        // each life.
        Assert.InRange(lives, 3, 5);
        var iconsAfter10 = playing.listLifeItemControl.Count;
        var heapAfter10 = RetainedBytes();
        Reload(1000);

        Assert.Equal(lives, playing.listLifeItemControlTemp.Count);
        Assert.Equal(iconsAfter10, playing.listLifeItemControl.Count);
        // The count label is the one child that is not an icon, hence the minus one. Leftover
        // icons, even inactive ones, would raise this number.
        Assert.Equal(lives, playing.lifeItemsViewTrans!.transform.childCount - 1);
        // Before, each reload kept four more icons, some 7 MB over a thousand reloads.
        Assert.InRange(RetainedBytes() - heapAfter10, long.MinValue, 2_000_000);
    }

    /// <summary>
    /// Finalizers run between two collections so that objects they kept alive are freed too. The
    /// figure covers the whole process, so work running alongside would disturb it.
    /// </summary>
    private static long RetainedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
