/*
 * Checks a level's collectable items: the fading ring, being taken, being restored, the notes
 * played and the count shown. Items are taken by placing the player on them and stepping the host;
 * the manager's list, the physics query, the sound history and the store then show the result. The
 * two ring tests use frames of 1/8 s, so a half-second fade moves alpha by 0.25 a frame.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

public sealed class CollectableItemTests
{
    [Fact]
    public void A_shown_item_pulses_its_ring_from_opaque_to_clear_and_back_in_half_a_second_each_way()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(items: IngameFixture.Item(3f, 3f)), frameSeconds: 0.125);
        var ring = f.manager.listCollectableItemControl[0].itemCircleRender;

        var alphas = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            alphas.Add(ring.color.a);
            f.host.Step(1);
        }

        // Built in frame 1: the pulse waits a frame, then fades over 4 frames and comes back over 4.
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f }, alphas);
        // The loop steps once more after its ninth reading, so this tenth value shows the next
        // fade starting with no pause at opaque.
        Assert.Equal(0.75f, ring.color.a);
    }

    [Fact]
    public void A_taken_item_is_neither_drawn_nor_found_and_a_restored_one_pulses_again_from_opaque_white()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(items: IngameFixture.Item(3f, 3f) + "," + IngameFixture.Item(-3f, 3f)), frameSeconds: 0.125);
        var item = f.manager.listCollectableItemControl[0];
        f.host.Step(2);
        f.PlaceAt(3f, 3f);
        f.host.Step(1);
        Assert.False(item.gameObject.activeInHierarchy);
        Assert.Null(f.engine.Physics.OverlapCircle(new Vec2(3f, 3f), 0.1f, GameplayLayers.CollectableItemMask));
        Assert.Equal(1, f.manager.collectedItem);
        // Three steps into its fade this ring stands at 0.25, so a restore that also reset items
        // never taken would show up below.
        var untouched = f.manager.listCollectableItemControl[1].itemCircleRender.color;
        // The player leaves the item before it is restored, since standing on it would take it
        // again in the next frame.
        f.PlaceAt(0f, 6f);

        f.manager.ReactiveAllCollectableItems();

        Assert.True(item.gameObject.activeSelf);
        Assert.Equal(ColorRGBA.white, item.itemCircleRender.color);
        Assert.Equal(untouched, f.manager.listCollectableItemControl[1].itemCircleRender.color);
        Assert.Equal(0, f.manager.collectedItem);
        f.host.Step(2);
        Assert.Equal(0.5f, item.itemCircleRender.color.a);
    }

    [Fact]
    public void Collect_notes_play_in_order_wrapping_round_and_a_lost_life_starts_them_again()
    {
        var items = string.Join(",", Enumerable.Range(0, 12).Select(i => IngameFixture.Item(i % 2 == 0 ? 3f : -3f, 1f + i)));
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3, items: items, single: IngameFixture.Block(0f, 20f)));
        var notes = f.hub.soundManager!.collects.Select(c => c.AudioAsset.name).ToArray();
        Assert.True(notes.Length >= 5 && notes.Length < 12);
        f.Sounds.Clear();

        foreach (var item in f.manager.listCollectableItemControl.Take(notes.Length + 2))
        {
            f.PlaceAt(item.transform.position.x, item.transform.position.y);
            f.host.Step(1);
        }
        f.PlaceAt(0f, 20f);
        // One frame for the death, then the 60 frames until the player lives again and can take
        // items.
        f.host.Step(61);
        var last = f.manager.listCollectableItemControl[^1].transform.position;
        f.PlaceAt(last.x, last.y);
        f.host.Step(1);

        // With 5 notes, for example, indexes 0 1 2 3 4 0 1 are expected before the lost life and 0
        // after it, where carrying on would give 2.
        var expected = Enumerable.Range(0, notes.Length + 2).Select(i => notes[i % notes.Length]).Append(notes[0]);
        Assert.Equal(expected, f.Sounds.Where(notes.Contains));
        Assert.Equal(notes.Length + 3, f.store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
    }

    [Fact]
    public void A_level_without_items_shows_0_of_0_and_restoring_only_resets_the_display()
    {
        using var f = IngameFixture.Start(IngameFixture.Level());
        var count = f.views.IngameViewController.PlayingViewControl.collectableItemCountTxt!;

        Assert.Equal("0/0", count.text);
        Assert.Empty(f.manager.listCollectableItemControl);
        Assert.True(f.manager.IsCollectAllItems());
        f.manager.ReactiveAllCollectableItems();
        Assert.Equal("0/0", count.text);
    }
}
