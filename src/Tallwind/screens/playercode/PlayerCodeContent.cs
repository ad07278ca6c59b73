/*
 * Builds the export and import pages with the same frame: Page makes a backdrop and a titled card,
 * the controller goes onto the backdrop, and CloseButton and Note add the shared parts. Each
 * builder then adds its own parts, hands the controller the ones it changes later, and leaves the
 * page inactive until the controller's Open shows it. Sizes and heights come from
 * PlayerCodeLayout. The controller has to exist before the buttons, which bind to its methods.
 */
using static PlayerCodeLayout;

/// <summary>
/// The two player-code pages of the settings, each a card over them with a close button (Esc presses it): EXPORT
/// shows the code and copies it, IMPORT takes one typed or pasted (Enter or CONFIRM).
/// </summary>
public static class PlayerCodeContent
{
    /// <summary>
    /// Anchor for all but the title and the close button, so the Y values they use count from the
    /// middle of the card, up being positive.
    /// </summary>
    private static readonly Vec2 Center = UiKit.Center;
    private static readonly Vec2 Top = new(0.5f, 1f);

    /// <summary>Builds the export page, hidden, onto <paramref name="parent"/>.</summary>
    public static ExportCodeViewController BuildExport(Engine engine, GameObject parent)
    {
        var (root, card) = Page(engine, parent, "ExportCodeView", "EXPORT");
        var view = root.AddComponent<ExportCodeViewController>();
        CloseButton(engine, card, view.CloseBtn);
        Note(engine, card, "ExportNote", "IMPORT THIS CODE ON ANOTHER\nMACHINE TO PLAY AS YOU THERE", ExportNoteY);

        var code = UiKit.Rect(engine, card, "Code", Center, Center, new Vec2(0f, CodeY), CodeSize);
        UiKit.Panel(code.gameObject, ScreensPalette.Quiet, roundness: 0.2f);
        // Built empty: OnShow writes the code when the page opens and OnDisable blanks it again.
        // Lines breaks it after every fifth group, so fifteen groups of four fill three lines.
        view.codeTxt = UiKit.Label(code.gameObject, "", CodeFontSize, ScreensPalette.Text);
        view.codeTxt.lineSpacing = 1.3f;

        UiKit.TextButton(engine, card, "CopyButton", "COPY", ScreensPalette.Cyan, Center, new Vec2(0f, CopyY), new Vec2(440f, 130f), view.CopyBtn, fontSize: 56f);
        // Stays blank and hidden until CopyBtn writes whether the copy worked; OnShow hides it
        // again, so an old answer does not greet the next visit.
        view.copiedTxt = UiKit.Label(engine, card, "Copied", "", 36f, ScreensPalette.Green, Center, new Vec2(0f, CopiedY), new Vec2(860f, 60f));
        view.copiedTxt.gameObject.SetActive(false);
        Note(engine, card, "Warning", "KEEP IT SECRET: WHOEVER HOLDS IT\nHOLDS YOUR NAME ON THE BOARD", WarningY, ScreensPalette.Yellow);
        // Hidden last, with all references set; Open activates this same object, as the controller
        // sits on it.
        root.SetActive(false);
        return view;
    }

