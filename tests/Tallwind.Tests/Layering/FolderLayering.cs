using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tallwind.Tests.Layering;

/// <summary>
/// The layering of the game's folders and a reading of the game's source against it. Most game types sit in the
/// global namespace, so a type belongs to the folder of the file that declares it; a member of a partial type
/// belongs to the folder of its own part.
/// </summary>
internal static class FolderLayering
{
    /// <summary>
    /// Bottom to top. A folder may use the folders of its own layer and of every layer below; "" is the files at
    /// the root of the game project.
    /// </summary>
    public static readonly string[][] Layers =
    [
        [""],
        ["economy"],
        ["services"],
        ["effects"],
        ["gameplay"],
        ["level", "obstacles"],
        ["runs"],
        ["screens"],
        ["content"],
        ["headless"],
    ];

    // What the SDK's implicit usings give every file of the game project.
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>The game project's folder in this checkout.</summary>
    public static string GameSourceFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tallwind.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Tallwind");
    }

    /// <summary>Every source file of the game as (path inside the project, text).</summary>
    public static List<(string path, string text)> GameSources()
    {
        var root = GameSourceFolder();
        var sources = new List<(string path, string text)>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (path.StartsWith("obj/", StringComparison.Ordinal) || path.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            sources.Add((path, File.ReadAllText(file)));
        }
        sources.Sort(static (a, b) => string.CompareOrdinal(a.path, b.path));
        return sources;
    }

    /// <summary>The folder of a path inside the project: its first directory, or "" for a file at the root.</summary>
    public static string FolderOf(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>The layer of a folder, or -1 when the layering does not place it.</summary>
    public static int LayerOf(string folder)
    {
        for (var i = 0; i < Layers.Length; i++)
        {
            if (Array.IndexOf(Layers[i], folder) >= 0)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Every use of a higher folder's type or member in <paramref name="sources"/>, one line each (the file, the type
    /// that uses, the thing used and both folders), in file order; and every folder the layering does not place.
    /// </summary>
    /// <exception cref="InvalidOperationException">The sources do not compile, so what they use cannot be told.</exception>
    public static List<string> UpwardUses(IReadOnlyList<(string path, string text)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>();
        foreach (var (path, text) in sources)
        {
            trees.Add(CSharpSyntaxTree.ParseText(text, options, path));
        }
        var gameTrees = trees.Count;
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "<implicit usings>"));
        var compilation = CSharpCompilation.Create(
            "GameFolders",
            trees,
            References(),
            // Nullable analysis tells nothing of who uses what, and costs most of the time.
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Disable));
        var problems = new List<string>();
        foreach (var folder in sources.Select(static s => FolderOf(s.path)).Distinct())
        {
            if (LayerOf(folder) < 0)
            {
                problems.Add($"The folder {folder}/ has no place in the layering.");
            }
        }

        // Only a name that something in a higher layer declares can use that layer: the others need no binding.
        var declared = HighestDeclaringLayers(trees.Take(gameTrees));

        // One thread: the other test classes run beside this one, some of them counting what their frames cost.
        var errors = new List<Diagnostic>();
        for (var t = 0; t < gameTrees; t++)
        {
            // The file's own errors first: a name that does not bind would go unseen.
            var model = compilation.GetSemanticModel(trees[t]);
            errors.AddRange(model.GetDiagnostics().Where(static d => d.Severity == DiagnosticSeverity.Error));
            problems.AddRange(UpwardUsesIn(model, declared));
        }
        if (errors.Count > 0)
        {
            throw new InvalidOperationException("The game's source does not compile here: " + string.Join("; ", errors.Take(5)));
        }
        return problems;
    }

    // For each name declared in the game, the highest layer that declares a type or member by it.
    private static Dictionary<string, int> HighestDeclaringLayers(IEnumerable<SyntaxTree> trees)
    {
        var highest = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var tree in trees)
        {
            var layer = LayerOf(FolderOf(tree.FilePath));
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                var name = node switch
                {
                    BaseTypeDeclarationSyntax type => type.Identifier,
                    DelegateDeclarationSyntax d => d.Identifier,
                    MethodDeclarationSyntax m => m.Identifier,
                    PropertyDeclarationSyntax p => p.Identifier,
                    EventDeclarationSyntax e => e.Identifier,
                    VariableDeclaratorSyntax v when v.Parent?.Parent is BaseFieldDeclarationSyntax => v.Identifier,
                    EnumMemberDeclarationSyntax e => e.Identifier,
                    ParameterSyntax p when p.Parent?.Parent is TypeDeclarationSyntax => p.Identifier, // a record's positional member
                    _ => default,
                };
                if (name.ValueText is { Length: > 0 } text && (!highest.TryGetValue(text, out var known) || known < layer))
                {
                    highest[text] = layer;
                }
            }
        }
        return highest;
    }

    private static List<string> UpwardUsesIn(SemanticModel model, Dictionary<string, int> declared)
    {
        var tree = model.SyntaxTree;
        var from = FolderOf(tree.FilePath);
        var fromLayer = LayerOf(from);
        var lines = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            // Names, and the one way to make an object without naming its type.
            if (node is SimpleNameSyntax name)
            {
                if (!declared.TryGetValue(name.Identifier.ValueText, out var top) || top <= fromLayer)
                {
                    continue;
                }
            }
            else if (node is not ImplicitObjectCreationExpressionSyntax)
            {
                continue;
            }
            foreach (var used in Used(model, node))
            {
                var (to, what) = Where(used);
                if (to is null || LayerOf(to) <= fromLayer)
                {
                    continue;
                }
                var user = model.GetEnclosingSymbol(node.SpanStart) is { } enclosing ? Outermost(enclosing) : "the file";
                var line = $"{tree.FilePath}: {user} ({Shown(from)}) uses {what} ({Shown(to)}), a folder above it.";
                if (seen.Add(line))
                {
                    lines.Add(line);
                }
            }
        }
        return lines;
    }

    private static string Shown(string folder) => folder.Length == 0 ? "the game's root" : folder + "/";

    private static IEnumerable<ISymbol> Used(SemanticModel model, SyntaxNode node)
    {
        var info = model.GetSymbolInfo(node);
        if (info.Symbol is { } symbol)
        {
            yield return symbol;
            yield break;
        }
        foreach (var candidate in info.CandidateSymbols)
        {
            yield return candidate;
        }
    }

    // The folder a used symbol belongs to and how to name it; a symbol from outside the game belongs to none.
    private static (string? folder, string what) Where(ISymbol used)
    {
        if (used is IMethodSymbol { ReducedFrom: { } extension })
        {
            used = extension;
        }
        used = used.OriginalDefinition;
        if (used is INamedTypeSymbol type)
        {
            // A type declared in parts across folders is named from its lowest part; its members say where they are.
            var lowest = type.DeclaringSyntaxReferences
                .Select(static r => FolderOf(r.SyntaxTree.FilePath))
                .OrderBy(LayerOf)
                .FirstOrDefault();
            return (InGame(type) ? lowest : null, type.ToDisplayString());
        }
        if (used.ContainingType is not { } owner || !InGame(owner))
        {
            return (null, "");
        }
        var declared = used.DeclaringSyntaxReferences.FirstOrDefault() ?? owner.DeclaringSyntaxReferences.FirstOrDefault();
        return (declared is null ? null : FolderOf(declared.SyntaxTree.FilePath), owner.OriginalDefinition.ToDisplayString() + "." + used.Name);
    }

    private static bool InGame(INamedTypeSymbol type) => type.DeclaringSyntaxReferences.Length > 0;

    private static string Outermost(ISymbol symbol)
    {
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        while (type?.ContainingType is { } outer)
        {
            type = outer;
        }
        return type?.ToDisplayString() ?? "the file";
    }

    // The framework and the engine the game is built against; the game's own assemblies are not, since their
    // types come from the source.
    private static List<MetadataReference> References()
    {
        var references = new List<MetadataReference>();
        var trusted = (string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "";
        foreach (var path in trusted.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith("System.", StringComparison.Ordinal) || name is "System.dll" or "mscorlib.dll" or "netstandard.dll"
                || (name.StartsWith("Microsoft.", StringComparison.Ordinal) && !name.StartsWith("Microsoft.CodeAnalysis", StringComparison.Ordinal)))
            {
                references.Add(MetadataReference.CreateFromFile(path));
            }
        }
        references.Add(MetadataReference.CreateFromFile(typeof(Tallwind.Platform.Engine).Assembly.Location));
        return references;
    }
}
