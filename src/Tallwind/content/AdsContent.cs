/// <summary>
/// The ad view over every other canvas, and our own house ads drawn in the game's style: a character,
/// the shop's power-ups and a stretch of course. The ads take turns.
/// </summary>
public static class AdsContent
{
    /// <summary>
    /// The ad canvas must keep the highest sorting order in use, or another canvas would draw over
    /// the ad.
    /// </summary>
    public const int CanvasSortingOrder = 1000;

    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Builds the widgets first, then the view that is given references to them, and leaves the
    /// panel hidden. The view sits on the canvas object rather than on the panel, so hiding the
    /// panel does not switch off the object the view lives on.
    /// </summary>
    public static AdViewController Build(Engine engine, GameObject parent)
    {
        var canvasObject = engine.CreateObject("AdCanvas", parent);
        canvasObject.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        var panel = UiKit.Fill(engine, canvasObject, "AdPanel").gameObject;
        // The cover takes the taps that land on it, so the screen underneath cannot be played or
        // pressed through an ad.
        UiKit.Panel(panel, ScreensPalette.Cover, ImageShape.Rectangle, blocksTaps: true);

        var title = UiKit.Label(engine, panel, "Title", "AD", 60f, ScreensPalette.TextDim, new Vec2(0.5f, 0.95f), Vec2.zero, new Vec2(700f, 90f));
        var dial = UiKit.Rect(engine, panel, "Countdown", new Vec2(0.88f, 0.95f), Center, Vec2.zero, new Vec2(120f, 120f));
        UiKit.Panel(dial.gameObject, ScreensPalette.Quiet, ImageShape.Circle);
        // The "5" is only the label's starting text; the label goes to the view as countdownText.
        var count = UiKit.Label(UiKit.Fill(engine, dial.gameObject, "Seconds").gameObject, "5", 60f, ScreensPalette.Text);
        // The button and the view need each other: the view takes the button in its initializer,
        // so the button is made with an empty action and gets its real one through AddListener
        // once the view exists.
        var close = UiKit.RoundButton(engine, panel, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Quiet, new Vec2(0.12f, 0.95f), Vec2.zero, 130f, () => { });

        // The cards fill this area, so its 1000 by 1400 is the space their contents are laid out
        // in: the 1000-wide stripe spans it, and 940-wide labels leave 30 at each side.
        var area = UiKit.Rect(engine, panel, "HouseAds", Center, Center, new Vec2(0f, 40f), new Vec2(1000f, 1400f)).gameObject;
        // Card hides each of the three as it is made, so none shows until it is activated.
        GameObject[] ads = [CharacterAd(engine, area), ShopAd(engine, area), CourseAd(engine, area)];

        var hint = UiKit.Label(engine, panel, "RewardHint", "WATCH TO THE END FOR YOUR REWARD", 40f, ScreensPalette.Yellow, new Vec2(0.5f, 0.06f), Vec2.zero, new Vec2(1040f, 70f));
        var view = canvasObject.AddComponent(new AdViewController
        {
            adPanel = panel,
            houseAds = ads,
            titleText = title,
            countdownText = count,
            rewardHint = hint.gameObject,
            closeButton = close,
        });
        close.onClick.AddListener(view.CloseAdBtn);
        close.gameObject.AddComponent<BackKeyHandler>();
        panel.SetActive(false);
        return view;
    }

    /// <summary>
    /// The halo and the character share the centre (0, 60), so moving one means moving the other;
    /// at 560 against 420 the halo shows 70 beyond the picture's box on each side. The character
    /// count in the text is a literal and does not follow the Characters class.
    /// </summary>
    private static GameObject CharacterAd(Engine engine, GameObject parent)
    {
        var ad = Card(engine, parent, "CharacterAd", ScreensPalette.Violet);
        UiKit.Label(engine, ad, "Headline", "MEET THE CREW", 100f, ScreensPalette.Text, new Vec2(0.5f, 0.86f), Vec2.zero, new Vec2(940f, 140f));
        var halo = UiKit.Rect(engine, ad, "Halo", Center, Center, new Vec2(0f, 60f), new Vec2(560f, 560f));
        UiKit.Panel(halo.gameObject, new ColorRGBA(1f, 1f, 1f, 0.10f), ImageShape.Circle);
        UiKit.Picture(engine, ad, "Character", Characters.DefaultLook(), new Vec2(0f, 60f), new Vec2(420f, 420f));
        UiKit.Label(engine, ad, "Line", "8 CHARACTERS TO COLLECT", 56f, ScreensPalette.Yellow, new Vec2(0.5f, 0.2f), Vec2.zero, new Vec2(940f, 90f));
        UiKit.Label(engine, ad, "Action", "FIND THEM ALL IN TALLWIND", 44f, ScreensPalette.TextDim, new Vec2(0.5f, 0.11f), Vec2.zero, new Vec2(940f, 70f));
        return ad;
    }

