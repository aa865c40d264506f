namespace Kestle;

/// <summary>
/// What a content reference may point at besides assets: objects of the file being loaded (by path, relative to
/// the object whose fields are being read) and templates.
/// </summary>
internal interface IReferenceScope
{
    /// <summary>The object at <paramref name="path"/> as <paramref name="fieldType"/> (the object, its transform or a component).</summary>
    /// <param name="componentType">The component type named in the reference, or null to take the field's type.</param>
    /// <exception cref="FieldValueException">Nothing is at the path, or it has no such component.</exception>
    EngineObject ResolveObject(string path, string? componentType, Type fieldType, string fieldPath);

    /// <summary>The template at <paramref name="path"/> as <paramref name="fieldType"/>: its root object or a component of it.</summary>
    EngineObject ResolveTemplate(string path, Type fieldType, string fieldPath);
}
