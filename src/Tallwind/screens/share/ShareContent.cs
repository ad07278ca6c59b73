/// <summary>The share panel, on its own canvas over the screens and under the ads; it is the share sheet unless the host brings one.</summary>
public static class ShareContent
{
    /// <summary>
    /// A canvas that must cover the share panel needs a higher order than this, and one it must
    /// cover a lower one.
    /// </summary>
    public const int CanvasSortingOrder = 500;

    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The parts come first, then the controller that is given them, then the buttons that call it.
    /// The controller sits on the canvas object rather than the panel, so hiding the panel does not
    /// deactivate it.
    /// </summary>
    public static SharePanelViewController Build(Engine engine, GameObject parent)
    {
        var canvasObject = engine.CreateObject("ShareCanvas", parent);
        canvasObject.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        var panel = UiKit.Backdrop(engine, canvasObject, "SharePanel");
        var card = UiKit.Card(engine, panel, new Vec2(960f, 1640f), ScreensPalette.Card, 0.08f).gameObject;

        UiKit.Label(engine, card, "Title", "SHARE", 80f, ScreensPalette.Text, new Vec2(0.5f, 0.95f), Vec2.zero, new Vec2(900f, 110f));
        var frame = UiKit.Rect(engine, card, "Preview", new Vec2(0.5f, 0.66f), Center, Vec2.zero, new Vec2(500f, 800f));
        UiKit.Panel(frame.gameObject, ScreensPalette.Quiet, roundness: 0.05f);
        // ShareAsync gives the picture a sprite of the screenshot's proportions, and
        // preserveAspect keeps them in the 500 by 800 frame: a 1600 by 800 shot is drawn 500 by
        // 250.
        var preview = UiKit.Fill(engine, frame.gameObject, "Picture").gameObject.AddComponent(new Image { preserveAspect = true });
        // Shares the frame with the picture; ShareAsync shows one and hides the other.
        var none = UiKit.Label(engine, frame.gameObject, "NoPicture", "NO PICTURE YET", 44f, ScreensPalette.TextDim, Center, Vec2.zero, new Vec2(480f, 80f));

        var subject = UiKit.Label(engine, card, "Subject", "", 48f, ScreensPalette.Yellow, new Vec2(0.5f, 0.38f), Vec2.zero, new Vec2(900f, 70f));
        var message = UiKit.Label(engine, card, "Message", "", 34f, ScreensPalette.Text, new Vec2(0.5f, 0.32f), Vec2.zero, new Vec2(900f, 100f));
        var status = UiKit.Label(engine, card, "Status", "", 36f, ScreensPalette.Green, new Vec2(0.5f, 0.265f), Vec2.zero, new Vec2(900f, 60f));

        var view = canvasObject.AddComponent(new SharePanelViewController
        {
            panel = panel,
            previewImage = preview,
            noPictureNote = none.gameObject,
            subjectText = subject,
            messageText = message,
            statusText = status,
            doneColor = ScreensPalette.Green,
            failedColor = ScreensPalette.Red,
        });
        // The four buttons form two rows of two: centres 450 apart and widths of 420 leave a gap
        // of 30.
        UiKit.TextButton(engine, card, "CopyTextButton", "COPY TEXT", ScreensPalette.Cyan, new Vec2(0.5f, 0.2f), new Vec2(-225f, 0f), new Vec2(420f, 120f), view.CopyTextBtn, null, 46f);
        UiKit.TextButton(engine, card, "OpenFolderButton", "OPEN FOLDER", ScreensPalette.Violet, new Vec2(0.5f, 0.2f), new Vec2(225f, 0f), new Vec2(420f, 120f), view.OpenFolderBtn, null, 46f);
        UiKit.TextButton(engine, card, "PostButton", "POST", ScreensPalette.Green, new Vec2(0.5f, 0.115f), new Vec2(-225f, 0f), new Vec2(420f, 120f), view.PostBtn, Icons.Share(ColorRGBA.white), 50f);
        // Esc closes through CloseBtn as a tap does, so the task ShareAsync returned is completed
        // either way.
        UiKit.TextButton(engine, card, "CloseButton", "CLOSE", ScreensPalette.Orange, new Vec2(0.5f, 0.115f), new Vec2(225f, 0f), new Vec2(420f, 120f), view.CloseBtn, null, 50f)
            .gameObject.AddComponent<BackKeyHandler>();
        panel.SetActive(false);
        // Takes the place of the empty sheet only, so one brought by the host stays. The view is
        // returned in both cases.
        if (engine.Services.ShareSheet is NoShareSheet)
        {
            engine.Services.ShareSheet = view;
        }
        return view;
    }
}
