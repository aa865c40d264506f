using System.Text.Json;
using Brannoc;

namespace Bank.Tests.Web.Support;

/// <summary>What the browser tests read of the minigames' content: which kinds have a set, and where a set's things stand.</summary>
public static class MinigameSets
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Presses of the developer key F3 that make <paramref name="target"/> the debug minigame, from the content's first one, stepping over kinds without a set.</summary>
    public static int DebugPresses(EGamestate target)
    {
        using var template = Load("Templates/Systems/Minigames");
        var built = Sets(template.RootElement.GetProperty("root")).Select(s => s.State).ToHashSet();
        var current = Enum.Parse<EGamestate>(FindField(template.RootElement, "debugMinigame")!);
        var presses = 0;
        while (current != target)
        {
            if (presses > 6 || !built.Contains(target))
                throw new InvalidOperationException($"{target} cannot be reached with F3.");
            for (var step = 1; step <= 6; step++)
            {
                var next = EGamestate.LoansMinigame + ((int)current - (int)EGamestate.LoansMinigame + step) % 6;
                if (built.Contains(next))
                {
                    current = next;
                    break;
                }
            }
            presses++;
        }
        return presses;
    }

    /// <summary>The world position of a thing of a set (its names from the set's root down), lifted by <paramref name="lift"/>.</summary>
    public static double[] Point(string set, double lift, params string[] names)
    {
        using var template = Load("Templates/Systems/Minigames");
        var sets = template.RootElement.GetProperty("root").GetProperty("children").EnumerateArray().Single(c => Name(c) == "Sets");
        var (_, instance, root) = Sets(template.RootElement.GetProperty("root")).Single(s => Name(s.Instance) == set);
        var at = Add(Position(sets), Position(instance));
        var element = root;
        foreach (var name in names)
        {
            element = element.GetProperty("children").EnumerateArray().Single(c => Name(c) == name);
            at = Add(at, Position(element));
        }
        at[1] += lift;
        return at;
    }

    /// <summary>The sets under "Sets": the state, the object as placed (a template instance or inline) and the set's root object.</summary>
    private static List<(EGamestate State, JsonElement Instance, JsonElement Root)> Sets(JsonElement root)
    {
        var sets = root.GetProperty("children").EnumerateArray().Single(c => Name(c) == "Sets");
        var found = new List<(EGamestate, JsonElement, JsonElement)>();
        foreach (var child in sets.GetProperty("children").EnumerateArray())
        {
            var set = child.TryGetProperty("template", out var path) ? Load(path.GetString()!).RootElement.GetProperty("root").Clone() : child;
            if (FindField(set, "state") is { } state)
                found.Add((Enum.Parse<EGamestate>(state), child, set));
        }
        return found;
    }

    private static JsonDocument Load(string path) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, path + ".json")));

    private static string? Name(JsonElement element) => element.TryGetProperty("name", out var name) ? name.GetString() : null;

    /// <summary>The first text value of a field of that name, searched depth first.</summary>
    private static string? FindField(JsonElement element, string field)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == field && property.Value.ValueKind == JsonValueKind.String)
                        return property.Value.GetString();
                    if (FindField(property.Value, field) is { } found)
                        return found;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (FindField(item, field) is { } found)
                        return found;
                }
                break;
        }
        return null;
    }

    private static double[] Position(JsonElement element) =>
        element.TryGetProperty("position", out var p) ? [.. p.EnumerateArray().Select(v => v.GetDouble())] : [0, 0, 0];

    private static double[] Add(double[] a, double[] b) => [a[0] + b[0], a[1] + b[1], a[2] + b[2]];
}
