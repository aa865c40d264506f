using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Bank.Tests.Architecture;

/// <summary>
/// Guards the layers inside src/Game: a file may name only types declared in its own layer or the layers below it.
/// The layers, bottom first, are the folders records, framework, monetisation, floor and features.
/// </summary>
/// <remarks>
/// The game's sources are compiled here with the assemblies the game references, and every name in them is
/// resolved, so a type is placed by the file that declares it, not by its name.
/// </remarks>
public class GameLayerTests
{
    private static readonly string[] Layers = ["records", "framework", "monetisation", "floor", "features"];

    // The runtime record holds the scene's registries under the types its readers use; it only stores them.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["records/GameData.cs"] = ["PlayerComponent", "UpgradeComponent", "MachineryComponent", "BankComponent", "ItemPanelUI"],
    };

    // The project's implicit usings.
    private const string GlobalUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private static readonly Lazy<List<(string File, string Layer, string Named, string NamedLayer)>> AllCrossings = new(FindUpwardNames);

    [Fact]
    public void EveryGameSourceLiesInALayerOrIsTheStaticsReset()
    {
        var game = GameFolder();
        var stray = Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(f => Relative(game, f))
            .Where(f => !IsBuildOutput(f) && LayerOf(f) is null && f != "GameStatics.cs")
            .ToArray();
        Assert.True(stray.Length == 0, "outside the layers: " + string.Join(", ", stray));
    }

    [Fact]
    public void NoLayerNamesATypeOfALayerAboveIt()
    {
        var lines = AllCrossings.Value
            .Where(c => !(Allowed.TryGetValue(c.File, out var names) && names.Contains(c.Named)))
            .Select(c => $"{c.File} ({c.Layer}) names {c.Named} ({c.NamedLayer})").ToArray();
        Assert.True(lines.Length == 0, string.Join("\n", lines));
    }

    [Fact]
    public void TheCheckSeesAnUpwardName()
    {
        // A lower file naming a higher type must be found: the record naming a floor component is, and is allowed.
        Assert.Contains(AllCrossings.Value, c => c.File == "records/GameData.cs" && c.Named == "PlayerComponent");
    }

    private static List<(string File, string Layer, string Named, string NamedLayer)> FindUpwardNames()
    {
        var game = GameFolder();
        var files = Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Relative(game, f)))
            .ToArray();
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), path: f)).ToArray();
        var compilation = CSharpCompilation.Create("GameLayers", trees.Append(CSharpSyntaxTree.ParseText(GlobalUsings)), References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var found = new System.Collections.Concurrent.ConcurrentBag<(string, string, string, string)>();
        var errors = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(trees, tree =>
        {
            var file = Relative(game, tree.FilePath);
            var layer = LayerOf(file);
            if (layer is null)
                return;
            var model = compilation.GetSemanticModel(tree);
            foreach (var error in model.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(2))
                errors.Add(error.ToString());
            var seen = new HashSet<string>();
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (DeclaringType(model.GetSymbolInfo(name).Symbol) is not { } type)
                    continue;
                foreach (var reference in type.DeclaringSyntaxReferences)
                {
                    var declaredIn = LayerOf(Relative(game, reference.SyntaxTree.FilePath));
                    if (declaredIn is null || Array.IndexOf(Layers, declaredIn) <= Array.IndexOf(Layers, layer))
                        continue;
                    if (seen.Add(type.Name))
                        found.Add((file, layer, type.Name, declaredIn));
                }
            }
        });
        Assert.True(errors.IsEmpty, "the game's sources do not compile here: " + string.Join("; ", errors.Take(5)));
        return [.. found];
    }

    private static INamedTypeSymbol? DeclaringType(ISymbol? symbol) => symbol switch
    {
        null => null,
        INamedTypeSymbol named => named.OriginalDefinition,
        IMethodSymbol { MethodKind: MethodKind.Constructor } ctor => ctor.ContainingType.OriginalDefinition,
        _ => symbol.ContainingType?.OriginalDefinition,
    };

    private static IEnumerable<MetadataReference> References()
    {
        // The runtime's assemblies and the projects the game references.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        string[] ours = ["Kestle", "Device", "Services", "Store", "CrossPromo", "Sdk"];
        return ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == runtime || ours.Contains(Path.GetFileNameWithoutExtension(p)))
            .Select(p => MetadataReference.CreateFromFile(p));
    }

    private static string? LayerOf(string relative)
    {
        var first = relative.Split('/')[0];
        return Layers.Contains(first) ? first : null;
    }

    private static bool IsBuildOutput(string relative) => relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal);

    private static string GameFolder() => Path.Combine(RepositoryRoot.Find(), "src", "Game");

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
