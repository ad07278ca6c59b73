using Tarnix;

/// <summary>
/// A message over the whole game for a few seconds, such as the store saying it recovered: a dark band
/// along the top of the view with the message wrapped inside it. It survives scene loads, takes no taps,
/// and shows the store's own message by itself whenever the store reports a new one. When the store has
/// restored its last good copy, the band also offers OK and START FRESH and stays until one is pressed:
/// the player's progress is theirs to give up, never the notice's.
/// </summary>
public sealed class NoticeView : Component
{
    public const float ShowSeconds = 6f;

    /// <summary>Above every screen's canvas.</summary>
    public const int CanvasSortingOrder = 30000;

    /// <summary>The text's line height is this part of the view's height, in whole pixels, at least <see cref="SmallestLinePixels"/>.</summary>
    public const float LinesPerViewHeight = 48f;

    public const float SmallestLinePixels = 10f;

    public const string KeepLabel = "OK";
    public const string StartFreshLabel = "START FRESH";

    /// <summary>The buttons' size and gaps in line heights: they sit in a row under the message, inside the band.</summary>
    public const float ButtonLines = 2f;

    public const float KeepButtonLines = 5f;
    public const float StartFreshButtonLines = 9f;

    public static readonly ColorRGBA BandColor = new(0f, 0f, 0f, 0.75f);

    private Canvas canvas = null!;
    private Text label = null!;
    private RectTransform choice = null!;
    private RectTransform keepButton = null!;
    private RectTransform startFreshButton = null!;
    private Text keepText = null!;
    private Text startFreshText = null!;
    private string? lastStoreMessage;
    private float shownUntil = -1f;
    private int fittedWidth;
    private int fittedHeight;
    private float lineUnits;
    private bool offeringChoice;
    private int choiceLines = -1;

    /// <summary>Whether a message is up.</summary>
    public bool isShowing => label.gameObject.activeSelf;

    /// <summary>The message shown, or empty.</summary>
    public string text => isShowing ? label.text : "";

    /// <summary>Whether OK and START FRESH are up under the message.</summary>
    public bool isOfferingChoice => choice.gameObject.activeSelf;

    /// <summary>Makes the notice view of this engine; it shows nothing until there is a message.</summary>
    public static NoticeView Create(Engine engine)
    {
        var root = engine.CreateObject("Notice");
        root.DontDestroyOnLoad();
        var canvas = root.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        var line = engine.CreateObject("NoticeText", root);
        RectTransform.Of(line).Set(new Vec2(0f, 1f), new Vec2(1f, 1f), new Vec2(0.5f, 1f), Vec2.zero, Vec2.zero);
        var label = line.AddComponent(new Text
        {
            alignment = TextAnchor.UpperLeft,
            color = ColorRGBA.white,
            backdropColor = BandColor,
        });
        line.SetActive(false);
        var view = root.AddComponent<NoticeView>();
        view.canvas = canvas;
        view.label = label;

        // The band goes on under the message, behind the buttons; only the buttons take taps.
        var choice = engine.CreateObject("NoticeChoice", root);
        view.choice = RectTransform.Of(choice).Set(new Vec2(0f, 1f), new Vec2(1f, 1f), new Vec2(0.5f, 1f), Vec2.zero, Vec2.zero);
        UiKit.Panel(choice, BandColor, ImageShape.Rectangle);
        (view.keepButton, view.keepText) = ChoiceButton(engine, choice, "KeepButton", KeepLabel, ScreensPalette.Cyan, ScreensPalette.Ink, view.Keep);
        (view.startFreshButton, view.startFreshText) = ChoiceButton(engine, choice, "StartFreshButton", StartFreshLabel, ScreensPalette.Quiet, ScreensPalette.Text, view.StartFresh);
        choice.SetActive(false);
        return view;
    }

    /// <summary>Shows a message for <see cref="ShowSeconds"/> from the first frame it is drawn in, in place of any before it.</summary>
    public void Show(string message)
    {
        Put(message);
        OfferChoice(false);
    }

    /// <summary>Shows a message below the one up, if any, so a message that arrives late does not hide an earlier one.</summary>
    public void ShowAlso(string message) => Put(isShowing ? label.text + "\n" + message : message);

    /// <summary>The player keeps what the store restored.</summary>
    public void Keep()
    {
        PlayClick();
        OfferChoice(false);
        label.gameObject.SetActive(false);
    }

