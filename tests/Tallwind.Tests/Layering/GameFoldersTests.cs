/*
 * Checks the game's real source against the layering, then checks the checker on small made-up
 * sources. Both go through FolderLayering.UpwardUses, which compiles the texts in memory and
 * returns one line per problem, so an empty list means the layering holds. Sources that do not
 * compile make it throw, so the snippets here must be valid C# together.
 */
namespace Tallwind.Tests.Layering;

/// <summary>The game's folders use one another in one direction only: each uses its own layer and those below.</summary>
public sealed class GameFoldersTests
{
    [Fact]
    public void No_game_folder_uses_a_folder_above_it()
    {
        // The sources are read from disk by walking up from the test's output folder to the
        // solution file, so the test must run inside a checkout.
        var problems = FolderLayering.UpwardUses(FolderLayering.GameSources());

        Assert.True(problems.Count == 0, "The game's folders break their layering:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Each row is a case name, a path, the text of that file and the expected line; an empty
    /// expected line means no problem at all. In the split-type rows Lookups counts as a root type,
    /// its lowest part, so gameplay may name it, while High belongs to screens, where its own part
    /// lies.
    /// </summary>
    public static TheoryData<string, string, string, string> Uses => new()
    {
        {
            "a lower folder naming a higher folder's type",
            "obstacles/Spike.cs", "public sealed class Spike { public Panel? shownOn; }",
            "obstacles/Spike.cs: Spike (obstacles/) uses Panel (screens/), a folder above it."
        },
        {
            "a lower folder calling a higher folder's member",
            "gameplay/Jump.cs", "public static class Jump { public static void Go() => Panel.Show(); }",
            "gameplay/Jump.cs: Jump (gameplay/) uses Panel.Show (screens/), a folder above it."
        },
        {
            "a root file reaching into a folder",
            "Names.cs", "public static class Names { public static void Go() => Panel.Show(); }",
            "Names.cs: Names (the game's root) uses Panel.Show (screens/), a folder above it."
        },
        {
            "a folder the layering does not place",
            "widgets/Knob.cs", "public sealed class Knob { }",
            "The folder widgets/ has no place in the layering."
        },
        { "a higher folder using a lower one", "content/Look.cs", "public static class Look { public static void Go() => Panel.Show(); }", "" },
        { "the two course folders using each other", "level/Track.cs", "public sealed class Track { public Spike? first; }", "" },
        { "a look-up declared in the lower part of a type split across folders", "gameplay/Jump.cs", "public static class Jump { public static int Go() => Lookups.Low(); }", "" },
        {
            "a look-up declared in the higher part of a type split across folders",
            "gameplay/Jump.cs", "public static class Jump { public static int Go() => Lookups.High(); }",
            "gameplay/Jump.cs: Jump (gameplay/) uses Lookups.High (screens/), a folder above it."
        },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_is_reported_when_it_goes_up_and_names_both_folders(string @case, string path, string text, string expected)
    {
        List<(string path, string text)> sources =
        [
            ("screens/Panel.cs", "public sealed class Panel { public static void Show() { } }"),
            ("obstacles/Spike.cs", "public sealed class Spike { }"),
            ("Lookups.cs", "internal static partial class Lookups { public static int Low() => 1; }"),
            ("screens/Lookups.Screens.cs", "internal static partial class Lookups { public static int High() => 2; }"),
        ];
        // A case may replace a base file, as the first does with obstacles/Spike.cs; keeping both
        // would declare Spike twice and stop the compilation.
        sources.RemoveAll(s => s.path == path);
        sources.Add((path, text));

        var problems = FolderLayering.UpwardUses(sources);

        // An expected line needs only to be among the problems, so a case may report others beside
        // it.
        Assert.True(expected.Length == 0 ? problems.Count == 0 : problems.Contains(expected), $"{@case}: {string.Join(" | ", problems)}");
    }
}
