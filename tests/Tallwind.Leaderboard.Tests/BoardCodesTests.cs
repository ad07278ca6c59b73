/*
 * Checks the shape and uniqueness of the codes BoardCodes.Create makes, then searches the files of
 * a SQLite store for the codes of a board created in it.
 */
using System.Text;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class BoardCodesTests
{
    [Fact]
    public void Fresh_codes_have_their_shapes_and_never_repeat()
    {
        var codes = Enumerable.Range(0, 2000).Select(_ => BoardCodes.Create()).ToList();

        Assert.All(codes, code =>
        {
            Assert.Matches("^[A-Za-z0-9_-]{44}$", code.Private);
            Assert.Matches("^[0-9a-f]{24}$", code.Public);
        });
        // 44 characters of 64 kinds carry 264 bits and 24 hex digits carry 96, so a repeat among
        // 2000 is no accident.
        Assert.Equal(codes.Count, codes.Select(code => code.Private).Distinct().Count());
        Assert.Equal(codes.Count, codes.Select(code => code.Public).Distinct().Count());
        // Every character of each alphabet turns up, so no part of a code is fixed.
        Assert.Equal(64, codes.SelectMany(code => code.Private).Distinct().Count());
        Assert.Equal(16, codes.SelectMany(code => code.Public).Distinct().Count());
    }

    [Fact]
    public async Task The_store_file_never_holds_a_private_code()
    {
        await using var data = TestStore.Sqlite();
        BoardCodes codes;
        await using (var store = await data.OpenAsync())
        {
            codes = await store.CreateBoardAsync(CancellationToken.None);
        }

        // The store is disposed before this, and every file in its folder is searched, not just
        // one.
        var bytes = Directory.GetFiles(data.Folder).SelectMany(File.ReadAllBytes).ToArray();
        // Finding the public code proves that the search works, which gives the next assert its
        // meaning.
        Assert.True(bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(codes.Public)) >= 0, "The public code is kept for board list.");
        Assert.True(bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(codes.Private)) < 0);
    }
}
