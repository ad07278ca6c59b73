/*
 * Builds tiny scenes on a headless host and puts one component under test into them. The
 * constructor registers Menu and five level scenes whose content comes from the levelContent
 * delegate. A test assigns that delegate first and then calls Open, which loads the scene and
 * steps one frame. Results are read from the key-value store, the active scene name and the panels
 * created on the way.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Flow;

/// <summary>
/// The components of a scene-per-level game, in scenes named "Level" and a number: the goals, the level
/// buttons that follow "levelReached", the level-complete step and the tutorial switch.
/// </summary>
public class SceneLevelTests
{
    private readonly HeadlessHost host = new();
    private readonly List<GameObject> panels = new();
    /// <summary>
    /// Read through a lambda at each scene load, so a test can replace it after the constructor has
    /// registered the scenes; it must be set before Open.
    /// </summary>
    private Action<Engine> levelContent = _ => { };

    public SceneLevelTests()
    {
        // Build positions: "Menu" 0, "Level1" 1 ... "Level5" 5.
        host.Engine.Scenes.Register("Menu", _ => { });
        for (var n = 1; n <= 5; n++)
        {
            host.Engine.Scenes.Register("Level" + n, e => levelContent(e));
        }
    }

    private IKeyValueStore Store => host.Engine.Store;

    private GameObject Panel(Engine e)
    {
        var panel = e.CreateObject("LevelComplete");
        // Kept in creation order, so panels[0] is the panel of the first scene opened.
        panels.Add(panel);
        return panel;
    }

    private void Open(string scene)
    {
        host.Engine.Scenes.LoadScene(scene);
        host.Step(1);
    }

    [Fact]
    public void A_goal_hides_its_panel_and_a_player_reaching_it_records_the_next_level_and_shows_the_panel()
    {
        GOAL? goal = null;
        levelContent = e => goal = e.CreateObject("Goal").AddComponent(new GOAL { level_complete = Panel(e) });
        // Set away from 1 so that the later check proves the goal restores normal speed as its
        // scene starts.
        host.Engine.Time.timeScale = 0.5f;

        Open("Level4");
        Assert.Equal(1f, host.Engine.Time.timeScale);
        // Level4 gives 4 + 1 = 5, the value later stored as levelReached.
        Assert.Equal(5, goal!.unlock);
        Assert.False(panels[0].activeSelf);

        // A contact tagged other than Player must neither write the store nor show the panel.
        var rock = host.Engine.CreateObject("Rock");
        rock.tag = "Obstacle";
        goal.OnTriggerEnter(rock);
        Assert.False(Store.HasKey("levelReached"));
        Assert.False(panels[0].activeSelf);

        var player = host.Engine.CreateObject("Player");
        player.tag = "Player";
        goal.OnTriggerEnter(player);
        Assert.Equal(5, Store.GetInt("levelReached"));
        Assert.True(panels[0].activeSelf);
    }

    [Fact]
    public void A_goal_that_needs_no_contact_records_the_next_level_and_shows_its_panel_as_the_scene_starts()
    {
        levelContent = e =>
        {
            var panel = Panel(e);
            // Hidden by the test itself, so finding it active afterwards is the component's doing.
            panel.SetActive(false);
            e.CreateObject("Goal").AddComponent(new Goal_2 { level_complete = panel });
        };

        Open("Level4");

        Assert.Equal(5, Store.GetInt("levelReached"));
        Assert.True(panels[0].activeSelf);
    }

    /// <summary>
    /// With nothing stored, the reached level counts as 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Only_the_levels_up_to_the_one_reached_can_be_tapped(bool stored, int reached)
    {
        if (stored)
        {
            Store.SetInt("levelReached", reached);
        }
        var buttons = new Button[5];
        levelContent = e =>
        {
            for (var i = 0; i < buttons.Length; i++)
            {
                buttons[i] = e.CreateObject("Button" + i).AddComponent<Button>();
            }
            e.CreateObject("Levels").AddComponent(new Level_manager { levelButtons = buttons });
        };

        Open("Level1");

        // With 3 reached, the buttons read true, true, true, false, false.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n <= reached).ToArray(), buttons.Select(b => b.interactable).ToArray());
        var manager = host.Engine.Find("Levels")!.GetComponent<Level_manager>()!;
        manager.LoadLevel("Level3");
        Assert.Equal("Level3", host.Engine.Scenes.activeSceneName);
    }

    /// <summary>
    /// The amount is an inclusive limit on the key only: from Level4, an amount of 4 stores nothing
    /// and 5 stores Level5, yet both move on to Level5. From Level5, the key Level6 is stored, but
    /// the scene stays because no build position follows.
    /// </summary>
    [Theory]
    [InlineData("Level3", 50, "Level4", "Level4")]
    [InlineData("Level4", 4, null, "Level5")]
    [InlineData("Level4", 5, "Level5", "Level5")]
    [InlineData("Level5", 50, "Level6", "Level5")]
    public void Completing_a_level_scene_unlocks_the_next_within_the_count_and_moves_to_the_next_build_position(string scene, int amount, string? unlockedKey, string after)
    {
        var built = 0;
        levelContent = e =>
        {
            // Only the first scene carries the step, so the scene it moves to stays put.
            if (built++ == 0)
            {
                e.CreateObject("Complete").AddComponent(new LevelComplete { LevelAmount = amount });
            }
        };

        Open(scene);

        Assert.Equal(after, host.Engine.Scenes.activeSceneName);
        // Checks the unwanted keys as well, so a row with a null key proves that none of the three
        // was written.
        foreach (var key in new[] { "Level4", "Level5", "Level6" })
        {
            Assert.Equal(key == unlockedKey, Store.HasKey(key));
        }
    }

    [Fact]
    public void The_tutorial_completion_opens_the_scene_it_names()
    {
        Open("Level1");
        // The component's name field holds the scene to open, not a label for the object.
        var step = host.Engine.CreateObject("Tut").AddComponent(new Level_comoplete_tut { name = "Level2" });

        step.Level();

        Assert.Equal("Level2", host.Engine.Scenes.activeSceneName);
    }

    /// <summary>
    /// A missing value and 1 both leave the hint visible; 2 hides it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_tutorial_hint_hides_itself_as_it_is_created_once_the_first_success_is_recorded(int? firstTime, bool visible)
    {
        if (firstTime is { } value)
        {
            Store.SetInt(PlayerStoreKey.FIRST_TIME, value);
        }

        var hint = host.Engine.CreateObject("Hint");
        hint.AddComponent<TutorialHandler>();

        // No frame is stepped after the component is added, so the hiding has to happen during
        // creation.
        Assert.Equal(visible, hint.activeSelf);
    }
}
