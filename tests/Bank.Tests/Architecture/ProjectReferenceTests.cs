/*
 * Reads the project file of each folder under src as XML and compares its ProjectReference entries
 * with a hand-kept table of what that project may reference.
 */
using System.Xml.Linq;

namespace Bank.Tests.Architecture;

/// <summary>Guards the layering: a project may reference only the projects below it.</summary>
public class ProjectReferenceTests
{
    /// <summary>
    /// Each row is an upper limit, so an allowed reference that is not used passes. A new folder
    /// under src needs a row here.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Kestle"] = [],
        ["Device"] = [],
        ["Services"] = ["Kestle", "Device"],
        ["Store"] = ["Services"],
        ["CrossPromo"] = ["Services"],
        ["Sdk"] = ["Services", "Store", "CrossPromo"],
        ["Game"] = ["Kestle", "Services", "Store", "Sdk"],
        ["Bank"] = ["Kestle", "Device", "Services", "Store", "CrossPromo", "Sdk", "Game"],
    };

    [Fact]
    public void SourceProjectsReferenceOnlyTheLayersBelowThem()
    {
        var src = Path.Combine(RepositoryRoot.Find(), "src");
        var found = Directory.GetDirectories(src).Select(Path.GetFileName).OfType<string>().Order().ToArray();
        // Both sides are sorted, so only the set of names counts.
        Assert.Equal(Allowed.Keys.Order(), found);

        foreach (var (project, allowed) in Allowed)
        {
            var file = Path.Combine(src, project, project + ".csproj");
            var references = XDocument.Load(file).Descendants("ProjectReference")
                .Select(e => Path.GetFileNameWithoutExtension(e.Attribute("Include")!.Value))
                .ToArray();
            // Only direct references are seen: Game reaching CrossPromo through Sdk would pass.
            var stray = references.Except(allowed).ToArray();
            Assert.True(stray.Length == 0, $"{project} must not reference {string.Join(", ", stray)}");
        }
    }
}
