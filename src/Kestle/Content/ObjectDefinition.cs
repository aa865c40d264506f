namespace Kestle;

/// <summary>
/// An object of a content file as parsed: a plain object, or (when <see cref="Template"/> is set) an instance of a
/// template with its changes. Immutable; built into scene objects any number of times.
/// </summary>
internal sealed class ObjectDefinition
{
    public required ContentFile File { get; init; }

    /// <summary>The object's path in its file, "/Bank/Counter/Safe".</summary>
    public required string Path { get; init; }

    /// <summary>The name; null for a template instance that keeps the template root's name.</summary>
    public string? Name { get; init; }

    public required ObjectSettings Settings { get; init; }

    public required IReadOnlyList<ComponentDefinition> Components { get; init; }

    public required IReadOnlyList<ObjectDefinition> Children { get; init; }

    /// <summary>The template this object is an instance of, or null.</summary>
    public string? Template { get; init; }

    public IReadOnlyList<OverrideDefinition> Overrides { get; init; } = [];
}
