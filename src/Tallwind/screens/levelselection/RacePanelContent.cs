/*
 * Builds the race choice as a tree of objects and leaves it inactive, so the controller's Open has
 * to fill in the texts and show it. The controller goes onto the backdrop before the card's
 * contents exist, because each label is then stored in its fields and each button is wired to its
 * methods. The three choices share one helper that hands back the button's label, not the button,
 * since the controller writes its refusals there.
 */
using Tarnix;

/// <summary>The race choice a level's race button opens, on any screen's canvas: the level selection's tiles, a community level's end strip.</summary>
public static class RacePanelContent
{
    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>The race choice over the whole screen: the level's times, two races, watching the record, and close.</summary>
    public static RacePanelController Build(Engine engine, GameObject canvas, LEVEL_M_TEST? selection = null)
    {
        var root = UiKit.Backdrop(engine, canvas, "RacePanel");
        // Without a selection, opening by level number still shows the panel, but its races and
        // watching do nothing; such screens need the Open that takes callbacks.
        var panel = root.AddComponent(new RacePanelController { selection = selection });
        var card = UiKit.Card(engine, root, new Vec2(900f, 1040f), ScreensPalette.Card, 0.1f).gameObject;
        panel.titleTxt = UiKit.Label(engine, card, "Title", "", 90f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -100f), new Vec2(800f, 120f));
        panel.bestTxt = UiKit.Label(engine, card, "Best", "", 48f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -205f), new Vec2(820f, 64f));
        panel.recordTxt = UiKit.Label(engine, card, "Record", "", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 1f), new Vec2(0f, -275f), new Vec2(840f, 60f));
        // Steps of 160 between buttons 130 high leave gaps of 30.
        panel.raceBestTxt = ChoiceButton(engine, card, "RaceBestButton", -400f, ScreensPalette.Cyan, panel.RaceBest);
        panel.raceRecordTxt = ChoiceButton(engine, card, "RaceRecordButton", -560f, ScreensPalette.Yellow, panel.RaceRecord);
        panel.watchRecordTxt = ChoiceButton(engine, card, "WatchRecordButton", -720f, ScreensPalette.Green, panel.WatchRecord);
        panel.closeButton = UiKit.RoundButton(engine, card, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Violet, new Vec2(0.5f, 0f), new Vec2(0f, 110f), 140f, panel.Close);
        panel.closeButton.gameObject.AddComponent<BackKeyHandler>();
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The label starts empty; Open writes its caption anew each time, which also clears an earlier
    /// refusal.
    /// </summary>
    private static Text ChoiceButton(Engine engine, GameObject card, string name, float y, ColorRGBA color, Action onClick) =>
        UiKit.TextButton(engine, card, name, "", color, new Vec2(0.5f, 1f), new Vec2(0f, y), new Vec2(700f, 130f), onClick, fontSize: 48f).gameObject.GetComponentInChildren<Text>()!;
}