    /// <summary>Builds the import page, hidden, onto <paramref name="parent"/>.</summary>
    public static ImportCodeViewController BuildImport(Engine engine, GameObject parent)
    {
        var (root, card) = Page(engine, parent, "ImportCodeView", "IMPORT");
        var view = root.AddComponent<ImportCodeViewController>();
        CloseButton(engine, card, view.CloseBtn);
        Note(engine, card, "ImportNote", "TYPE OR PASTE (CTRL+V) THE CODE\nANOTHER MACHINE EXPORTED", ImportNoteY);

        var box = UiKit.Rect(engine, card, "CodeInput", Center, Center, new Vec2(0f, FieldY), FieldSize);
        UiKit.Panel(box.gameObject, ScreensPalette.Quiet, roundness: 0.25f, blocksTaps: true);
        // The text is inset by 30 on both sides, which leaves 740 of the field's 800 units for a
        // line.
        var typed = UiKit.Fill(engine, box.gameObject, "Text");
        typed.offsetMin = new Vec2(30f, 0f);
        typed.offsetMax = new Vec2(-30f, 0f);
        // Two lines: a code pasted with its dashes breaks between characters rather than running out of the box.
        var label = UiKit.Label(typed.gameObject, "", FieldFontSize, ScreensPalette.Text, TextAnchor.MiddleLeft);
        var hintRect = UiKit.Fill(engine, box.gameObject, "Placeholder");
        // The same left inset as the typed text, so the hint starts where the typing will.
        hintRect.offsetMin = new Vec2(30f, 0f);
        var hint = UiKit.Label(hintRect.gameObject, "TAP HERE AND TYPE", 44f, ScreensPalette.TextDim, TextAnchor.MiddleLeft);
        // The limit has to leave room for the dashes: fifteen groups of four are 60 characters
        // plus 14 dashes, 74 in all, well within 120.
        view.codeInputField = box.gameObject.AddComponent(new InputField { characterLimit = FieldLimit });
        view.codeInputField.textComponent = label;
        view.codeInputField.placeholder = hint;

        // Red is only the starting colour: ShowAnswer sets text and colour together, green for an
        // imported code and red for a problem.
        view.answerTxt = UiKit.Label(engine, card, "Answer", "", 34f, ScreensPalette.Red, Center, new Vec2(0f, AnswerY), new Vec2(860f, 90f));
        view.answerTxt.gameObject.SetActive(false);
        UiKit.TextButton(engine, card, "ConfirmButton", "CONFIRM", ScreensPalette.Green, Center, new Vec2(0f, ConfirmY), new Vec2(480f, 130f), view.ConfirmBtn)
            .gameObject.AddComponent<ConfirmKeyHandler>();
        Note(engine, card, "Warning", "THIS GAME THEN PLAYS AS THAT\nPLAYER, AND ITS OWN CODE IS GONE", ImportWarningY, ScreensPalette.Yellow);
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Returns the backdrop as root, to carry the controller and be switched on and off as a whole,
    /// and the card as parent for the visible parts.
    /// </summary>
    private static (GameObject root, GameObject card) Page(Engine engine, GameObject parent, string name, string title)
    {
        var root = UiKit.Backdrop(engine, parent, name);
        var card = UiKit.Card(engine, root, CardSize, ScreensPalette.Card, 0.1f).gameObject;
        // Measured from the card's top edge, unlike the notes: -110 on a card 1040 high is 410
        // above its middle.
        UiKit.Label(engine, card, "Title", title, 90f, ScreensPalette.Text, Top, new Vec2(0f, TitleY), new Vec2(700f, 120f));
        return (root, card);
    }

    /// <summary>
    /// Anchored to the card's top right corner, 80 units in and down. Esc and a tap both end in the
    /// controller's CloseBtn, which deactivates the page and so clears its text through OnDisable.
    /// </summary>
    private static void CloseButton(Engine engine, GameObject card, Action close) =>
        UiKit.RoundButton(engine, card, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Red, Vec2.one, new Vec2(-80f, -80f), 110f, close)
            .gameObject.AddComponent<BackKeyHandler>();

    /// <summary>
    /// The colour is nullable because a palette colour cannot be a constant default; null means the
    /// dim text colour.
    /// </summary>
    private static void Note(Engine engine, GameObject card, string name, string text, float y, ColorRGBA? color = null)
    {
        var note = UiKit.Label(engine, card, name, text, 36f, color ?? ScreensPalette.TextDim, Center, new Vec2(0f, y), new Vec2(860f, 110f));
        note.lineSpacing = 1.4f;
    }
}
