using System.Collections;
using System.Globalization;
using System.Text;
using Tarnix;

/// <summary>
/// The community levels screen: a page of the board's levels in the chosen order (or matching a search), loaded
/// while frames go on; a tile or a typed code downloads its level, keeps it and plays it as a trial. Offline, or
/// with the board away, it says so and lists the levels already downloaded instead.
/// </summary>
public sealed class OnlineViewController : ViewController
{
    public const string BoardAway = "THE BOARD IS AWAY: YOUR DOWNLOADED LEVELS";
    public const string NothingDownloaded = "THE BOARD IS AWAY AND NOTHING IS DOWNLOADED YET";
    public const string NoLevels = "NO LEVELS HERE YET";
    public const string BadCode = "A CODE IS LETTERS AND DIGITS";

    public HomeViewController? homeView;
    public Button[] tabs = [];
    public InputField? searchField;
    public InputField? codeField;
    public Text? statusTxt;
    public Text? pageTxt;
    public Button? closeButton;
    public Button? previousBtn;
    public Button? nextBtn;
    public OnlineTile[] tiles = [];
    public GameObject? waitingIndicator;

    /// <summary>Which order the list is in: an index of <see cref="CommunityBoard.Sorts"/>.</summary>
    public int sort { get; private set; }

    public string query { get; private set; } = "";

    public int skip { get; private set; }

    /// <summary>Whether the board answered the last page: false shows the downloaded levels.</summary>
    public bool online { get; private set; }

    public bool loading => load is not null;

    /// <summary>The tiles shown, in order: the board's page, or the downloaded levels of the page.</summary>
    public IReadOnlyList<CommunityTile> shown => page;

    private readonly List<CommunityTile> page = new();
    private Coroutine? load;
    private Coroutine? opening;

    public override void OnShow()
    {
        skip = 0;
        Load();
    }

    public void TabBtn(int index)
    {
        Click();
        sort = Math.Clamp(index, 0, CommunityBoard.Sorts.Length - 1);
        skip = 0;
        Load();
    }

    public void SearchBtn()
    {
        Click();
        query = (searchField?.text ?? "").Trim();
        skip = 0;
        Load();
    }

    public void NextBtn()
    {
        Click();
        if (page.Count < CommunityBoard.PageSize)
        {
            return;
        }
        skip += CommunityBoard.PageSize;
        Load();
    }

    public void PreviousBtn()
    {
        Click();
        if (skip == 0)
        {
            return;
        }
        skip = Math.Max(0, skip - CommunityBoard.PageSize);
        Load();
    }

    public void TileBtn(int index)
    {
        Click();
        if ((uint)index < (uint)page.Count && opening is null)
        {
            var tile = page[index];
            opening = StartCoroutine(CROpening(tile.code, tile.title, tile.author));
        }
    }

    public void CodeBtn()
    {
        Click();
        var code = CommunityBoard.TypedCode(codeField?.text ?? "");
        if (code.Length == 0)
        {
            Say(BadCode);
            return;
        }
        if (opening is null)
        {
            opening = StartCoroutine(CROpening(code, "", ""));
        }
    }

    public void CloseBtn()
    {
        Click();
        StopCoroutine(load);
        load = null;
        StopCoroutine(opening);
        opening = null;
        waitingIndicator?.SetActive(false);
        gameObject.SetActive(false);
        homeView?.OnSubViewClose();
    }

    private string Board => engine.Services.Board is { } board ? BoardApi.BoardAddress(board) : "";

    private void Click() => ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();

    private void Load()
    {
        StopCoroutine(load);
        load = StartCoroutine(CRLoading());
    }

    private void Say(string text)
    {
        statusTxt?.text = text;
    }

