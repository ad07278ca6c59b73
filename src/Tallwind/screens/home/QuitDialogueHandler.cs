/// <summary>
/// The desktop's way out of the game: Esc on the home screen asks "QUIT?". YES ends the game the way
/// closing the window does; NO, or Esc again, keeps playing. Only the bare home screen asks: an Esc over
/// one of its panels or a dialogue belongs to that panel. Lives on the home canvas, so it listens only
/// while the home screen shows.
/// </summary>
public sealed class QuitDialogueHandler : Component
{
    /// <summary>Where, as fractions of the view from its bottom left, the bare home screen has nothing to tap.</summary>
    public static readonly Vec2 BareProbe = new(0.06f, 0.5f);

    public GameObject? dialogue;

    // Judged at the end of the last frame: a panel that Esc closes in this frame must not make way for the question.
    private bool coveredLastFrame = true;

    public bool isAsking => dialogue is { activeInHierarchy: true };

    protected override void OnEnable() => coveredLastFrame = true;

    protected override void OnDisable()
    {
        // Left for another screen: the next visit starts without the question.
        dialogue?.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || dialogue is null)
        {
            return;
        }
        if (dialogue.activeSelf)
        {
            dialogue.SetActive(false);
        }
        else if (!coveredLastFrame)
        {
            dialogue.SetActive(true);
        }
    }

    protected override void LateUpdate() => coveredLastFrame = isAsking || IsCovered();

    public void YesBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        engine.Window.Quit();
    }

    public void NoBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        dialogue?.SetActive(false);
    }

    // Every panel and dialogue of the screens lies on a backdrop that takes taps across the whole view, so a
    // tap where the bare home screen has nothing would land on one of them; a focused field keeps Esc too.
    private bool IsCovered()
    {
        if (engine.Ui.focusedField is not null)
        {
            return true;
        }
        var probe = new Vec2(BareProbe.x * engine.Screen.width, BareProbe.y * engine.Screen.height);
        return engine.Ui.HitTest(probe) is not null;
    }
}
