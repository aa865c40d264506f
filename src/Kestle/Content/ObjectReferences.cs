namespace Kestle;

/// <summary>Resolves the references of one component's fields: object paths from its object, templates, as the field's type.</summary>
internal sealed class ObjectReferences(ReferenceScope? scope, GameObject? owner) : IReferenceScope
{
    /// <summary>References of data assets: templates, but no scene objects.</summary>
    public static readonly ObjectReferences ForAssets = new(null, null);

    public EngineObject ResolveObject(string path, string? componentType, Type fieldType, string fieldPath)
    {
        if (scope is null || owner is null)
            throw new FieldValueException(fieldPath, "references a scene object, which a data asset cannot hold");
        return As(scope.Resolve(path, owner, fieldPath), componentType, fieldType, path, fieldPath);
    }

    public EngineObject ResolveTemplate(string path, Type fieldType, string fieldPath)
    {
        var prefab = TemplateAssets.Prefab(path) ?? throw new FieldValueException(fieldPath, $"references the missing template '{path}'");
        return As(prefab, null, fieldType, path, fieldPath);
    }

    /// <summary>The object itself, its transform, or its component of the named type or of the field's type.</summary>
    private static EngineObject As(GameObject target, string? componentType, Type fieldType, string path, string fieldPath)
    {
        var wanted = fieldType;
        if (componentType is not null)
        {
            wanted = ContentTypes.Find(componentType, typeof(Component), out var problem)
                ?? throw new FieldValueException(fieldPath, problem!);
            if (!fieldType.IsAssignableFrom(wanted))
                throw new FieldValueException(fieldPath, $"expects a {fieldType.Name} but the reference names a {wanted.Name}");
        }
        else if (fieldType.IsAssignableFrom(typeof(GameObject)))
        {
            return target;
        }

        if (!typeof(Component).IsAssignableFrom(wanted))
            throw new FieldValueException(fieldPath, $"of type {fieldType.Name} cannot hold the object '{path}'");
        return target.GetComponent(wanted)
            ?? throw new FieldValueException(fieldPath, $"references '{path}', which has no {wanted.Name}");
    }
}