    private void ShowPage()
    {
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (i >= page.Count)
            {
                tile.gameObject.SetActive(false);
                continue;
            }
            var level = page[i];
            tile.gameObject.SetActive(true);
            tile.titleTxt?.text = level.title;
            tile.recordTxt?.text = level.record is { } r ? "RECORD " + RunTimeTexts.Time(r.frames) + (r.name.Length > 0 ? " " + r.name : "") : "";
            tile.aboutTxt?.text = About(level, online);
        }
        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].gameObject.GetComponent<Image>() is { } face)
            {
                face.color = i == sort ? ScreensPalette.Cyan : ScreensPalette.Quiet;
            }
        }
        pageTxt?.text = "PAGE " + ((skip / CommunityBoard.PageSize) + 1).ToString(CultureInfo.InvariantCulture);
        previousBtn?.gameObject.SetActive(skip > 0);
        nextBtn?.gameObject.SetActive(page.Count == CommunityBoard.PageSize);
    }

    /// <summary>A tile's second line: the author, difficulty (or "unrated"), clear rate and likes.</summary>
    public static string About(CommunityTile level, bool online)
    {
        var about = new StringBuilder();
        about.Append("BY ").Append(level.author.Length > 0 ? level.author : "?");
        if (!online)
        {
            return about.Append("  -  DOWNLOADED").ToString();
        }
        about.Append("  -  ").Append(level.difficulty is { } d ? "DIFFICULTY " + d.ToString("0.0", CultureInfo.InvariantCulture) : "UNRATED");
        about.Append("  -  ").Append(level.clearRate is { } c ? "CLEARS " + (c * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : "NO CLEARS YET");
        about.Append("  -  ").Append(level.likes.ToString(CultureInfo.InvariantCulture)).Append(level.likes == 1 ? " LIKE" : " LIKES");
        return about.ToString();
    }

    private IEnumerator CRLoading()
    {
        waitingIndicator?.SetActive(true);
        Say("");
        var request = CommunityBoard.List(engine.Services.Http, Board, CommunityBoard.Sorts[sort], query, skip);
        yield return request;
        waitingIndicator?.SetActive(false);
        load = null;
        var answer = CommunityBoard.ReadPage(request.Result);
        page.Clear();
        online = answer.answered;
        if (online)
        {
            page.AddRange(answer.tiles);
            Say(page.Count == 0 ? NoLevels : "");
        }
        else
        {
            var kept = CommunityFolder.Of(engine).List();
            if (skip >= kept.Count)
            {
                skip = 0;
            }
            for (var i = skip; i < kept.Count && page.Count < CommunityBoard.PageSize; i++)
            {
                page.Add(new CommunityTile(kept[i].code, kept[i].title, kept[i].author, null, null, 0, 0, null));
            }
            Say(kept.Count == 0 ? NothingDownloaded : BoardAway);
        }
        ShowPage();
    }

    // Online the board's copy is taken afresh (a level downloaded before stays if the board is away); offline the kept one plays.
    private IEnumerator CROpening(string code, string title, string author)
    {
        var folder = CommunityFolder.Of(engine);
        var asked = "";
        if (online || !folder.TryRead(code, out _, out _, out _))
        {
            waitingIndicator?.SetActive(true);
            var request = CommunityBoard.Level(engine.Services.Http, Board, code);
            yield return request;
            (var found, var text, asked) = CommunityBoard.ReadLevel(request.Result, code);
            if (found && title.Length == 0)
            {
                // Opened by its code alone: its title and author come from the board, as its tile would show them.
                var about = CommunityBoard.About(engine.Services.Http, Board, code);
                yield return about;
                if (CommunityBoard.ReadAbout(about.Result) is { } tile && tile.code == code)
                {
                    (title, author) = (tile.title, tile.author);
                }
            }
            waitingIndicator?.SetActive(false);
            if (found && !folder.TryKeep(code, text, "", title.Length > 0 ? title : code, author, out var notKept))
            {
                opening = null;
                Say(notKept.ToUpperInvariant());
                yield break;
            }
        }
        opening = null;
        if (!CommunityPlay.TryPlayKept(engine, folder, code, daily: false, out var problem))
        {
            // Not downloaded: what the board said is the reason, not the folder's.
            Say((asked.Length > 0 ? asked : problem).ToUpperInvariant());
            if (!online)
            {
                Load();
            }
        }
    }
}
