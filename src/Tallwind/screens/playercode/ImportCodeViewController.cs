/// <summary>
/// The import page of the settings: a field for a code typed or pasted from another machine. A good code takes the
/// place of this machine's token; a bad one says what is wrong with it and changes nothing.
/// </summary>
public sealed class ImportCodeViewController : ViewController
{
    public const string Imported = "CODE IMPORTED";
    public const string Empty = "TYPE OR PASTE A CODE FIRST";

    public InputField? codeInputField;
    public Text? answerTxt;

    public void Open()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        gameObject.SetActive(true);
        OnShow();
    }

    public override void OnShow()
    {
        answerTxt?.gameObject.SetActive(false);
        if (codeInputField is not null)
        {
            codeInputField.text = "";
            codeInputField.ActivateInputField();
        }
    }

    public void ConfirmBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        if (codeInputField is null)
        {
            return;
        }
        var typed = codeInputField.text;
        if (typed.Trim().Length == 0)
        {
            ShowAnswer(Empty, ScreensPalette.Red);
            codeInputField.ActivateInputField();
            return;
        }
        if (!PlayerToken.Import(Store, typed, out var problem))
        {
            ShowAnswer(problem.ToUpperInvariant(), ScreensPalette.Red);
            codeInputField.ActivateInputField();
            return;
        }
        codeInputField.text = "";
        ShowAnswer(Imported, ScreensPalette.Green);
    }

    public void CloseBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        gameObject.SetActive(false);
    }

    protected override void OnDisable() => codeInputField?.text = "";

    private void ShowAnswer(string text, ColorRGBA color)
    {
        if (answerTxt is null)
        {
            return;
        }
        answerTxt.text = text;
        answerTxt.color = color;
        answerTxt.gameObject.SetActive(true);
    }
}
