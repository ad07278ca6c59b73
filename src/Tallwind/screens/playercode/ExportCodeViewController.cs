/// <summary>
/// The export page of the settings: the player's code (the token and its checksum) in groups, to carry to another
/// machine, and a button that copies it. The code is written into the page only while it is open.
/// </summary>
public sealed class ExportCodeViewController : ViewController
{
    public const string Copied = "COPIED";
    public const string NotCopied = "COPY IT BY HAND: NO CLIPBOARD HERE";

    public Text? codeTxt;
    public Text? copiedTxt;

    /// <summary>Opens the page over the settings, making the token first if the player has none yet.</summary>
    public void Open()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        gameObject.SetActive(true);
        OnShow();
    }

    public override void OnShow()
    {
        copiedTxt?.gameObject.SetActive(false);
        codeTxt?.text = Lines(ExportCode.Write(PlayerToken.Of(Store, engine.Log)));
    }

    public void CopyBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        var copied = engine.Platform.CopyText(ExportCode.Grouped(ExportCode.Write(PlayerToken.Of(Store, engine.Log))));
        if (copiedTxt is not null)
        {
            copiedTxt.text = copied ? Copied : NotCopied;
            copiedTxt.gameObject.SetActive(true);
        }
    }

    public void CloseBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        gameObject.SetActive(false);
    }

    // Nothing of the secret stays in the interface once the page is gone.
    protected override void OnDisable() => codeTxt?.text = "";

    /// <summary>The code in groups of four, a few groups a line.</summary>
    public static string Lines(string code)
    {
        var groups = ExportCode.Grouped(code).Split('-');
        var lines = new List<string>();
        for (var i = 0; i < groups.Length; i += PlayerCodeLayout.GroupsPerLine)
        {
            lines.Add(string.Join("-", groups.Skip(i).Take(PlayerCodeLayout.GroupsPerLine)));
        }
        return string.Join("\n", lines);
    }
}
