/*
 * Builds the community levels screen in code and hands back its controller, still hidden. The
 * controller is created first, since the buttons call its methods, and its fields are then filled
 * with the widgets it changes later. Sizes and tile positions come from OnlineLayout, while the
 * number of tiles comes from the board's page size. No level data is read here: the controller's
 * ShowPage writes the tile texts, colours the tabs and decides which tiles and arrows are visible.
 */
using static OnlineLayout;

/// <summary>
/// The community levels screen on the home canvas: tabs for the four orders, a search field, a code field, a page
/// of tiles with the page's arrows, a status line and a spinner while the board has not answered.
/// </summary>
public static class OnlineContent
{
    private static readonly Vec2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// Alpha is forced to 1 so that nothing behind the card shows through.
    /// </summary>
    private static readonly ColorRGBA CardColor = ScreensPalette.Card with { a = 1f };
    // The hardest first: "DIFFICULTY" does not fit a tab at a readable size.
    private static readonly string[] TabNames = ["NEW", "POPULAR", "TOP", "HARDEST"];

    public static OnlineViewController Build(Engine engine, GameObject parent, HomeViewController home)
    {
        var root = UiKit.Backdrop(engine, parent, "OnlineView");
        // The home view is passed in because CloseBtn tells it when this screen closes.
        var view = root.AddComponent(new OnlineViewController { homeView = home });
        var card = UiKit.Card(engine, root, new Vec2(CardWidth, CardHeight), CardColor, 0.06f).gameObject;
        UiKit.Label(engine, card, "Title", "ONLINE", 84f, ScreensPalette.Text, Center, new Vec2(0f, 810f), new Vec2(700f, 110f));
        view.closeButton = UiKit.RoundButton(engine, card, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Red, new Vec2(1f, 1f), new Vec2(-80f, -80f), 110f, view.CloseBtn);
        view.closeButton.gameObject.AddComponent<BackKeyHandler>();

        // Tab order has to match CommunityBoard.Sorts: a tab's index becomes the controller's
        // sort, which picks the order asked of the board and the tab that is lit.
        view.tabs = new Button[TabNames.Length];
        for (var i = 0; i < TabNames.Length; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy every tab would
            // pass the final value, 4, when pressed.
            var tab = i;
            // Centres run -345, -115, 115 and 345, so tabs 220 wide stand 10 apart.
            view.tabs[i] = UiKit.TextButton(engine, card, TabNames[i] + "Tab", TabNames[i], ScreensPalette.Quiet, Center, new Vec2(-345f + (230f * i), 680f), new Vec2(220f, 100f), () => view.TabBtn(tab), fontSize: 34f);
        }
        view.searchField = Field(engine, card, "SearchInput", "TITLE OR AUTHOR", new Vec2(-150f, 555f), SearchLimit);
        UiKit.TextButton(engine, card, "SearchButton", "SEARCH", ScreensPalette.Cyan, Center, new Vec2(330f, 555f), new Vec2(260f, 110f), view.SearchBtn, fontSize: 40f);
        view.codeField = Field(engine, card, "CodeInput", "LEVEL CODE", new Vec2(-150f, 425f), CodeLimit);
        UiKit.TextButton(engine, card, "CodeButton", "ENTER CODE", ScreensPalette.Green, Center, new Vec2(330f, 425f), new Vec2(260f, 110f), view.CodeBtn, fontSize: 36f);
        view.statusTxt = UiKit.Label(engine, card, "Status", "", 34f, ScreensPalette.Yellow, Center, new Vec2(0f, 335f), new Vec2(920f, 60f));

        // One tile for each level a page can hold. The same tiles serve every page, and ShowPage
        // hides those beyond the page's count.
        view.tiles = new OnlineTile[CommunityBoard.PageSize];
        for (var i = 0; i < view.tiles.Length; i++)
        {
            view.tiles[i] = Tile(engine, card, view, i);
        }
        // ShowPage hides this arrow on the first page, and the next one whenever the page is not
        // full.
        view.previousBtn = UiKit.TextButton(engine, card, "PreviousButton", "<", ScreensPalette.Violet, Center, new Vec2(-300f, -790f), new Vec2(200f, 110f), view.PreviousBtn);
        view.pageTxt = UiKit.Label(engine, card, "Page", "", 40f, ScreensPalette.TextDim, Center, new Vec2(0f, -790f), new Vec2(360f, 80f));
        view.nextBtn = UiKit.TextButton(engine, card, "NextButton", ">", ScreensPalette.Violet, Center, new Vec2(300f, -790f), new Vec2(200f, 110f), view.NextBtn);
        // Shared by page loading and level opening, which both switch it on while they wait for
        // the board.
        view.waitingIndicator = LeaderboardContent.BuildSpinner(engine, card, "OnlineWaiting", new Vec2(0f, -200f));
        // Hidden only once everything is wired, so the caller decides when the screen appears.
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes a one-line input: a box that blocks taps, the typed text inset by 30 on both sides,
    /// and a hint in the same place. The limit caps the characters typed.
    /// </summary>
    private static InputField Field(Engine engine, GameObject card, string name, string hintText, Vec2 position, int limit)
    {
        var box = UiKit.Rect(engine, card, name, Center, Center, position, new Vec2(620f, 110f));
        UiKit.Panel(box.gameObject, ScreensPalette.Quiet, roundness: 0.4f, blocksTaps: true);
        var typed = UiKit.Fill(engine, box.gameObject, "Text");
        typed.offsetMin = new Vec2(30f, 0f);
        typed.offsetMax = new Vec2(-30f, 0f);
        var label = UiKit.Label(typed.gameObject, "", 44f, ScreensPalette.Text, TextAnchor.MiddleLeft);
        label.wordWrap = false;
        var hintRect = UiKit.Fill(engine, box.gameObject, "Placeholder");
        hintRect.offsetMin = new Vec2(30f, 0f);
        var hint = UiKit.Label(hintRect.gameObject, hintText, 38f, ScreensPalette.TextDim, TextAnchor.MiddleLeft);
        var field = box.gameObject.AddComponent(new InputField { characterLimit = limit });
        field.textComponent = label;
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// The index is a position on the current page, not a level: TileBtn looks up the level at
    /// press time and ignores an index past the page's end.
    /// </summary>
    private static OnlineTile Tile(Engine engine, GameObject card, OnlineViewController view, int index)
    {
        // Tiles go down from FirstTileY: index 2 is centred at 250 - 240 = 10. A step of 120 with
        // a height of 108 leaves 12 between tiles.
        var rect = UiKit.Rect(engine, card, "Tile" + index, Center, Center, new Vec2(0f, FirstTileY - (TileStep * index)), new Vec2(TileWidth, TileHeight));
        UiKit.Button(rect, ScreensPalette.Quiet, () => view.TileBtn(index));
        var tile = rect.gameObject.AddComponent<OnlineTile>();
        tile.titleTxt = Line(engine, rect.gameObject, "TitleLine", 22f, 44f, ScreensPalette.Text, TextAnchor.MiddleLeft);
        // Shares the title's height and full width, aligned right where the title is aligned left,
        // so the two read as one row.
        tile.recordTxt = Line(engine, rect.gameObject, "RecordLine", 22f, 34f, ScreensPalette.Yellow, TextAnchor.MiddleRight);
        tile.aboutTxt = Line(engine, rect.gameObject, "AboutLine", -26f, 30f, ScreensPalette.TextDim, TextAnchor.MiddleLeft);
        // Stays hidden until ShowPage has a level to put in it.
        rect.gameObject.SetActive(false);
        return tile;
    }

    private static Text Line(Engine engine, GameObject tile, string name, float y, float size, ColorRGBA color, TextAnchor alignment)
    {
        // The width is 920 - 60 = 860, which centred leaves a margin of 30 on either side of the
        // tile.
        var text = UiKit.Label(engine, tile, name, "", size, color, Center, new Vec2(0f, y), new Vec2(TileWidth - 60f, 52f), alignment);
        text.wordWrap = false;
        return text;
    }
}
