/*
 * Checks over SQLite and PostgreSQL that a name belongs to the first proof that claims it, in
 * whatever form it is typed later. Claims go in through the names endpoint, or straight to the
 * server's names object where a test needs a form the endpoint refuses. Reads of names/{name} then
 * show whether and how the name is bound. A player is just a word such as alice, from which Proof
 * derives what the game sends and Hash what the store is expected to hold.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class SqliteBoundNameTests() : BoundNameTests("sqlite");

public sealed class PostgresBoundNameTests() : BoundNameTests("postgres");

/// <summary>Names that belong to the player whose proof first claimed them, compared after NFKC and case folding.</summary>
public abstract class BoundNameTests(string storeKind)
{
    /// <summary>
    /// Full-width letters and the ligature in ﬁn turn into plain letters under NFKC, and e followed
    /// by U+0308 composes to ë; case folding then joins Bob with BOB. A zero for an o, an added
    /// full stop, or a space inside or at the end leaves another name, so nothing is trimmed before
    /// the comparison.
    /// </summary>
    [SkippableTheory]
    [InlineData("Bob", "bob", true)]
    [InlineData("Bob", "BOB", true)]
    [InlineData("Bob", "ｂｏｂ", true)]
    [InlineData("ＢＯＢ", "bob", true)]
    [InlineData("ﬁn", "FIN", true)]
    [InlineData("Zoë", "ZOË", true)]
    [InlineData("Zoë", "Zoe\u0308", true)]
    [InlineData("Bob", "Bobby", false)]
    [InlineData("Bob", "B0b", false)]
    [InlineData("Bob", "Bob.", false)]
    [InlineData("Ann Lee", "AnnLee", false)]
    [InlineData("Bob", "Bob ", false)]
    public async Task A_name_folds_to_a_bound_one_by_NFKC_and_case_or_stays_another(string bound, string asked, bool same)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        var names = service.Server.Names;
        // The claim bypasses the endpoint, which answers 422 to full-width letters, so that such a
        // form can be the bound one here.
        Assert.Equal(NameClaim.Yours, await names.ClaimAsync(service.Board, bound, Hash("alice"), CancellationToken.None));

        var answer = await service.GetV1Async("names/" + TestBoard.GameEscape(asked));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // A bound name is answered in the spelling that was bound, so asking for BOB gives Bob and
        // true; a free one comes back as it was asked, with false.
        Assert.Equal((same ? bound : asked, same), (Member(answer, "name"), JsonDocument.Parse(answer.Body).RootElement.GetProperty("bound").GetBoolean()));
        // Yours also covers a name nobody holds, so bert is turned away only where the two forms
        // match, while alice passes in both cases.
        Assert.Equal(same ? NameClaim.Taken : NameClaim.Yours, await names.CheckAsync(service.Board, asked, Hash("bert"), CancellationToken.None));
        Assert.Equal(NameClaim.Yours, await names.CheckAsync(service.Board, asked, Hash("alice"), CancellationToken.None));
    }

    [SkippableFact]
    public async Task The_first_proof_to_claim_a_name_keeps_it_and_another_proof_is_refused_under_any_of_its_forms()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        // On the board before anyone's proof: free for the first claim.
        await service.AddAsync("Dan", 7);

        // Each claim is awaited before the next begins, so the order of the list decides the
        // owners: alice gets Bob, bert gets Ann and Dan.
        var answers = new List<Answer>
        {
            await Claim(service, "Bob", "alice"),
            await Claim(service, "Bob", "alice"),
            await Claim(service, "bob", "alice"),
            await Claim(service, "Bob", "bert"),
            await Claim(service, "BOB", "bert"),
            await Claim(service, "Ann", "bert"),
            await Claim(service, "Dan", "bert"),
            await Claim(service, "Dan", "alice"),
        };

        // The owner's repeated claim succeeds and echoes the spelling just sent, hence bob in the
        // third answer. The stored spelling does not follow it: the read below still gives Bob.
        Assert.Equal(
        [
            "200 Bob yours", "200 Bob yours", "200 bob yours", "409 name taken", "409 name taken", "200 Ann yours", "200 Dan yours", "409 name taken",
        ], answers.Select(answer => $"{(int)answer.Status} {(answer.Status == HttpStatusCode.OK ? Member(answer, "name") + " " + Member(answer, "status") : Member(answer, "reason"))}"));
        Assert.Equal("""{"name":"Bob","bound":true}""", (await service.GetV1Async("names/bob")).Body);
        Assert.Equal("""{"name":"Cid","bound":false}""", (await service.GetV1Async("names/Cid")).Body);
        foreach (var player in new[] { "alice", "bert" })
        {
            Assert.All(answers, answer => Assert.DoesNotContain(Proof(player), answer.Body, StringComparison.OrdinalIgnoreCase));
            // ToHexString writes capitals, so the comparison ignores case to find the hash in
            // either form.
            Assert.All(answers, answer => Assert.DoesNotContain(Convert.ToHexString(Hash(player)), answer.Body, StringComparison.OrdinalIgnoreCase));
        }
        Assert.All(service.Log, line => Assert.DoesNotContain(Proof("alice"), line, StringComparison.OrdinalIgnoreCase));
    }

    [SkippableTheory]
    [InlineData("""{"name": "B", "proof": "{proof}"}""", "two characters")]
    [InlineData("""{"name": "1bob", "proof": "{proof}"}""", "start with a letter")]
    [InlineData("""{"name": "ｂｏｂ", "proof": "{proof}"}""", "start with a letter")]
    [InlineData("""{"name": "Bob ", "proof": "{proof}"}""", "end in a space")]
    [InlineData("""{"name": "Bo|b", "proof": "{proof}"}""", "'|'")]
    [InlineData("""{"name": "Bob\u200B", "proof": "{proof}"}""", "invisible")]
    [InlineData("""{"name": "Bobbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb", "proof": "{proof}"}""", "longer than 32")]
    [InlineData("""{"name": "Bo\ud800b", "proof": "{proof}"}""", "JSON object")]
    [InlineData("""{"name": "Bob", "proof": "{PROOF}"}""", "lowercase hexadecimal")]
    [InlineData("""{"name": "Bob", "proof": "abc"}""", "lowercase hexadecimal")]
    [InlineData("""{"name": "Bob", "proof": 12}""", "JSON object")]
    [InlineData("""{"name": "Bob"}""", "JSON object")]
    [InlineData("""["Bob", "{proof}"]""", "JSON object")]
    [InlineData("""name=Bob""", "JSON object")]
    public async Task A_claim_the_rules_refuse_answers_422_with_its_reason_and_binds_nothing(string body, string reason)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);

        // Ordinal replacement keeps the two placeholders apart: {proof} becomes a well-formed
        // proof, {PROOF} the same digits in capitals, which must be refused.
        var answer = await service.PostAsync("names", body.Replace("{proof}", Proof("alice"), StringComparison.Ordinal)
            .Replace("{PROOF}", Proof("alice").ToUpperInvariant(), StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status);
        Assert.Contains(reason, Member(answer, "reason"), StringComparison.Ordinal);
        // The rows refused for their proof sent the name Bob itself, so this read would show a
        // binding made before the proof was checked.
        Assert.Equal("""{"name":"Bob","bound":false}""", (await service.GetV1Async("names/Bob")).Body);
    }

    [SkippableTheory]
    [InlineData("POST", "names")]
    [InlineData("GET", "names/Bob")]
    public async Task An_unknown_board_answers_404(string method, string path)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        // Create makes a well-formed code without storing a board, so the 404 comes from the
        // lookup and not from the code's shape.
        var other = BoardCodes.Create().Public;

        var answer = method == "POST"
            ? await service.PostToAsync($"/v1/boards/{other}/{path}", $$"""{"name": "Bob", "proof": "{{Proof("alice")}}"}""")
            : await service.GetAsync($"/v1/boards/{other}/{path}");

        Assert.Equal(new Answer(HttpStatusCode.NotFound, """{"reason":"unknown board"}"""), answer);
    }

    [SkippableFact]
    public async Task Players_claiming_one_name_at_once_on_two_instances_bind_it_to_exactly_one_of_them()
    {
        const int players = 16;
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var first = await TestBoard.StartAsync(data);
        await using var second = await TestBoard.StartAsync(data, first);

        // Even players go to one instance and odd ones to the other, so a lock inside one process
        // could not settle the race; the shared store has to.
        var answers = await Task.WhenAll(Enumerable.Range(0, players).Select(player =>
            Task.Run(() => Claim(player % 2 == 0 ? first : second, "Bob", $"player{player}"))));

        // Single fails on no winner as well as on two, and returns the number of the one player
        // who got 200.
        var winner = Assert.Single(Enumerable.Range(0, players), player => answers[player].Status == HttpStatusCode.OK);
        Assert.All(answers.Where((_, player) => player != winner), answer => Assert.Equal(new Answer(HttpStatusCode.Conflict, """{"reason":"name taken"}"""), answer));
        // The hash in the store must be that of the player who was told 200, otherwise the winner
        // would later be refused their own name.
        var bound = await first.Server.Store.FindBoundNameAsync(first.Board, NameKey.Of("bob"), CancellationToken.None);
        Assert.Equal(Hash($"player{winner}"), bound!.ProofHash);
    }

    /// <summary>What the game sends for <paramref name="player"/>: 64 lowercase hex digits.</summary>
    internal static string Proof(string player) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(player)));

    internal static byte[] Hash(string player) => ProofHash.Of(Proof(player));

    private static Task<Answer> Claim(TestBoard service, string name, string player) =>
        service.PostAsync("names", JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name, ["proof"] = Proof(player) }));

    /// <summary>
    /// GetProperty throws when the member is missing, so an answer of the wrong shape fails the
    /// test at once.
    /// </summary>
    private static string Member(Answer answer, string name) => JsonDocument.Parse(answer.Body).RootElement.GetProperty(name).GetString()!;
}
