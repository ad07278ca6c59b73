/*
 * Drives the name choice of the leaderboard window against a fake board and checks three places:
 * the name kept in the store, the error shown in the window and the requests the board received.
 * Each test sets up the board first, then opens the window, then chooses a name. The test
 * framework makes a new instance per case, so board, store and window are not shared between
 * cases.
 */
using System.Text.Json.Nodes;
using Tallwind.Platform;
using Tallwind.Tests.Leaderboard;

namespace Tallwind.Tests.Players;

/// <summary>Choosing a name in the leaderboard window on a board that binds names to a player's proof.</summary>
public sealed class BoundNameTests
{
    /// <summary>
    /// Used for names bound to someone else; the cases need it to differ from OwnProof.
    /// </summary>
    private const string OtherProof = "0000000000000000000000000000000000000000000000000000000000000000";

    private readonly FakeBoard board = new();
    private readonly LeaderboardFixture f;

    /// <summary>
    /// The fixture is made here because a field initializer cannot read the board field.
    /// </summary>
    public BoundNameTests() => f = new LeaderboardFixture(board, board.Board);

    /// <summary>
    /// Worked out from the fixture's store and the board's public code, so a case can bind a name
    /// to this player before the window is opened.
    /// </summary>
    private string OwnProof => PlayerToken.Proof(f.Store, FakeBoard.PublicCode);

    public static TheoryData<string, bool, bool, string, string, bool> Cases => new()
    {
        // case, board speaks /v1, on the /lb/ list, bound to, typed, taken
        { "a free name is bound", true, false, "", "Ann", false },
        { "a name bound to another player is taken", true, false, "other", "Ann", true },
        { "bound names compare folded", true, false, "other", "ANN", true },
        { "the player's own bound name on the list is theirs again", true, true, "own", "Ann", false },
        { "a listed name bound to another is taken", true, true, "other", "Ann", true },
        { "without /v1 a listed name is taken", false, true, "", "Ann", true },
        { "without /v1 a name not listed is free", false, false, "", "Ann", false },
    };

    /// <summary>
    /// With /v1 the binding outweighs the list, so a listed name bound to this player is free to
    /// take; without it, being listed is enough to be taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_board_s_binding_decides_whether_a_name_is_taken(string what, bool speaksV1, bool listed, string boundTo, string typed, bool taken)
    {
        board.SpeaksV1 = speaksV1;
        if (listed)
        {
            board.Add("Ann", 4);
        }
        if (boundTo.Length > 0)
        {
            // Stored under the folded name, which is how typing "ANN" meets the binding of "Ann".
            board.BoundNames[FakeBoard.Fold("Ann")] = boundTo == "own" ? OwnProof : OtherProof;
        }
        f.OpenWindow();

        f.ChooseName(typed);

        // Exactly one of the two must hold: the name is taken, or the store now keeps it as typed.
        Assert.True(taken != (f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "") == typed), what);
        Assert.Equal(taken, f.Window.errorTxt!.gameObject.activeSelf);
        if (taken)
        {
            Assert.Equal("The Username Already Exists !", f.Window.errorTxt.text);
            Assert.Empty(board.Posts);
        }
        if (speaksV1)
        {
            // A /v1 board is asked exactly once even when the name turns out to be taken, and it
            // gets the name as typed, not folded.
            var (address, body) = Assert.Single(board.JsonPosts);
            Assert.Equal(FakeBoard.V1Board + "/names", address);
            var json = JsonNode.Parse(body)!;
            Assert.Equal((typed, OwnProof), ((string)json["name"]!, (string)json["proof"]!));
        }
        if (speaksV1 && !taken)
        {
            Assert.Equal(OwnProof, board.BoundNames[FakeBoard.Fold(typed)]);
        }
    }

    [Fact]
    public void A_name_the_board_s_rules_refuse_shows_the_board_s_reason_and_is_not_kept()
    {
        board.SpeaksV1 = true;
        // The doubled backslash leaves the escape for the JSON parser, which turns it into a
        // control character. The window must show that character as a space, hence the three
        // spaces in the expected reason.
        board.AnswerPost = (_, _) => HttpAnswer.Failed("Unprocessable", 422) with { refusal = "{\"reason\":\"names may not hold \\u0007 that\"}" };
        f.OpenWindow();

        f.ChooseName("Ann");

        Assert.Equal("", f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        Assert.Equal("Please Choose A Different Username !", f.Window.errorTxt!.text);
        Assert.Equal("names may not hold   that", f.Window.errorReasonTxt!.text);
    }

    [Fact]
    public void The_proof_sent_is_the_board_s_not_the_token()
    {
        board.SpeaksV1 = true;
        f.OpenWindow();

        f.ChooseName("Ann");

        var token = f.Store.GetString(PlayerStoreKey.PLAYER_TOKEN, "");
        // Shows that a real token was stored before the searches below look for it in requests,
        // bodies and log lines, in either letter case.
        Assert.Equal(64, token.Length);
        Assert.All(board.Requests, r => Assert.DoesNotContain(token, r, StringComparison.OrdinalIgnoreCase));
        Assert.All(board.JsonPosts, p => Assert.DoesNotContain(token, p.body, StringComparison.OrdinalIgnoreCase));
        Assert.All(f.Log, line => Assert.DoesNotContain(token, line, StringComparison.OrdinalIgnoreCase));
    }
}
