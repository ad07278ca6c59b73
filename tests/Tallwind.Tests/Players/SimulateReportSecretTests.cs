/*
 * Makes a store holding a token and a name, runs the simulate command on that folder and searches
 * its report and trace for the token. The order matters: the store is saved and closed before the
 * command opens it.
 */
using System.Text.Json;
using Tallwind.Platform;
using Tallwind.Tests.Desktop;

namespace Tallwind.Tests.Players;

/// <summary>The simulate report lists every store key but the player's token, which reaches neither it nor the trace.</summary>
public sealed class SimulateReportSecretTests : IDisposable
{
    private const string SmallLevel = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}}]}""";

    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-secret-test").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_report_and_the_trace_leave_the_token_out()
    {
        var data = Path.Combine(folder, "data");
        string token;
        using (var store = SqliteKeyValueStore.Open(data, _ => { }))
        {
            // Of makes the token here, so there is one to leave out.
            token = Convert.ToHexStringLower(PlayerToken.Of(store));
            store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Ann");
            store.Save();
        }
        var trace = Path.Combine(folder, "trace.jsonl");

        var (exit, output, error) = HeadlessCommand.Run("simulate", "--level-file", HeadlessCommand.Write(folder, "level.json", SmallLevel), "--frames", "5", "--data-dir", data, "--trace", trace);

        Assert.Equal((0, ""), (exit, error));
        using var report = JsonDocument.Parse(output);
        var keys = report.RootElement.GetProperty("store").EnumerateObject().Select(p => p.Name).ToArray();
        // The name's key shows that the report did read this store; without it the missing token
        // would prove nothing.
        Assert.Contains(PlayerStoreKey.SAVED_USER_NAME_PPK, keys);
        Assert.DoesNotContain(PlayerStoreKey.PLAYER_TOKEN, keys);
        // Case is ignored because the same hex in capitals would give the token away just as well.
        Assert.DoesNotContain(token, output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(token, File.ReadAllText(trace), StringComparison.OrdinalIgnoreCase);
    }
}
