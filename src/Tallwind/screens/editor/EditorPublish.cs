using System.Collections;
using System.Globalization;
using System.Text;
using Tarnix;

/// <summary>
/// Publishes the level as it stands, with the run that cleared it, to the board's community levels. Only a level
/// cleared by its maker goes; the maker's name must be bound to their proof, and a player without one chooses it
/// here as in the board window. The board's code is shown large and kept beside a player's level
/// (<c>N.published.json</c>), so a changed level published again names the version it follows.
/// </summary>
internal sealed class EditorPublish : EditorPart
{
    public const string NeedsClear = "PUBLISH needs the level cleared by you: play it from its start to its finish first (PLAY).";
    public const string TitleRule = "A title is 1 to 40 characters.";
    public const string NoBoard = "There is no board to publish to.";
    public const string FileSuffix = ".published.json";
    public const int TitleLimit = 40;

    private Coroutine? sending;

    public EditorPublish(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>What the board last gave for the edited level: its code, the identity published and the title.</summary>
    public (string code, string level, string title) Published()
    {
        if (session.publishedFor == session.edited && session.publishedCode.Length > 0)
        {
            return (session.publishedCode, session.publishedLevel, session.publishedTitle);
        }
        if (FileOf(session.edited) is { } file && File.Exists(file))
        {
            try
            {
                var json = BoardApi.Object(File.ReadAllText(file));
                var code = BoardApi.Text(json, "code");
                if (CommunityBoard.TypedCode(code) == code && code.Length > 0)
                {
                    return (code, BoardApi.Text(json, "level"), BoardApi.Text(json, "title"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"The published code of {session.edited} could not be read from {file}: {e.Message}");
            }
        }
        return ("", "", "");
    }

    public string? FileOf(EditedLevel level) => level.owner == LevelOwner.Mine
        ? Path.Combine(session.playerLevelsFolder, level.number.ToString(CultureInfo.InvariantCulture) + FileSuffix)
        : null;

    /// <summary>The PUBLISH button: opens the dialogue for a level cleared by its maker.</summary>
    public void Open()
    {
        if (editor.publishPanel is not { } panel)
        {
            return;
        }
        if (!editor.isCleared)
        {
            Notify(NeedsClear);
            return;
        }
        var (code, level, title) = Published();
        panel.gameObject.SetActive(true);
        panel.titleField?.text = title;
        panel.nameRow?.SetActive(!HasName);
        ShowCode(code.Length > 0 && level == editor.proof.identityNow ? code : "", code.Length > 0 && level != editor.proof.identityNow ? "A new version of " + Grouped(code) + " is published under a new code." : "");
        panel.titleField?.ActivateInputField();
    }

    public void Close()
    {
        StopCoroutine();
        editor.publishPanel?.gameObject.SetActive(false);
    }

    /// <summary>The dialogue's PUBLISH: checks what the game can, binds the name if it must, and sends.</summary>
    public void Send()
    {
        if (editor.publishPanel is not { } panel || sending is not null)
        {
            return;
        }
        var title = (panel.titleField?.text ?? "").Trim().Normalize(NormalizationForm.FormC);
        if (title.Length is 0 or > TitleLimit)
        {
            Say(TitleRule);
            return;
        }
        if (engine.Services.Board is null)
        {
            Say(NoBoard);
            return;
        }
        sending = editor.StartCoroutine(CRSending(title));
    }

    private bool HasName => editor.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "").Length > 0;

    private void Say(string text) => editor.publishPanel?.statusText?.text = text;

    private void StopCoroutine()
    {
        editor.StopCoroutine(sending);
        sending = null;
    }

    private void ShowCode(string code, string note)
    {
        if (editor.publishPanel is not { } panel)
        {
            return;
        }
        panel.codeText?.text = Grouped(code);
        panel.codeCaption?.gameObject.SetActive(code.Length > 0);
        Say(note);
    }

    /// <summary>A code in groups of five, read more easily aloud and typed back without the dashes mattering.</summary>
    public static string Grouped(string code)
    {
        var grouped = new StringBuilder(code.Length + (code.Length / 5));
        for (var i = 0; i < code.Length; i++)
        {
            if (i > 0 && i % 5 == 0)
            {
                grouped.Append('-');
            }
            grouped.Append(code[i]);
        }
        return grouped.ToString();
    }

    private IEnumerator CRSending(string title)
    {
        var panel = editor.publishPanel!;
        var board = engine.Services.Board!;
        if (!HasName)
        {
            var typed = (panel.nameField?.text ?? "").Trim();
            if (LeaderboardNameRule.Broken(typed) is { } broken)
            {
                Say(LeaderboardViewController.NameRefused + " " + broken);
                sending = null;
                yield break;
            }
            Say("Asking the board for the name...");
            // As the board window claims it; a board that does not bind names cannot take a published level either.
            var body = new System.Text.Json.Nodes.JsonObject { ["name"] = typed, ["proof"] = PlayerToken.Proof(editor.Store, board.publicCode, engine.Log) };
            var asked = engine.Services.Http.PostJsonAsync(BoardApi.BoardAddress(board) + "/names", body.ToJsonString());
            yield return asked;
            var (claim, reason) = asked.Result.statusCode == 0 ? (UsernameClaim.Refused, CommunityBoard.Away) : LeaderboardManager.ClaimAnswer(asked.Result, listed: false);
            if (claim != UsernameClaim.Free)
            {
                Say(claim == UsernameClaim.Taken ? LeaderboardViewController.NameTaken : LeaderboardViewController.NameRefused + " " + reason);
                sending = null;
                yield break;
            }
            editor.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, typed);
            panel.nameRow?.SetActive(false);
        }
        if (editor.proofRun is not { } run)
        {
            Say(NeedsClear);
            sending = null;
            yield break;
        }
        var identity = editor.proof.identityNow;
        var (oldCode, oldLevel, _) = Published();
        var replaces = oldCode.Length > 0 && oldLevel != identity ? oldCode : "";
        Say("Publishing...");
        var name = editor.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "");
        var request = CommunityBoard.Publish(engine.Services.Http, BoardApi.BoardAddress(board), CaptureText(), title, name,
            PlayerToken.Proof(editor.Store, board.publicCode, engine.Log), run, replaces);
        yield return request;
        sending = null;
        var answer = CommunityBoard.ReadPublished(request.Result);
        if (!answer.accepted)
        {
            Say(answer.reason);
            yield break;
        }
        Keep(answer.code, identity, title);
        ShowCode(answer.code, replaces.Length > 0 ? "Published as a new version of " + Grouped(replaces) + "." : "Published: players find it by this code.");
        Notify($"Published {session.edited} as {Grouped(answer.code)}.");
    }

    private void Keep(string code, string identity, string title)
    {
        session.publishedFor = session.edited;
        session.publishedCode = code;
        session.publishedLevel = identity;
        session.publishedTitle = title;
        if (FileOf(session.edited) is not { } file)
        {
            return;
        }
        var json = new System.Text.Json.Nodes.JsonObject { ["code"] = code, ["level"] = identity, ["title"] = title }.ToJsonString();
        if (LevelManager.WriteFileAtomically(file, Encoding.UTF8.GetBytes(json), ownerOnly: true) is { } problem)
        {
            Notify($"The code {Grouped(code)} was not kept beside {session.edited}: {problem}");
        }
    }
}
