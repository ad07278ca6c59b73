/*
 * Checks how KeyBindings ties keys to the play actions and keeps them in a key-value store, with
 * no engine running. An action has two slots, and its keys are stored as names separated by a
 * space; an action on its defaults has no store key. Bind and Clear answer with a BindResult and
 * save at once, so tests build a second KeyBindings on the same store to see what was really kept.
 * Text in the store is checked when it is read, and text that breaks the rules gives way to the
 * defaults.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Economy;

/// <summary>The play actions' keys: rebinding, refusals, the reset, and what the store keeps.</summary>
public class KeyBindingsTests
{
    [Fact]
    public void A_fresh_store_has_the_default_keys_and_no_binding_keys()
    {
        var store = new MemoryKeyValueStore();
        var b = new KeyBindings(store);

        // Jump up is the action with a default in both slots.
        Assert.Equal([Key.Space, Key.Up], [b.KeyOf(ControlAction.TapUp, 0), b.KeyOf(ControlAction.TapUp, 1)]);
        Assert.Equal(Key.Left, b.KeyOf(ControlAction.JumpLeft, 0));
        Assert.Equal(Key.Right, b.KeyOf(ControlAction.JumpRight, 0));
        Assert.Equal(Key.Escape, b.KeyOf(ControlAction.Pause, 0));
        Assert.Equal(Key.C, b.KeyOf(ControlAction.Checkpoint, 0));
        Assert.True(b.AreDefaults());
        // Defaults are not written out: merely creating the bindings must leave the store
        // untouched.
        Assert.All(KeyBindings.Actions, a => Assert.False(store.HasKey(KeyBindings.StoreKeyOf(a))));
    }

    /// <summary>A request to bind a key to a slot: what it answers, and the store text it leaves for that action (null: the key absent).</summary>
    [Theory]
    [InlineData(ControlAction.TapUp, 1, Key.W, BindResult.Bound, "Space W")]
    [InlineData(ControlAction.JumpLeft, 0, Key.A, BindResult.Bound, "A")]
    [InlineData(ControlAction.JumpLeft, 1, Key.A, BindResult.Bound, "Left A")]
    [InlineData(ControlAction.Pause, 0, Key.P, BindResult.Bound, "P")]
    [InlineData(ControlAction.Pause, 1, Key.P, BindResult.Bound, "Escape P")]
    [InlineData(ControlAction.Checkpoint, 0, Key.C, BindResult.Bound, null)]
    [InlineData(ControlAction.JumpLeft, 0, Key.Right, BindResult.Taken, null)]
    [InlineData(ControlAction.Checkpoint, 1, Key.Space, BindResult.Taken, null)]
    [InlineData(ControlAction.TapUp, 0, Key.Up, BindResult.Taken, null)]
    [InlineData(ControlAction.TapUp, 0, Key.Enter, BindResult.MenuKey, null)]
    [InlineData(ControlAction.TapUp, 0, Key.Tab, BindResult.MenuKey, null)]
    [InlineData(ControlAction.Pause, 1, Key.Escape, BindResult.MenuKey, null)]
    [InlineData(ControlAction.JumpRight, 1, Key.F11, BindResult.MenuKey, null)]
    [InlineData(ControlAction.JumpRight, 1, Key.Backspace, BindResult.MenuKey, null)]
    public void Binding_a_key_is_saved_at_once_and_a_key_another_action_or_the_menus_use_is_refused(ControlAction action, int slot, Key key, BindResult expected, string? stored)
    {
        var store = new MemoryKeyValueStore();
        var b = new KeyBindings(store);

        // W in the second slot of TapUp replaces Up and stores "Space W". C for Checkpoint is
        // already its default, so the answer is Bound but nothing is stored. Up in the first slot
        // of TapUp is Taken although the same action holds it.
        Assert.Equal(expected, b.Bind(action, slot, key));

        var storeKey = KeyBindings.StoreKeyOf(action);
        // Asks for the key first, so that an absent one reads as null and not as some fallback
        // text.
        Assert.Equal(stored, store.HasKey(storeKey) ? store.GetString(storeKey) : null);
        // A second instance knows only what the store holds, so this proves the change was saved
        // and not just remembered.
        var again = new KeyBindings(store);
        // After a refusal the slot still has its default: TapUp keeps Space when Enter is turned
        // down.
        Assert.Equal(expected == BindResult.Bound ? key : KeyBindings.DefaultKey(action, slot), again.KeyOf(action, slot));
        if (expected == BindResult.Bound)
        {
            // Checked for accepted keys only, since a refused one may rightly belong to another
            // action, as Right does to JumpRight.
            Assert.Equal(action, again.ActionOf(key));
        }
    }

    [Fact]
    public void An_actions_only_key_cannot_be_emptied_and_its_second_can()
    {
        var store = new MemoryKeyValueStore();
        var b = new KeyBindings(store);

        // JumpLeft starts with a key in its first slot only, so clearing that would leave the
        // action without any.
        Assert.Equal(BindResult.LastKey, b.Clear(ControlAction.JumpLeft, 0));
        Assert.Equal(Key.Left, b.KeyOf(ControlAction.JumpLeft, 0));

        Assert.Equal(BindResult.Bound, b.Clear(ControlAction.TapUp, 1));
        Assert.Equal("Space", store.GetString(KeyBindings.StoreKeyOf(ControlAction.TapUp)));
        // Space became the only key of TapUp when Up was cleared, so the same rule now protects
        // it.
        Assert.Equal(BindResult.LastKey, b.Clear(ControlAction.TapUp, 0));
        Assert.Null(b.ActionOf(Key.Up));
    }

    [Fact]
    public void Reset_gives_every_action_its_default_keys_and_removes_the_store_keys()
    {
        var store = new MemoryKeyValueStore();
        var b = new KeyBindings(store);
        b.Bind(ControlAction.TapUp, 0, Key.W);
        b.Bind(ControlAction.JumpLeft, 0, Key.A);
        b.Bind(ControlAction.Pause, 0, Key.P);
        // Makes sure there is something to reset; otherwise the checks below would pass without
        // any work done.
        Assert.False(b.AreDefaults());

        b.ResetToDefaults();

        Assert.True(b.AreDefaults());
        // Read through a new instance, so the reset is shown to reach the store as well.
        Assert.True(new KeyBindings(store).AreDefaults());
        Assert.All(KeyBindings.Actions, a => Assert.False(store.HasKey(KeyBindings.StoreKeyOf(a))));
    }

    /// <summary>Texts a store may hold for jump left that are not its keys: the action keeps its defaults.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nonsense")]
    [InlineData("7")]
    [InlineData("Left Left")]
    [InlineData("A B C")]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("left")]
    public void A_stored_text_that_is_not_keys_reads_as_the_defaults(string text)
    {
        var store = new MemoryKeyValueStore();
        // Goes around Bind, so the check has to happen on reading. "A B C" holds one key more than
        // the two slots, "Left Left" repeats a key, "left" differs only in case, and Enter is
        // refused by Bind too.
        store.SetString(KeyBindings.StoreKeyOf(ControlAction.JumpLeft), text);

        var b = new KeyBindings(store);

        Assert.Equal(Key.Left, b.KeyOf(ControlAction.JumpLeft, 0));
        // The empty second slot shows that the text was dropped as a whole: "Left Left" would pass
        // the check of the first slot even if it had been accepted.
        Assert.Equal(Key.None, b.KeyOf(ControlAction.JumpLeft, 1));
    }

    [Fact]
    public void A_store_that_gives_one_key_to_two_actions_reads_as_the_defaults_and_a_later_change_is_seen()
    {
        var store = new MemoryKeyValueStore();
        // Space is a default key of TapUp, which has nothing stored here, so a stored key can
        // clash with another action's default too.
        store.SetString(KeyBindings.StoreKeyOf(ControlAction.JumpLeft), "Space");
        var b = new KeyBindings(store);
        Assert.True(b.AreDefaults());

        store.SetString(KeyBindings.StoreKeyOf(ControlAction.JumpLeft), "A");
        // The store was changed outside this instance, and Refresh makes it read the keys again.
        b.Refresh();
        Assert.Equal(Key.A, b.KeyOf(ControlAction.JumpLeft, 0));
    }
}
