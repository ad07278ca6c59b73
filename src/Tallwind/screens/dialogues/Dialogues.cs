using System.Collections;

/// <summary>
/// The dialogues the screens share: each shows over whatever is on screen and hides on its own button. The
/// not-enough and double-diamonds dialogues restart their animations, by identifier, each time they show.
/// Timed steps run on the long-lived view manager.
/// </summary>
public sealed class Dialogues
{
    private readonly Component runner;
    private readonly WaitForSeconds notificationTime = new(0.5f);

    // Real time: a message may come from a view that stops the game's clock (the end of a level).
    private readonly WaitForSecondsRealtime messageTime = new(3f);
    private Coroutine? messageShowing;

    public Dialogues(Component runner) => this.runner = runner;

    public GameObject? rating { get; set; }
    public GameObject? notEnough { get; set; }
    public GameObject? doubleDiamonds { get; set; }
    public GameObject? notification { get; set; }

    /// <summary>A line that says something went wrong (a page that could not be opened), shown for a few seconds.</summary>
    public Text? message { get; set; }

    /// <summary>Shows the notification for half a second.</summary>
    public void ShowNotification()
    {
        if (notification is null)
        {
            return;
        }
        notification.SetActive(true);
        runner.StartCoroutine(HideNotification());
    }

    /// <summary>Shows <paramref name="text"/> on the message line for three seconds, in place of any message before it.</summary>
    public void ShowMessage(string text)
    {
        if (message is null)
        {
            return;
        }
        message.text = text;
        message.gameObject.SetActive(true);
        message.transform.SetAsLastSibling();
        runner.StopCoroutine(messageShowing);
        messageShowing = runner.StartCoroutine(HideMessage());
    }

    public void ShowNotEnough()
    {
        notEnough?.SetActive(true);
        // Over whichever panel asked for it (the shop comes to the front when it opens).
        notEnough?.transform.SetAsLastSibling();
        runner.engine.Tweens.Restart(DialoguesContent.NotEnoughCash);
    }

    public void HideNotEnough() => notEnough?.SetActive(false);

    public void ShowDoubleDiamonds()
    {
        doubleDiamonds?.SetActive(true);
        runner.engine.Tweens.Restart(DialoguesContent.DoubleDiamonds);
    }

    public void HideDoubleDiamonds() => doubleDiamonds?.SetActive(false);

    /// <summary>The rate-us dialogue shows until the player has pressed its rate button once.</summary>
    public void ShowRating() => rating?.SetActive(new PlayerProfile(runner.Store).MayAskForRating);

    public void HideRating() => rating?.SetActive(false);

    private IEnumerator HideMessage()
    {
        yield return messageTime;
        message?.gameObject.SetActive(false);
        messageShowing = null;
    }

    private IEnumerator HideNotification()
    {
        yield return notificationTime;
        notification?.SetActive(false);
    }
}
