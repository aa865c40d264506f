namespace Kestle;

/// <summary>
/// Marks a non-public field as serialized: written and read by <see cref="RecordJson"/> and set from content
/// files like a public field. Public fields are serialized without it; <see cref="NonSerializedAttribute"/>
/// excludes a field either way.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
