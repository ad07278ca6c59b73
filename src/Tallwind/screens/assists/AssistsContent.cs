/*
 * Builds the assists settings page once, in code, and hands back its view controller. Build makes
 * the backdrop and card, then lays the rows downwards with a running y, using RowLabel and Switch
 * for the repeated parts. Clicks go straight to the controller's methods, and the controls whose
 * look changes are stored in its fields. No setting is read here: the controller fills in the
 * saved values when the page is shown.
 */
using static AssistsLayout;

/// <summary>
/// The assists page: a card over the settings with a row per assist and a close button (Esc presses it). It is a
/// page of the settings of its own, so other pages can stand beside it; every control on it is a button.
/// </summary>
public static class AssistsContent
{
    private static readonly Vec2 Center = UiKit.Center;
    private static readonly Vec2 Top = new(0.5f, 1f);

    /// <summary>Builds the page, hidden, onto <paramref name="parent"/>.</summary>
    public static AssistsViewController Build(Engine engine, GameObject parent)
    {
        var root = UiKit.Backdrop(engine, parent, "AssistsView");
        // The controller has to exist before the controls, because its methods are passed to them
        // as click actions.
        var view = root.AddComponent<AssistsViewController>();
        var card = UiKit.Card(engine, root, CardSize, ScreensPalette.Card, 0.1f);
        var c = card.gameObject;
        UiKit.Label(engine, c, "Title", "ASSISTS", 90f, ScreensPalette.Text, Top, new Vec2(0f, TitleY), new Vec2(700f, 120f));
        UiKit.RoundButton(engine, c, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Red, Vec2.one, new Vec2(-80f, -80f), 110f, view.CloseBtn)
            .gameObject.AddComponent<BackKeyHandler>();

        // Row centres run 250, 85, -80, -245. A fifth row would fall at -410, on top of the notes
        // at -360 and -415.
        var y = FirstRowY;
        RowLabel(engine, c, "GameSpeed", "GAME SPEED", y);
        view.slowerBtn = UiKit.TextButton(engine, c, "SlowerButton", "-", ScreensPalette.Cyan, Center, new Vec2(SlowerX, y), StepSize, view.SlowerBtn, fontSize: 70f);
        // The "100%" is only a starting text; the first OnShow replaces it, since the controller's
        // shownSpeed starts at -1 and so differs from a real speed.
        view.gameSpeedTxt = UiKit.Label(engine, c, "GameSpeedValue", "100%", LabelFontSize, ScreensPalette.Text, Center, new Vec2(SpeedValueX, y), new Vec2(140f, 100f));
        view.fasterBtn = UiKit.TextButton(engine, c, "FasterButton", "+", ScreensPalette.Cyan, Center, new Vec2(FasterX, y), StepSize, view.FasterBtn, fontSize: 70f);

        y -= RowSpacing;
        view.extraLivesSwitch = Switch(engine, c, "ExtraLives", "EXTRA LIVES", y, view.ToggleExtraLives);
        y -= RowSpacing;
        view.reducedMotionSwitch = Switch(engine, c, "ReducedMotion", "REDUCED MOTION", y, view.ToggleReducedMotion);
        y -= RowSpacing;
        view.colourBlindLookSwitch = Switch(engine, c, "ColourBlindLook", "COLOUR-BLIND LOOK", y, view.ToggleColourBlindLook);

        UiKit.Label(engine, c, "Note", "A RUN WITH AN ASSIST ON IS MARKED", 34f, ScreensPalette.TextDim, Center, new Vec2(0f, NoteY + 30f), new Vec2(840f, 50f));
        UiKit.Label(engine, c, "Note2", "AND IS NEVER A RECORD", 34f, ScreensPalette.TextDim, Center, new Vec2(0f, NoteY - 25f), new Vec2(840f, 50f));
        // Stays hidden until AssistsViewController.Open activates it and calls OnShow, which
        // brings the controls in line with the store.
        root.SetActive(false);
        return view;
    }

    private static void RowLabel(Engine engine, GameObject card, string name, string text, float y) =>
        UiKit.Label(engine, card, name + "Label", text, LabelFontSize, ScreensPalette.Text, Center, new Vec2(LabelX, y), LabelSize, TextAnchor.MiddleLeft);

    private static AssistsViewController.AssistSwitch Switch(Engine engine, GameObject card, string name, string text, float y, Action toggle)
    {
        RowLabel(engine, card, name, text, y);
        // Starts in the off look whatever is saved; the controller later recolours the face and
        // rewrites the word. The cast below therefore needs the button's target graphic to be an
        // Image, or building the page throws.
        var button = UiKit.TextButton(engine, card, name + "Button", "OFF", FlowPalette.Off, Center, new Vec2(SwitchX, y), SwitchSize, toggle, fontSize: 50f);
        return new AssistsViewController.AssistSwitch
        {
            button = button,
            face = (Image)button.targetGraphic!,
            word = button.gameObject.GetComponentInChildren<Text>(includeInactive: true)!,
        };
    }
}
