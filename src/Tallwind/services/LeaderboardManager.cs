using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;

/// <summary>
/// The online leaderboard's client on the services hub: it checks the connection, posts the player's
/// record (name and level), reads the board and tells whether a name is taken. Every request is awaited
/// in a timed sequence of this component, so it runs on past the window and the scene that asked.
/// </summary>
public sealed class LeaderboardManager : Component
{
    /// <summary>Most rows listed; -1 lists all.</summary>
    public int maxUser = 20;

    /// <summary>The board's write code. A secret: it is never shown or logged.</summary>
    public string leaderboardPrivateCode = "";

    /// <summary>The board's read code.</summary>
    public string leaderboardPublicCode = "";

    /// <summary>The board's web API, ending in "/lb/".</summary>
    public string baseAddress = "";

    /// <summary>Read to tell whether the board can be reached: the board's own base address answers it.</summary>
    public string connectivityAddress = "";

    public int MaxUser => maxUser;

    public string SetLeaderboardDataUrl => baseAddress + leaderboardPrivateCode;

    public string GetLeaderboardDataUrl => baseAddress + leaderboardPublicCode;

    /// <summary>Connectivity checks and board reads sent and not yet answered; a window shows that it waits while there are any.</summary>
    public int readsInFlight { get; private set; }

    /// <summary>Takes the board's address and codes; the connection is checked against the board itself.</summary>
    public void UseBoard(OnlineBoard board)
    {
        baseAddress = board.baseAddress;
        leaderboardPrivateCode = board.privateCode;
        leaderboardPublicCode = board.publicCode;
        connectivityAddress = board.baseAddress;
    }

    public bool IsSetUsername() => Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "") != "";

    public void CheckConnectedInternet(Action<bool> callback) => StartCoroutine(CRCheckingConnectedInternet(callback));

    /// <summary>Posts the player's record; the answer is not looked at. The sequence ends when the board has answered.</summary>
    public Coroutine SetPlayerLeaderboardData() => StartCoroutine(CRUpdatePlayerLeaderboardData());

    /// <summary>Reads the board, highest level first; calls back only when the board was read.</summary>
    public void GetPlayerLeaderboardData(Action<List<PlayerLeaderboardData>> callback) => StartCoroutine(CRGetPlayerLeaderboardData(callback));

    /// <summary>Calls back whether the board holds a record of exactly this name (letter case counts); no answer, no call back.</summary>
    public void CheckUsernameExists(string username, Action<bool> callback) =>
        GetPlayerLeaderboardData(records =>
        {
            foreach (var record in records)
            {
                if (record.Name == username)
                {
                    callback(true);
                    return;
                }
            }
            callback(false);
        });

    /// <summary>
    /// Whether the player may take this name. The board's list is read as <see cref="CheckUsernameExists"/> does;
    /// then a board that speaks the newer API is asked to bind the name to this player's proof, and its answer
    /// decides: bound (free, or already this player's own), taken by another player, or refused with the board's
    /// reason. A board that does not speak it (or does not answer) leaves the list's answer standing.
    /// No list read, no call back.
    /// </summary>
    public void ClaimUsername(string username, Action<UsernameClaim, string> callback) =>
        CheckUsernameExists(username, exists => StartCoroutine(CRClaimingUsername(username, exists, callback)));

    /// <summary>
    /// A board answer as records, highest level first (equal levels keep the board's order). Null when a line
    /// has fewer than two fields or a score that is not a whole number: one bad line spoils the whole read.
    /// </summary>
    public static List<PlayerLeaderboardData>? ConvertData(string data) => ConvertData(data, out _);

    private static List<PlayerLeaderboardData>? ConvertData(string data, out int badLine)
    {
        var records = new List<PlayerLeaderboardData>();
        var lines = data.Split('\n');
        badLine = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            var fields = lines[i].Split('|');
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            {
                badLine = i + 1;
                return null;
            }
            var record = new PlayerLeaderboardData();
            record.SetName(fields[0]);
            record.SetLevel(level);
            records.Add(record);
        }
        return [.. records.OrderBy(r => r, PlayerLeaderboardDataComparer.Instance)];
    }

    private IEnumerator CRCheckingConnectedInternet(Action<bool> callback)
    {
        readsInFlight++;
        var request = Http.GetAsync(connectivityAddress);
        yield return request;
        readsInFlight--;
        callback(request.Result.succeeded);
    }

    private IEnumerator CRUpdatePlayerLeaderboardData()
    {
        var name = Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "");
        var level = Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 0);
        yield return Http.GetAsync(SetLeaderboardDataUrl + "/add-pipe/" + Tarnix.UrlEscaping.Escape(name) + "/" + level.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator CRClaimingUsername(string username, bool listed, Action<UsernameClaim, string> callback)
    {
        var body = new JsonObject
        {
            ["name"] = username,
            ["proof"] = PlayerToken.Proof(Store, leaderboardPublicCode, engine.Log),
        };
        readsInFlight++;
        var request = Http.PostJsonAsync(BoardApi.BoardAddress(baseAddress, leaderboardPublicCode) + "/names", body.ToJsonString());
        yield return request;
        readsInFlight--;
        var (claim, reason) = ClaimAnswer(request.Result, listed);
        callback(claim, reason);
    }

    /// <summary>
    /// What a board's answer to a name claim comes to: bound (free, or already this player's), taken by another
    /// player, or refused with the board's reason; a board that does not speak the newer API leaves <paramref name="listed"/> standing.
    /// </summary>
    public static (UsernameClaim claim, string reason) ClaimAnswer(HttpAnswer answer, bool listed) => answer.statusCode switch
    {
        200 => (UsernameClaim.Free, ""),
        409 => (UsernameClaim.Taken, ""),
        422 => (UsernameClaim.Refused, BoardApi.Reason(BoardApi.Object(answer.refusal))),
        _ => (listed ? UsernameClaim.Taken : UsernameClaim.Free, ""),
    };

    private IEnumerator CRGetPlayerLeaderboardData(Action<List<PlayerLeaderboardData>> callback)
    {
        readsInFlight++;
        var request = Http.GetAsync(GetLeaderboardDataUrl + "/pipe");
        yield return request;
        readsInFlight--;
        var answer = request.Result;
        if (!answer.succeeded)
        {
            // The seam's error texts never hold the address, so neither code reaches the log.
            engine.Log.Error("Error downloading: " + answer.error);
            yield break;
        }
        if (ConvertData(answer.text, out var badLine) is not { } records)
        {
            engine.Log.Error($"Error downloading: line {badLine} of the board's answer is not a name and a level");
            yield break;
        }
        callback(records);
    }

    private IHttpRequests Http => engine.Services.Http;
}
