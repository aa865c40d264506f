namespace Kestle;

/// <summary>Changes a template instance makes to one object of its template, found by its path below the instance's root.</summary>
internal sealed record OverrideDefinition(string Path, ObjectSettings Settings, IReadOnlyList<ComponentDefinition> Components);
