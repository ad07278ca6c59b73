/// <summary>The panel for a level that cannot be played: a title, the reason and a Home button.</summary>
public sealed class LevelProblemViewController : ViewController
{
    public Text? titleText;
    public Text? reasonText;

    public void Show(string title, string reason)
    {
        if (titleText is not null)
        {
            titleText.text = title;
        }
        if (reasonText is not null)
        {
            reasonText.text = reason;
        }
    }

    public void HomeBtn()
    {
        if (ViewManager.RegisteredFor(engine) is { } views)
        {
            views.PlayClickButtonSound();
            views.LoadScene(SceneNames.Home, 0.25f);
        }
    }
}
