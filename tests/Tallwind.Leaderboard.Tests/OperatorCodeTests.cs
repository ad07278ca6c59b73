using System.Net;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class SqliteOperatorCodeTests() : OperatorCodeTests("sqlite");

public sealed class PostgresOperatorCodeTests() : OperatorCodeTests("postgres");

/// <summary>Deletes and clears take the board's operator code; the private code every game holds only adds.</summary>
public abstract class OperatorCodeTests(string storeKind)
{
    [SkippableTheory]
    [InlineData("operator", "delete/ann", HttpStatusCode.OK, new[] { "bob|2" })]
    [InlineData("operator", "clear", HttpStatusCode.OK, new string[0])]
    [InlineData("private", "delete/ann", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("private", "clear", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("unknown", "delete/ann", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("unknown", "clear", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("public", "delete/ann", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("public", "clear", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("operator", "add/cid/1", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    public async Task Only_the_operator_code_deletes_and_clears_and_the_private_code_is_refused_as_an_unknown_one_is(
        string code, string action, HttpStatusCode status, string[] board)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("ann", 3);
        await service.AddAsync("bob", 2);
        var unknown = await service.GetAsync($"{BoardCodes.CreateOperator()}/{action}");

        var answer = await service.GetAsync($"{CodeOf(service, code)}/{action}");

        Assert.Equal(status, answer.Status);
        if (status != HttpStatusCode.OK)
        {
            Assert.Equal(unknown, answer);
        }
        Assert.Equal(board, await service.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task A_new_operator_code_retires_the_old_one_at_once_on_a_serving_instance()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("ann", 3);
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync($"{service.Operator}/delete/nobody")).Status);

        var replacement = BoardCodes.CreateOperator();
        await using (var operatorStore = await data.OpenAsync())
        {
            await operatorStore.SetOperatorCodeAsync(service.Board, BoardCodes.Digest(replacement), CancellationToken.None);
        }

        Assert.Equal(HttpStatusCode.NotFound, (await service.GetAsync($"{service.Operator}/clear")).Status);
        Assert.Equal(["ann|3"], await service.NamesAndScoresAsync());
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await service.GetAsync($"{replacement}/clear"));
        Assert.Empty(await service.LinesAsync());
    }

    private static string CodeOf(TestBoard service, string code) => code switch
    {
        "operator" => service.Operator,
        "private" => service.Codes.Private,
        "public" => service.Codes.Public,
        _ => BoardCodes.CreateOperator(),
    };
}
