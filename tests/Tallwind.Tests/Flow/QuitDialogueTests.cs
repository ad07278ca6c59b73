/*
 * Drives a headless home screen through key presses and button taps, and checks the quit question
 * against the host's ended flag. Each test first calls AtHome, then sends Esc through Press, which
 * also steps a frame so that the key has been handled before anything is asserted. The quit
 * handler is looked up afresh at each use, so the check made after leaving and re-entering the
 * home screen reads whatever handler is there then. xUnit creates a new instance for each case, so
 * no world carries over from one answer or panel to the next.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Flow;

/// <summary>Esc on the home screen asks before the game ends; every answer does what it says, and only the bare home screen asks.</summary>
public class QuitDialogueTests
{
    private readonly FlowFixture f = new();

    private QuitDialogueHandler Quit => f.Find<QuitDialogueHandler>() ?? throw new InvalidOperationException("No quit dialogue.");

    private void AtHome()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.5);
    }

    private void Press(Key key)
    {
        f.Host.PressKey(key);
        f.Step(1);
    }

    /// <summary>
    /// Searches the labels under the root for an exact text match and counts only labels that are
    /// active and enabled, so a hidden dialogue's text does not pass.
    /// </summary>
    private static bool Shows(GameObject root, string text)
    {
        var labels = new List<Text>();
        root.GetComponentsInChildren(labels);
        return labels.Exists(l => l.isActiveAndEnabled && l.text == text);
    }

    [Theory]
    [InlineData("YES", true)]
    [InlineData("Enter", true)]
    [InlineData("NO", false)]
    [InlineData("Esc", false)]
    public void Esc_on_the_home_screen_asks_quit_and_the_answer_ends_the_game_or_goes_back(string answer, bool ends)
    {
        AtHome();

        Press(Key.Escape);

        Assert.True(Quit.isAsking, "Esc asks");
        Assert.True(Shows(Quit.dialogue!, "QUIT?"));
        // Thirty unanswered frames show that the question waits for an answer instead of ending
        // the game by itself.
        f.Step(30);
        Assert.False(f.Host.ended, "asking ends nothing");

        switch (answer)
        {
            case "Enter":
                Press(Key.Enter);
                break;
            case "Esc":
                Press(Key.Escape);
                break;
            default:
                // YES and NO both arrive here and are tapped on the card; Enter and Esc are the
                // keyboard counterparts of the same two answers.
                f.Tap(Quit.dialogue!.FindChild("Card")!.FindChild(answer == "YES" ? "YesButton" : "NoButton")!.GetComponent<Button>()!);
                break;
        }
        f.Step(1);

        Assert.Equal(ends, f.Host.ended);
        // The question stays up when the answer ends the game and closes only when the player goes
        // back.
        Assert.Equal(ends, Quit.isAsking);
        Assert.Equal(SceneNames.Home, f.Scene);
    }

    public static TheoryData<string> Panels => new() { "settings", "shop", "leaderboard", "rating", "not enough" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Esc_over_a_panel_or_dialogue_of_the_home_screen_does_not_ask(string panel)
    {
        AtHome();
        switch (panel)
        {
            case "settings":
                f.Home.SettingBtn();
                break;
            case "shop":
                f.Home.ShopBtn();
                break;
            case "leaderboard":
                f.Home.LeaderboardBtn();
                f.Seconds(1);
                break;
            case "rating":
                f.Views.showRatUsDialogue();
                break;
            case "not enough":
                f.Views.ShowNotEnoughDiamond();
                break;
        }
        f.Step(2);

        Press(Key.Escape);
        f.Step(2);

        Assert.False(Quit.isAsking, $"Esc over the {panel} asks nothing");
        Assert.False(f.Host.ended);
    }

    [Fact]
    public void The_question_is_gone_when_the_home_screen_comes_back()
    {
        AtHome();
        Press(Key.Escape);
        Assert.True(Quit.isAsking);

        // Leaves with the question still open, so its absence after the return shows that it does
        // not outlive the visit.
        f.Home.PlayBtn();
        f.StepUntilScene(SceneNames.LevelManager);
        f.Views.LoadSceneDirectly(SceneNames.Home, 0f);
        f.StepUntilScene(SceneNames.Home);
        f.Seconds(1);

        Assert.False(Quit.isAsking);
        Assert.False(f.Host.ended);
    }
}