    /// <summary>
    /// The player gives up what the store restored: the store sets its copy aside and forgets everything, the
    /// long-lived diamond counter and sound switches read the fresh store as at a first start, and a screen
    /// showing the player's progress gives way to the home screen, shown from the fresh store. The store's own
    /// message saying where the copy went follows by itself.
    /// </summary>
    public void StartFresh()
    {
        PlayClick();
        OfferChoice(false);
        label.gameObject.SetActive(false);
        engine.Store.StartFresh();
        if (ServicesManager.RegisteredFor(engine) is { soundManager: { } sound })
        {
            sound.ApplySwitches();
        }
        if (ViewManager.RegisteredFor(engine) is { } views)
        {
            views.diamondCounterManager?.SetDiamondText();
            if (ShowsProgress(engine.Scenes.activeSceneName))
            {
                views.LoadSceneDirectly(SceneNames.Home, 0f);
            }
        }
    }

    protected override void Update()
    {
        // The store has logged it already; the player needs to see it too, once per message.
        if (engine.Store.RecoveryMessage is { } message && !ReferenceEquals(message, lastStoreMessage))
        {
            lastStoreMessage = message;
            Show(message);
            OfferChoice(engine.Store.RestoredFromCopy);
        }
        if (!isShowing)
        {
            return;
        }
        FitToView();
        if (offeringChoice)
        {
            // Up until the player answers; placed once the message has been broken into lines.
            PlaceChoice();
            return;
        }
        var now = Time.unscaledTime;
        if (shownUntil < 0f)
        {
            shownUntil = now + ShowSeconds;
        }
        if (now >= shownUntil)
        {
            label.gameObject.SetActive(false);
        }
    }

    private static (RectTransform rect, Text text) ChoiceButton(Engine engine, GameObject row, string name, string text, ColorRGBA face, ColorRGBA ink, Action onClick)
    {
        var rect = UiKit.Rect(engine, row, name, new Vec2(0f, 1f), new Vec2(0f, 1f), Vec2.zero, Vec2.zero);
        UiKit.Button(rect, face, onClick);
        var label = UiKit.Label(UiKit.Fill(engine, rect.gameObject, "Label").gameObject, text, 1f, ink);
        return (rect, label);
    }

    private static bool ShowsProgress(string scene) =>
        scene is SceneNames.Home or SceneNames.LevelSelection or SceneNames.LevelManager or SceneNames.Ingame or SceneNames.Character;

    private void Put(string message)
    {
        label.text = message;
        label.gameObject.SetActive(true);
        shownUntil = -1f;
        FitToView();
    }

    private void OfferChoice(bool offer)
    {
        offeringChoice = offer;
        choiceLines = -1;
        // Shown once placed under the message's lines, which are known when the message has been drawn.
        choice.gameObject.SetActive(false);
    }

    private void PlaceChoice()
    {
        var lines = label.lineCount;
        if (lines == 0 || lines == choiceLines)
        {
            return;
        }
        choiceLines = lines;
        var line = lineUnits;
        // The message's band ends half a line below its last line; the row carries on from there.
        choice.anchoredPosition = new Vec2(0f, -(lines + 1f) * line);
        choice.sizeDelta = new Vec2(0f, (ButtonLines + 0.5f) * line);
        keepButton.anchoredPosition = new Vec2(line, 0f);
        keepButton.sizeDelta = new Vec2(KeepButtonLines * line, ButtonLines * line);
        startFreshButton.anchoredPosition = new Vec2((2f + KeepButtonLines) * line, 0f);
        startFreshButton.sizeDelta = new Vec2(StartFreshButtonLines * line, ButtonLines * line);
        keepText.fontSize = line;
        startFreshText.fontSize = line;
        choice.gameObject.SetActive(true);
    }

    private void PlayClick()
    {
        if (ViewManager.RegisteredFor(engine) is { } views)
        {
            views.PlayClickButtonSound();
        }
    }

    /// <summary>Keeps the text a fixed part of the view's height in pixels, with a margin of one line height.</summary>
    private void FitToView()
    {
        var screen = engine.Screen;
        if (screen.width == fittedWidth && screen.height == fittedHeight)
        {
            return;
        }
        fittedWidth = screen.width;
        fittedHeight = screen.height;
        var linePixels = MathF.Max(SmallestLinePixels, MathF.Round(screen.height / LinesPerViewHeight));
        var line = linePixels / canvas.scaleFactor;
        lineUnits = line;
        label.fontSize = line;
        label.backdropPadding = new Vec2(line, line * 0.5f);
        var rect = label.rectTransform;
        rect.anchoredPosition = new Vec2(0f, -line * 0.5f);
        rect.sizeDelta = new Vec2(-2f * line, line);
        // A new size breaks the message anew, and the row follows it.
        choiceLines = -1;
    }
}