    /// <summary>
    /// The discs are 240 wide with centres 300 apart, which leaves gaps of 60, and the row runs
    /// from -420 to 420 inside the 1000-wide card. The label below names them in the same
    /// left-to-right order, so reorder both together.
    /// </summary>
    private static GameObject ShopAd(Engine engine, GameObject parent)
    {
        var ad = Card(engine, parent, "ShopAd", ScreensPalette.Green);
        UiKit.Label(engine, ad, "Headline", "POWER UP!", 120f, ScreensPalette.Text, new Vec2(0.5f, 0.86f), Vec2.zero, new Vec2(940f, 160f));
        PowerUp(engine, ad, "Shield", Icons.Shield(ColorRGBA.white), ScreensPalette.Green, -300f);
        PowerUp(engine, ad, "Brake", Icons.Brake(ColorRGBA.white), ScreensPalette.Cyan, 0f);
        PowerUp(engine, ad, "Blast", Icons.Blast(ColorRGBA.white), ScreensPalette.Orange, 300f);
        UiKit.Label(engine, ad, "Line", "SHIELD  BRAKE  BLAST", 60f, ScreensPalette.Yellow, new Vec2(0.5f, 0.3f), Vec2.zero, new Vec2(940f, 90f));
        UiKit.Label(engine, ad, "Action", "IN THE SHOP FOR DIAMONDS", 44f, ScreensPalette.TextDim, new Vec2(0.5f, 0.11f), Vec2.zero, new Vec2(940f, 70f));
        return ad;
    }

    /// <summary>
    /// A still picture made of interface elements, with no physics behind it. Positions are offsets
    /// from the card's centre, chosen together: the first gem, at y 260, hangs above the bar at y
    /// 60, the second, at y 60, above the bar at y -140, and the character stands below the lowest
    /// bar.
    /// </summary>
    private static GameObject CourseAd(Engine engine, GameObject parent)
    {
        var ad = Card(engine, parent, "CourseAd", ScreensPalette.Cyan);
        UiKit.Label(engine, ad, "Headline", "HOW HIGH", 110f, ScreensPalette.Text, new Vec2(0.5f, 0.88f), Vec2.zero, new Vec2(940f, 140f));
        UiKit.Label(engine, ad, "Headline2", "CAN YOU CLIMB?", 90f, ScreensPalette.Text, new Vec2(0.5f, 0.79f), Vec2.zero, new Vec2(940f, 120f));
        Bar(engine, ad, new Vec2(-180f, 250f), new Vec2(420f, 60f), 12f, GameplayPalette.Crimson);
        Bar(engine, ad, new Vec2(200f, 60f), new Vec2(360f, 60f), -8f, GameplayPalette.Tangerine);
        Bar(engine, ad, new Vec2(-120f, -140f), new Vec2(300f, 60f), 0f, GameplayPalette.Violet);
        UiKit.Picture(engine, ad, "Gem", GameplaySprites.Gem(), new Vec2(180f, 260f), new Vec2(90f, 90f));
        UiKit.Picture(engine, ad, "Gem2", GameplaySprites.Gem(), new Vec2(-220f, 60f), new Vec2(90f, 90f));
        UiKit.Picture(engine, ad, "Character", Characters.DefaultLook(), new Vec2(120f, -300f), new Vec2(160f, 160f));
        UiKit.Label(engine, ad, "Action", "TAP TO JUMP, COLLECT EVERY GEM", 44f, ScreensPalette.TextDim, new Vec2(0.5f, 0.09f), Vec2.zero, new Vec2(940f, 70f));
        return ad;
    }

    /// <summary>
    /// Makes the background shared by the ads and returns it for the caller to fill. It is already
    /// inactive when returned, so contents are added to a hidden card.
    /// </summary>
    private static GameObject Card(Engine engine, GameObject parent, string name, ColorRGBA accent)
    {
        var card = UiKit.Fill(engine, parent, name).gameObject;
        UiKit.Panel(card, ScreensPalette.Card, roundness: 0.08f);
        // Anchor and pivot are both the middle of the top edge, so the stripe hangs down 24 from
        // the top of the card whatever the card's height.
        var stripe = UiKit.Rect(engine, card, "Stripe", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), Vec2.zero, new Vec2(1000f, 24f));
        UiKit.Panel(stripe.gameObject, accent, ImageShape.Rectangle);
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Only x varies, which keeps the discs in one row at y 60. The icon is a child of its disc and
    /// centred on it, so the two move together; callers pass it in white and it is coloured Ink
    /// here.
    /// </summary>
    private static void PowerUp(Engine engine, GameObject parent, string name, Sprite icon, ColorRGBA color, float x)
    {
        var disc = UiKit.Rect(engine, parent, name, Center, Center, new Vec2(x, 60f), new Vec2(240f, 240f));
        UiKit.Panel(disc.gameObject, color, ImageShape.Circle);
        UiKit.Picture(engine, disc.gameObject, "Icon", icon, Vec2.zero, new Vec2(130f, 130f), ScreensPalette.Ink);
    }

    /// <summary>
    /// The size is the bar's own length and height before it is turned; the angle, in degrees, then
    /// turns it about its centre, so a tilted bar keeps its position but covers a taller stretch of
    /// the card.
    /// </summary>
    private static void Bar(Engine engine, GameObject parent, Vec2 position, Vec2 size, float angle, ColorRGBA color)
    {
        var bar = UiKit.Rect(engine, parent, "Obstacle", Center, Center, position, size);
        bar.transform.localEulerAngles = new Vec3(0f, 0f, angle);
        UiKit.Panel(bar.gameObject, color, roundness: 0.5f);
    }
}
