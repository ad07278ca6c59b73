/// <summary>The buttons Enter presses on the dialogues and views the screens share.</summary>
public static class ConfirmButtons
{
    /// <summary>
    /// The buttons Enter presses: on each shared dialogue built so far its first button (rate, OK, home), and
    /// on the end-of-level view next or replay, whichever shows.
    /// </summary>
    public static void MarkAll(ViewManager views)
    {
        Mark(views.RatingDialogue);
        Mark(views.notEnoghDialogue);
        Mark(views.DoubleDiamonds);
        Mark(views.levelProblemView?.gameObject);
        if (views.ingameViewControl?.endGameViewControl is { } end)
        {
            Mark(end.nextBtnTrans?.gameObject);
            Mark(end.replayBtnTrans?.gameObject);
        }
    }

    /// <summary>Makes the first button in <paramref name="dialogue"/> (itself included) the one Enter presses while it shows.</summary>
    public static void Mark(GameObject? dialogue)
    {
        if (dialogue?.GetComponentInChildren<Button>(includeInactive: true) is { } button && button.gameObject.GetComponent<ConfirmKeyHandler>() is null)
        {
            button.gameObject.AddComponent(new ConfirmKeyHandler { button = button });
        }
    }
}
