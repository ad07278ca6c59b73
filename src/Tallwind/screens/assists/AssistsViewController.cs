/// <summary>
/// The assists page of the settings: the game's speed, 50 to 100 % in steps of 10, and three switches (extra
/// lives, reduced motion, the colour-blind-safe look). Every change is saved at once; an attempt reads them when it
/// starts, and a change to how the game draws takes effect at once.
/// </summary>
public sealed class AssistsViewController : ViewController
{
    public Text? gameSpeedTxt;
    public Button? slowerBtn;
    public Button? fasterBtn;
    public AssistSwitch? extraLivesSwitch;
    public AssistSwitch? reducedMotionSwitch;
    public AssistSwitch? colourBlindLookSwitch;

    private int shownSpeed = -1;

    /// <summary>One switch of the page: a button whose face and word say whether the assist is on.</summary>
    public sealed class AssistSwitch
    {
        public required Button button { get; init; }
        public required Image face { get; init; }
        public required Text word { get; init; }
    }

    private AssistSettings Settings => new(Store);

    /// <summary>Opens the page over the settings.</summary>
    public void Open()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        gameObject.SetActive(true);
        OnShow();
    }

    public override void OnShow() => ShowAll();

    public void CloseBtn()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        gameObject.SetActive(false);
    }

    public void SlowerBtn() => ChangeSpeed(-AssistSettings.SpeedStep);

    public void FasterBtn() => ChangeSpeed(AssistSettings.SpeedStep);

    public void ToggleExtraLives()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        var settings = Settings;
        settings.ExtraLives = !settings.ExtraLives;
        ShowAll();
    }

    public void ToggleReducedMotion()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        var settings = Settings;
        settings.ReducedMotion = !settings.ReducedMotion;
        AssistSettings.ApplyDrawing(engine);
        ShowAll();
    }

    public void ToggleColourBlindLook()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        var settings = Settings;
        settings.ColourBlindLook = !settings.ColourBlindLook;
        ShowAll();
    }

    private void ChangeSpeed(int by)
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        var settings = Settings;
        settings.GameSpeed += by;
        ShowAll();
    }

    private void ShowAll()
    {
        var settings = Settings;
        var speed = settings.GameSpeed;
        if (gameSpeedTxt is not null && speed != shownSpeed)
        {
            shownSpeed = speed;
            gameSpeedTxt.text = speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        // At either end the button that would go past it cannot be pressed, and looks so.
        if (slowerBtn is not null)
        {
            slowerBtn.interactable = speed > AssistSettings.SlowestSpeed;
        }
        if (fasterBtn is not null)
        {
            fasterBtn.interactable = speed < AssistSettings.FullSpeed;
        }
        Show(extraLivesSwitch, settings.ExtraLives);
        Show(reducedMotionSwitch, settings.ReducedMotion);
        Show(colourBlindLookSwitch, settings.ColourBlindLook);
    }

    private static void Show(AssistSwitch? assist, bool on)
    {
        if (assist is null)
        {
            return;
        }
        assist.face.color = on ? ScreensPalette.Green : FlowPalette.Off;
        assist.word.text = on ? "ON" : "OFF";
    }
}
