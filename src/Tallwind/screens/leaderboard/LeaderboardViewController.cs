using System.Collections;
using System.Globalization;
using Tarnix;

/// <summary>
/// The leaderboard window opened from the home screen. Without a connection it says so; a player with no
/// name yet chooses one (refused when it breaks the name rules or the board holds it already); then it lists
/// the board a row every 0.05 s, and the player's own rank and level when they are among the rows.
/// </summary>
public sealed class LeaderboardViewController : ViewController
{
    public const string NameRefused = "Please Choose A Different Username !";
    public const string NameTaken = "The Username Already Exists !";

    public GameObject? noInternetConectionView;
    public GameObject? setUsernameView;
    public InputField? usernameInputField;
    public Text? errorTxt;

    /// <summary>Under <see cref="errorTxt"/>: which part of the name rule a refused name breaks.</summary>
    public Text? errorReasonTxt;
    public GameObject? leaderboardView;
    public Text? localUsernameTxt;
    public Text? localLevelTxt;
    public RectTransform? contentTrans;
    public Template? leaderboardItemTemplate;

    /// <summary>Shown while the board has not yet answered a check or a read.</summary>
    public GameObject? waitingIndicator;

    public HomeViewController? homeView;

    public readonly List<LeaderboardItemController> listLeaderboardItemControl = new();

    private readonly WaitForSeconds rowPause = new(0.05f);
    private Coroutine? listing;

    protected override void Update()
    {
        if (waitingIndicator is not null)
        {
            var waiting = Leaderboard is { readsInFlight: > 0 };
            if (waitingIndicator.activeSelf != waiting)
            {
                waitingIndicator.SetActive(waiting);
            }
        }
    }

    public override void OnShow()
    {
        HideError();
        Leaderboard?.CheckConnectedInternet(isConnected =>
        {
            if (!isConnected)
            {
                noInternetConectionView?.SetActive(true);
                return;
            }
            noInternetConectionView?.SetActive(false);
            if (Leaderboard is { } board && board.IsSetUsername())
            {
                setUsernameView?.SetActive(false);
                leaderboardView?.SetActive(true);
                CreateItemsAndSetLocalUser();
            }
            else
            {
                setUsernameView?.SetActive(true);
                leaderboardView?.SetActive(false);
                // Ready for typing at once: a desktop player need not click the field first.
                usernameInputField?.ActivateInputField();
            }
        });
    }

    /// <summary>Takes the typed name when it keeps the name rules and the board does not hold it yet, or holds it bound to this player.</summary>
    public void ConfirmBtn()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        if (usernameInputField is null || Leaderboard is not { } board)
        {
            return;
        }
        if (LeaderboardNameRule.Broken(usernameInputField.text) is { } broken)
        {
            ShowError(NameRefused, broken);
            return;
        }
        var name = usernameInputField.text.Trim();
        usernameInputField.text = name;
        board.ClaimUsername(name, (claim, reason) =>
        {
            if (claim == UsernameClaim.Taken)
            {
                ShowError(NameTaken);
                return;
            }
            if (claim == UsernameClaim.Refused)
            {
                ShowError(NameRefused, reason);
                return;
            }
            HideError();
            setUsernameView?.SetActive(false);
            // The name that was checked, even if the field was typed in while the board answered.
            Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, name);
            var post = board.SetPlayerLeaderboardData();
            leaderboardView?.SetActive(true);
            StopListing();
            StartCoroutine(CRListingAfter(post));
        });
    }

    public void CloseBtn()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        homeView?.OnSubViewClose();
        gameObject.SetActive(false);
    }

    /// <summary>Empties the list, reads the board and lists it again, at most <see cref="LeaderboardManager.MaxUser"/> rows.</summary>
    public void CreateItemsAndSetLocalUser()
    {
        StopListing();
        Leaderboard?.GetPlayerLeaderboardData(records =>
        {
            // The window may have closed while the board answered; its sequences cannot run then.
            if (!isActiveAndEnabled || Leaderboard is not { } board)
            {
                return;
            }
            var n = records.Count;
            if (board.MaxUser != -1 && board.MaxUser < n)
            {
                n = board.MaxUser;
            }
            // A listing asked for twice lists once: the later answer replaces the earlier rows.
            StopListing();
            listing = StartCoroutine(CRCreatingLeaderboardItems(records, n));
        });
    }

    /// <summary>The first row not in use, in the order the rows were made, or a new one at the end.</summary>
    public LeaderboardItemController GetLeaderboardItemControl()
    {
        foreach (var row in listLeaderboardItemControl)
        {
            if (!row.gameObject.activeSelf)
            {
                return row;
            }
        }
        var made = leaderboardItemTemplate!.Create(engine, Vec3.zero);
        made.SetActive(false);
        var item = made.GetComponent<LeaderboardItemController>()!;
        listLeaderboardItemControl.Add(item);
        return item;
    }

    /// <summary>Whether <paramref name="text"/> keeps the name rule (<see cref="LeaderboardNameRule"/>).</summary>
    public static bool IsAcceptableName(string text) => LeaderboardNameRule.Broken(text) is null;

    private LeaderboardManager? Leaderboard => ServicesManager.RegisteredFor(engine)?.leaderboardManager;

    /// <summary>Shows why the name was not taken, with the rule it breaks below when there is one, and hands the field back for another try.</summary>
    private void ShowError(string text, string reason = "")
    {
        if (errorTxt is not null)
        {
            errorTxt.text = text;
            errorTxt.gameObject.SetActive(true);
        }
        if (errorReasonTxt is not null)
        {
            errorReasonTxt.text = reason;
            errorReasonTxt.gameObject.SetActive(reason.Length > 0);
        }
        usernameInputField?.ActivateInputField();
    }

    private void HideError()
    {
        errorTxt?.gameObject.SetActive(false);
        errorReasonTxt?.gameObject.SetActive(false);
    }

    private void StopListing()
    {
        StopCoroutine(listing);
        listing = null;
        foreach (var row in listLeaderboardItemControl)
        {
            row.gameObject.SetActive(false);
        }
    }

    // A read sent beside the post could be answered first and list the board without the new player.
    private IEnumerator CRListingAfter(Coroutine post)
    {
        yield return post;
        CreateItemsAndSetLocalUser();
    }

    private IEnumerator CRCreatingLeaderboardItems(List<PlayerLeaderboardData> records, int n)
    {
        var ownName = Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "");
        for (var i = 0; i < n; i++)
        {
            var row = GetLeaderboardItemControl();
            if (contentTrans is not null)
            {
                row.transform.SetParent(contentTrans.transform);
            }
            row.gameObject.SetActive(true);
            row.OnSetup(i + 1, records[i]);
            if (records[i].Name == ownName)
            {
                localUsernameTxt?.text = (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + records[i].Name;
                localLevelTxt?.text = "Level: " + records[i].Level.ToString(CultureInfo.InvariantCulture);
            }
            yield return rowPause;
        }
        listing = null;
    }
}
