using System.Diagnostics;
using System.Text;

namespace Tallwind.Tests.Level;

/// <summary>
/// Level files no reader may take in: what is not a regular file (a device, a pipe, a folder, standard input)
/// and regular files beyond the game's limits. Each kind is made at a path of the test's choosing, so every
/// way a level enters can be handed the same table.
/// </summary>
internal static class BadLevelFiles
{
    public static TheoryData<string> Kinds => [.. Unreadable, "over 150,000 elements"];

    /// <summary>The kinds refused before their text is read; a text beyond the element limit is refused as its other faults are.</summary>
    public static TheoryData<string> Unreadable => ["/dev/zero", "/dev/null", "/dev/stdin", "pipe", "folder", "over 16 MiB"];

    /// <summary>Puts a file of <paramref name="kind"/> at <paramref name="path"/>; the words its refusal must hold.</summary>
    public static string Make(string kind, string path)
    {
        Skip.If(OperatingSystem.IsWindows() && !kind.StartsWith("over", StringComparison.Ordinal), "Windows has no devices or pipes among its files.");
        switch (kind)
        {
            case "/dev/zero" or "/dev/null":
                File.CreateSymbolicLink(path, kind);
                return "is a character device, not a regular file";
            case "/dev/stdin":
                File.CreateSymbolicLink(path, kind);
                return "not a regular file";
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                return "is a pipe (FIFO), not a regular file";
            case "folder":
                Directory.CreateDirectory(path);
                return "is a folder, not a regular file";
            case "over 16 MiB":
                // A sound level after its white space: only the size is wrong.
                var level = Encoding.UTF8.GetBytes("{\"NumberOfLifes\":1}");
                using (var file = File.Create(path))
                {
                    file.Write(level);
                    file.Write(Enumerable.Repeat((byte)' ', (int)LevelLimits.Game.MaxBytes + 1 - level.Length).ToArray());
                }
                return "is larger than 16 MiB, too large to be a level";
            case "over 150,000 elements":
                File.WriteAllText(path, Elements(LevelLimits.Game.MaxElements + 1));
                return "The level holds more than 150,000 elements";
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>A level of <paramref name="count"/> items, each of its defaults.</summary>
    public static string Elements(int count) => "{\"ListCollectableItemData\":[" + string.Join(",", Enumerable.Repeat("{}", count)) + "]}";
}
