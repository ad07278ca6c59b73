/// <summary>
/// A message over the whole game for a few seconds, such as the store saying it recovered: a dark band
/// along the top of the view with the message wrapped inside it. It survives scene loads, takes no taps,
/// and shows the store's own message by itself whenever the store reports a new one.
/// </summary>
public sealed class NoticeView : Component
{
    public const float ShowSeconds = 6f;

    /// <summary>Above every screen's canvas.</summary>
    public const int CanvasSortingOrder = 30000;

    /// <summary>The text's line height is this part of the view's height, in whole pixels, at least <see cref="SmallestLinePixels"/>.</summary>
    public const float LinesPerViewHeight = 48f;

    public const float SmallestLinePixels = 10f;

    public static readonly ColorRGBA BandColor = new(0f, 0f, 0f, 0.75f);

    private Canvas canvas = null!;
    private Text label = null!;
    private string? lastStoreMessage;
    private float shownUntil = -1f;
    private int fittedWidth;
    private int fittedHeight;

    /// <summary>Whether a message is up.</summary>
    public bool isShowing => label.gameObject.activeSelf;

    /// <summary>The message shown, or empty.</summary>
    public string text => isShowing ? label.text : "";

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
        return view;
    }

    /// <summary>Shows a message for <see cref="ShowSeconds"/> from the first frame it is drawn in, in place of any before it.</summary>
    public void Show(string message)
    {
        label.text = message;
        label.gameObject.SetActive(true);
        shownUntil = -1f;
        FitToView();
    }

    /// <summary>Shows a message below the one up, if any, so a message that arrives late does not hide an earlier one.</summary>
    public void ShowAlso(string message) => Show(isShowing ? label.text + "\n" + message : message);

    protected override void Update()
    {
        // The store has logged it already; the player needs to see it too, once per message.
        if (engine.Store.RecoveryMessage is { } message && !ReferenceEquals(message, lastStoreMessage))
        {
            lastStoreMessage = message;
            Show(message);
        }
        if (!isShowing)
        {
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
            return;
        }
        FitToView();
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
        label.fontSize = line;
        label.backdropPadding = new Vec2(line, line * 0.5f);
        var rect = label.rectTransform;
        rect.anchoredPosition = new Vec2(0f, -line * 0.5f);
        rect.sizeDelta = new Vec2(-2f * line, line);
    }
}
