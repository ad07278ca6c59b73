/*
 * Checks that one engine has one services hub, which outlives scene changes, and that its default
 * character is usable. The hub comes from ServicesContent.BuildHub or from a scene that carries
 * its own ServicesManager; a later one has to give way. Tests that read ServicesManager.Instance
 * enter the engine's world first, since separate engines each have their own hub.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Services;

public class ServicesManagerTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_hub_carried_by_a_later_scene_removes_itself_and_the_first_keeps_its_services()
    {
        using var world = host.Engine.Enter();
        var engine = host.Engine;
        GameObject? second = null;
        engine.Scenes.Register("A", e => ServicesContent.BuildHub(e));
        engine.Scenes.Register("B", e =>
        {
            // Made by hand because BuildHub would return the existing hub, and the duplicate has
            // to arise before it can remove itself.
            second = e.CreateObject("ServicesManager");
            second.AddComponent<ServicesManager>();
        });

        engine.Scenes.LoadScene("A");
        var first = ServicesManager.Instance;
        host.Step(1);
        engine.Scenes.LoadScene("B");
        // Gives the duplicate a frame in which its removal can be carried out.
        host.Step(1);

        Assert.Same(first, ServicesManager.Instance);
        Assert.False(first.gameObject.isDestroyed);
        Assert.NotNull(first.SoundManager);
        Assert.True(second!.isDestroyed);
        Assert.Single(engine.Roots, r => r.name == "ServicesManager");
    }

    [Fact]
    public void Building_the_hub_twice_gives_the_one_hub()
    {
        var a = ServicesContent.BuildHub(host.Engine);
        var b = ServicesContent.BuildHub(host.Engine);
        Assert.Same(a, b);
        Assert.True(a.gameObject.survivesSceneLoad);
    }

    [Fact]
    public void A_new_run_registers_its_own_hub()
    {
        using var world = host.Engine.Enter();
        // Belongs to another engine, so it must neither be returned for this one nor remain the
        // registered instance.
        var old = ServicesContent.BuildHub(new HeadlessHost().Engine);
        var fresh = ServicesContent.BuildHub(host.Engine);
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, ServicesManager.Instance);
    }

    [Fact]
    public void The_default_character_is_selected_and_has_a_look()
    {
        var hub = ServicesContent.BuildHub(host.Engine);
        var characters = hub.CharacterContainer;
        Assert.Equal(0, characters.SelectedCharacterIndex);
        Assert.Equal("character_default", characters.CharacterInforControllers[characters.SelectedCharacterIndex].CharacterSprite.name);

        // Choosing the index that is already selected must still write the key to the store.
        characters.SetSelectedCharacterIndex(0);
        Assert.True(host.Engine.Store.HasKey("TARNIX_CURRENT_CHARACTER_INDEX"));
    }
}
