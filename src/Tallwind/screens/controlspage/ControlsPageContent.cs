/// <summary>
/// The controls page, opened from the settings: one row per play action with its two keys, each a button that
/// asks for a new key, the gamepad button beside it, a line that says what happened, and RESET.
/// </summary>
public static class ControlsPageContent
{
    /// <summary>
    /// Anchor for parts whose offsets in ControlsPageLayout count from the card's centre.
    /// </summary>
    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Indexed by the number of the ControlAction, so the order here must follow the enum. The
    /// controller's messages use these words too, through NameOf.
    /// </summary>
    private static readonly string[] ActionNames = ["TAP UP", "JUMP LEFT", "JUMP RIGHT", "PAUSE", "CHECKPOINT"];

    /// <summary>
    /// Same index as ActionNames. This is fixed text for the buttons PlayControls.Read checks, so a
    /// change there needs one here: jump left, for example, is the left shoulder, or A with the
    /// stick or D-pad to the left.
    /// </summary>
    private static readonly string[] PadNames = ["A", "LB  <+A", "RB  >+A", "START", "X"];

    /// <summary>The words the page shows for <paramref name="action"/>.</summary>
    public static string NameOf(ControlAction action) => ActionNames[(int)action];

    /// <summary>Builds the page, hidden, over <paramref name="parent"/>'s later children.</summary>
    public static ControlsPageViewController Build(Engine engine, GameObject parent)
    {
        var root = UiKit.Backdrop(engine, parent, "ControlsView");
        // Added before the buttons, since their click handlers are methods of this component.
        var page = root.AddComponent<ControlsPageViewController>();
        var card = UiKit.Card(engine, root, ControlsPageLayout.CardSize, ScreensPalette.Card, 0.1f).gameObject;
        UiKit.Label(engine, card, "Title", "CONTROLS", 90f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(700f, 120f));
        // The BackKeyHandler lets Esc, and the gamepad's B handed on as Esc, press this cross;
        // while a slot waits for a key, Esc goes to the capture instead.
        UiKit.RoundButton(engine, card, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Red, new Vec2(1f, 1f), new Vec2(-80f, -80f), 110f, page.CloseBtn)
            .gameObject.AddComponent<BackKeyHandler>();

        UiKit.Label(engine, card, "ActionHeader", "ACTION", 34f, ScreensPalette.TextDim, Center, new Vec2(ControlsPageLayout.LabelX, ControlsPageLayout.HeaderY), new Vec2(ControlsPageLayout.LabelWidth, 50f), TextAnchor.MiddleLeft);
        // Centred over the two key columns: (-30 + 180) / 2 = 75.
        UiKit.Label(engine, card, "KeysHeader", "KEYS", 34f, ScreensPalette.TextDim, Center, new Vec2((ControlsPageLayout.SlotX[0] + ControlsPageLayout.SlotX[1]) * 0.5f, ControlsPageLayout.HeaderY), new Vec2(300f, 50f));
        UiKit.Label(engine, card, "PadHeader", "PAD", 34f, ScreensPalette.TextDim, Center, new Vec2(ControlsPageLayout.PadX, ControlsPageLayout.HeaderY), new Vec2(ControlsPageLayout.PadWidth, 50f));

        var slots = new Text[KeyBindings.Actions.Length * KeyBindings.SlotsPerAction];
        foreach (var action in KeyBindings.Actions)
        {
            // The row comes from the action's number, not its place in the loop: number 2 sits at
            // 270 - 2 * 140 = -10.
            var y = ControlsPageLayout.FirstRowY - (int)action * ControlsPageLayout.RowStep;
            UiKit.Label(engine, card, action + "Label", NameOf(action), 46f, ScreensPalette.Text, Center, new Vec2(ControlsPageLayout.LabelX, y), new Vec2(ControlsPageLayout.LabelWidth, 100f), TextAnchor.MiddleLeft);
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                // The controller undoes this by division and remainder: with two slots, action 3
                // and slot 1 give 7, and 7 / 2 = 3, 7 % 2 = 1. Declared inside the loop, so each
                // button's lambda keeps its own index.
                var index = (int)action * KeyBindings.SlotsPerAction + slot;
                var button = UiKit.TextButton(engine, card, ControlsPageLayout.SlotName(action, slot), "", ScreensPalette.Quiet, Center, new Vec2(ControlsPageLayout.SlotX[slot], y), ControlsPageLayout.SlotSize, () => page.SlotBtn(index), fontSize: 40f);
                // The caption stays empty until ShowKeys writes the key's name into this label.
                var label = button.gameObject.GetComponentInChildren<Text>()!;
                label.color = ScreensPalette.Text;
                slots[index] = label;
            }
            UiKit.Label(engine, card, action + "Pad", PadNames[(int)action], 32f, ScreensPalette.TextDim, Center, new Vec2(ControlsPageLayout.PadX, y), new Vec2(ControlsPageLayout.PadWidth, 100f));
        }

        page.message = UiKit.Label(engine, card, "Message", "", 36f, ScreensPalette.Yellow, Center, new Vec2(0f, ControlsPageLayout.MessageY), new Vec2(900f, 130f));
        UiKit.TextButton(engine, card, "ResetButton", "RESET", ScreensPalette.Violet, Center, new Vec2(0f, ControlsPageLayout.ResetY), new Vec2(440f, 130f), page.ResetBtn, fontSize: 56f);
        // ShowKeys writes to every entry without a null check, so the array must be full before
        // the page opens.
        page.slotLabels = slots;
        page.page = root;
        // Open and CloseBtn switch this same root on and off.
        root.SetActive(false);
        return page;
    }
}
