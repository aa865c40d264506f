using System.Text.Json;

namespace Kestle;

/// <summary>A component of a content object: its type, its enabled flag if given, and its field values.</summary>
internal sealed record ComponentDefinition(Type Type, bool? Enabled, JsonElement? Fields);
