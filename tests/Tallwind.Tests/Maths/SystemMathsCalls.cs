using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tallwind.Tests.Maths;

/// <summary>
/// Finds where source calls the system's transcendental functions (Math, MathF and the floating-point types'
/// own), whose last bits differ between systems. Read from the syntax alone, so comments, strings and look-alike
/// names such as SimMath.Sin are not calls.
/// </summary>
internal static class SystemMathsCalls
{
    /// <summary>
    /// The folders of the simulation, from the repository's root: what a run's outcome depends on. Drawing, sound
    /// and window code lie outside them and may use the system's.
    /// </summary>
    public static readonly string[] SimulationFolders =
    [
        "src/Tallwind.Platform/core",
        "src/Tallwind.Platform/easing",
        "src/Tallwind.Platform/math",
        "src/Tallwind.Platform/physics",
        "src/Tallwind.Platform/timing",
        "src/Tallwind.Platform/tweens",
        "src/Tallwind/gameplay",
        "src/Tallwind/level",
        "src/Tallwind/obstacles",
        "src/Tallwind/runs",
        "src/Tallwind/headless",
        "src/Tallwind.Generation",
        "src/Tallwind.Desktop/Solve",
        "src/Tallwind.Solving",
        "tools/Tallwind.LevelGen",
    ];

    // Functions whose results the system's libraries (or processors) round their own way. Square roots, fused
    // multiply-adds, rounding and scaling are exact under IEEE 754 and stay allowed.
    private static readonly HashSet<string> Functions = new(StringComparer.Ordinal)
    {
        "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
        "SinPi", "CosPi", "TanPi", "SinCosPi", "AsinPi", "AcosPi", "AtanPi", "Atan2Pi",
        "Exp", "Exp2", "Exp10", "ExpM1", "Exp2M1", "Exp10M1", "Log", "Log2", "Log10", "LogP1", "Log2P1", "Log10P1",
        "Pow", "Cbrt", "RootN", "Hypot", "ReciprocalEstimate", "ReciprocalSqrtEstimate",
    };

    private static readonly HashSet<string> Owners = new(StringComparer.Ordinal)
    {
        "Math", "MathF", "double", "float", "Double", "Single", "Half",
    };

    /// <summary>The repository's root in this checkout.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tallwind.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>
    /// Every such call (or static import of Math) in the .cs files under <paramref name="folders"/> of
    /// <paramref name="root"/>, as "path:line: what", the path from the root, in path and line order.
    /// </summary>
    public static List<string> In(string root, IEnumerable<string> folders)
    {
        var found = new List<string>();
        foreach (var folder in folders)
        {
            var files = Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/'))
                .Where(static path => !path.Contains("/obj/", StringComparison.Ordinal) && !path.Contains("/bin/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal);
            foreach (var path in files)
            {
                found.AddRange(InFile(path, File.ReadAllText(Path.Combine(root, path))));
            }
        }
        return found;
    }

    private static IEnumerable<string> InFile(string path, string text)
    {
        var tree = CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Preview), path);
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            string? what = node switch
            {
                MemberAccessExpressionSyntax access when Functions.Contains(access.Name.Identifier.ValueText) && IsOwner(access.Expression) =>
                    $"{Owner(access.Expression)}.{access.Name.Identifier.ValueText}",
                UsingDirectiveSyntax { Name: { } name } import when (import.StaticKeyword != default || import.Alias is not null) && IsOwner(name) =>
                    $"using {(import.Alias is null ? "static " : "")}{name}",
                _ => null,
            };
            if (what is not null)
            {
                yield return $"{path}:{node.GetLocation().GetLineSpan().StartLinePosition.Line + 1}: {what}";
            }
        }
    }

    // Math, System.Math, global::System.MathF, float, System.Single ...
    private static bool IsOwner(ExpressionSyntax expression) => Owners.Contains(Owner(expression));

    private static string Owner(ExpressionSyntax expression) => expression switch
    {
        PredefinedTypeSyntax predefined => predefined.Keyword.ValueText,
        IdentifierNameSyntax identifier => identifier.Identifier.ValueText,
        QualifiedNameSyntax { Left: var left, Right: var right } when IsSystem(left) => right.Identifier.ValueText,
        MemberAccessExpressionSyntax { Expression: var left, Name: var right } when IsSystem(left) => right.Identifier.ValueText,
        AliasQualifiedNameSyntax alias => alias.Name.Identifier.ValueText,
        _ => "",
    };

    private static bool IsSystem(ExpressionSyntax expression) => expression switch
    {
        IdentifierNameSyntax { Identifier.ValueText: "System" } => true,
        AliasQualifiedNameSyntax { Alias.Identifier.ValueText: "global", Name.Identifier.ValueText: "System" } => true,
        _ => false,
    };
}
