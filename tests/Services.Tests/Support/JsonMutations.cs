using System.Text;
using Tavrin.Configuration;
using Tavrin.Serialization.Json;

namespace Services.Tests.Support;

using Json = Tavrin.Serialization.Json.Json;

/// <summary>Broken variants of a valid JSON text, for tests of input from outside.</summary>
public static class JsonMutations
{
    private static readonly string[] InsteadOfText = ["{\"x\":1}", "[1]"];
    private static readonly string[] InsteadOfScalar = ["{\"x\":1}", "[1]", "1e999", "-1e999"];
    private static readonly string[] InsteadOfObject = ["5", "[1]"];
    private static readonly string[] InsteadOfArray = ["5", "{\"x\":1}"];

    /// <summary>Every proper prefix of the text.</summary>
    public static IEnumerable<string> Truncations(string json) => Enumerable.Range(1, json.Length - 1).Select(n => json[..n]);

    /// <summary>
    /// For each value under the given top-level keys (every key when none is given), the text with that value
    /// replaced by one of another shape (an object, an array or a scalar where another was) or, for numbers and
    /// truth values, by a number out of every type's range. Paths are "/"-joined keys from the top.
    /// </summary>
    public static IEnumerable<(string Path, string Text)> WrongTypes(string json, params string[] roots)
    {
        var tree = Json.GetPropertyTreeFromJson(json);
        var targets = new List<(string Path, string[] Replacements)>();
        foreach (var (key, property) in tree.Properties)
        {
            if (roots.Length == 0 || roots.Contains(key))
                targets.Add((key, ReplacementsFor(property)));
        }
        foreach (var (key, sub) in tree.PropertyTrees)
        {
            if (roots.Length == 0 || roots.Contains(key))
                Collect(sub, key, targets);
        }
        foreach (var (path, replacements) in targets)
        {
            foreach (var replacement in replacements)
                yield return (path, Write(tree, "", path, replacement));
        }
    }

    private static void Collect(PropertyTree tree, string path, List<(string, string[])> targets)
    {
        targets.Add((path, tree.HasSequentialLayout ? InsteadOfArray : InsteadOfObject));
        foreach (var (key, property) in tree.Properties)
            targets.Add((path + "/" + key, ReplacementsFor(property)));
        foreach (var (key, sub) in tree.PropertyTrees)
            Collect(sub, path + "/" + key, targets);
    }

    // A null stands for any shape, so only scalars that hold a value are replaced.
    private static string[] ReplacementsFor(object property) => property switch
    {
        JsonProperty { ObjectType: JsonObjectType.Null } => [],
        JsonProperty { ObjectType: JsonObjectType.Number or JsonObjectType.Boolean } => InsteadOfScalar,
        _ => InsteadOfText,
    };

    private static string Write(PropertyTree tree, string path, string target, string replacement)
    {
        var builder = new StringBuilder(tree.HasSequentialLayout ? "[" : "{");
        var first = true;
        void Entry(string key, string value)
        {
            if (!first)
                builder.Append(',');
            first = false;
            if (!tree.HasSequentialLayout)
                builder.Append('"').Append(Json.Escape(key)).Append("\":");
            builder.Append(value);
        }
        foreach (var (key, property) in tree.Properties)
        {
            var at = path.Length == 0 ? key : path + "/" + key;
            Entry(key, at == target ? replacement
                : property is JsonProperty { EnquoteValue: false } ? property.Value : "\"" + Json.Escape(property.Value) + "\"");
        }
        foreach (var (key, sub) in tree.PropertyTrees)
        {
            var at = path.Length == 0 ? key : path + "/" + key;
            Entry(key, at == target ? replacement : Write(sub, at, target, replacement));
        }
        return builder.Append(tree.HasSequentialLayout ? ']' : '}').ToString();
    }
}
