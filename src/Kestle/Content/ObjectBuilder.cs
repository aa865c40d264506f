/*
 * Expands parsed object definitions into live objects, nesting templates as it goes. BuildAll is
 * the way in and makes one builder per call; Build then recurses through children and templates,
 * choosing BuildPlain or BuildInstance for each definition. Added and overridden components both
 * end in Configure, which sets the enabled state at once but only queues the fields in the shared
 * bindings list. BindAll works through that queue after the roots are registered by name, because
 * references are looked up from them. A failure at any point destroys the roots made so far and is
 * rethrown.
 */
namespace Kestle;

/// <summary>
/// Builds content objects into scene objects in two passes, so that references may point anywhere in the file:
/// first every object and component is created, then every component's fields are set. Run inside a load batch,
/// so that no behaviour wakes before both passes are done.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Kept in build order, which decides who wins: a template's binding is queued before the
    /// instance's override of the same component. If the template sets a field to 5 and the
    /// override to 8, both are applied and 8 stays.
    /// </summary>
    private readonly List<Binding> bindings = [];
    /// <summary>
    /// Paths of the templates being expanded right now, outermost first; used as a stack to detect
    /// cycles.
    /// </summary>
    private readonly List<string> openTemplates = [];

    /// <summary>
    /// Scope and File belong to the file the fields were written in, which for an override is the
    /// instance's file and not the template's. Definition.Fields is not null in a queued binding.
    /// </summary>
    private sealed record Binding(Component Target, ComponentDefinition Definition, ReferenceScope Scope, GameObject Owner, ContentFile File, string ObjectPath);

    /// <summary>Builds <paramref name="definitions"/> (the roots of one file) under <paramref name="parent"/>, then sets all fields.</summary>
    /// <param name="built">Sees the roots once they exist and before any field is set, so that fields may reference them.</param>
    /// <exception cref="ContentException">Anything of the file is wrong; the objects built so far are destroyed again.</exception>
    public static List<GameObject> BuildAll(ContentFile file, IReadOnlyList<ObjectDefinition> definitions, Transform? parent, string? templatePath = null, Action<List<GameObject>>? built = null)
    {
        var builder = new ObjectBuilder();
        // The template being built counts as open from the start, so a nested instance of itself
        // is caught at the first level.
        if (templatePath is not null)
            builder.openTemplates.Add(templatePath);
        var scope = new ReferenceScope(file);
        var roots = new List<GameObject>(definitions.Count);
        try
        {
            foreach (var definition in definitions)
                builder.Build(definition, parent, scope, onCreated: roots);
            // Uses the final names, after an instance's rename, and must come before BindAll,
            // whose references are resolved through this scope.
            foreach (var root in roots)
                scope.AddRoot(root.Name, root);
            // Inside the try, so a failing callback also gets the roots destroyed.
            built?.Invoke(roots);
            builder.BindAll();
        }
        catch
        {
            foreach (var root in roots)
                EngineObject.DestroyImmediate(root);
            throw;
        }
        return roots;
    }

    /// <param name="onCreated">Gets the object as soon as it exists, so that a failure further down still destroys it.</param>
    private GameObject Build(ObjectDefinition definition, Transform? parent, ReferenceScope scope, List<GameObject>? onCreated = null) =>
        definition.Template is null ? BuildPlain(definition, parent, scope, onCreated) : BuildInstance(definition, parent, scope, onCreated);

    private GameObject BuildPlain(ObjectDefinition definition, Transform? parent, ReferenceScope scope, List<GameObject>? onCreated)
    {
        // Only a template instance may lack a name, so a plain definition must have one.
        var target = new GameObject(definition.Name!);
        onCreated?.Add(target);
        if (parent is not null)
            target.Transform.SetParent(parent, worldPositionStays: false);
        definition.Settings.Apply(target);
        foreach (var component in definition.Components)
            AddComponent(target, component, scope, definition);
        foreach (var child in definition.Children)
            Build(child, target.Transform, scope);
        return target;
    }

    /// <summary>
    /// The template is built in full first and the instance's own changes are laid over it,
    /// overrides last. Reversing this would let the template's values replace the instance's.
    /// </summary>
    private GameObject BuildInstance(ObjectDefinition definition, Transform? parent, ReferenceScope scope, List<GameObject>? onCreated)
    {
        var path = definition.Template!;
        // Without this check a cycle such as A, B, A would recurse without end. Using one template
        // twice side by side is fine, as its path is removed after each expansion.
        if (openTemplates.Contains(path))
            throw new ContentException(definition.File.DisplayName, definition.Path, $"template '{path}' contains itself");
        var template = TemplateAssets.Definition(path)
            ?? throw new ContentException(definition.File.DisplayName, definition.Path, $"references the missing template '{path}'");

        openTemplates.Add(path);
        // References written in the template resolve against its own objects; the instance's
        // components, children and overrides below keep the outer scope.
        var inner = new ReferenceScope(template.File);
        // The list is passed on rather than added to here, so the root is recorded once, by the
        // BuildPlain that creates it, even through several nested templates.
        var root = Build(template, parent, inner, onCreated);
        // Registered under the template's own name before the rename below, so paths inside the
        // template still work when the instance is called something else.
        inner.AddRoot(template.Name!, root);
        // Skipped when building throws, which does no harm because BuildAll then abandons this
        // builder.
        openTemplates.RemoveAt(openTemplates.Count - 1);

        if (definition.Name is not null)
            root.Name = definition.Name;
        definition.Settings.Apply(root);
        foreach (var component in definition.Components)
            AddComponent(root, component, scope, definition);
        foreach (var child in definition.Children)
            Build(child, root.Transform, scope);
        foreach (var change in definition.Overrides)
            Override(root, change, scope, definition);
        return root;
    }

    private void Override(GameObject root, OverrideDefinition change, ReferenceScope scope, ObjectDefinition instance)
    {
        var target = ReferenceScope.Below(root, change.Path)
            ?? throw new ContentException(instance.File.DisplayName, instance.Path, $"overrides '{change.Path}', which is not one object of template '{instance.Template}'");
        // An empty path means the instance's root. For instance "/Bank/Safe" and path "Door",
        // errors name "/Bank/Safe/Door".
        var targetPath = change.Path.Length == 0 ? instance.Path : $"{instance.Path}/{change.Path}";
        change.Settings.Apply(target);
        foreach (var component in change.Components)
        {
            // An override changes a component that is already there and never adds one.
            var existing = target.GetComponent(component.Type)
                ?? throw new ContentException(instance.File.DisplayName, targetPath, $"overrides a {component.Type.Name}, which the object does not have");
            Configure(existing, component, scope, target, instance.File, targetPath);
        }
    }

    private void AddComponent(GameObject target, ComponentDefinition component, ReferenceScope scope, ObjectDefinition definition)
    {
        var path = definition.Path;
        Component added;
        try
        {
            // The three exception types caught below gain the file and object path; others pass
            // unchanged, and BuildAll still cleans up.
            added = target.AddComponent(component.Type);
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException or MissingMethodException)
        {
            throw new ContentException(definition.File.DisplayName, path, $"cannot add {component.Type.Name}: {error.Message}", error);
        }
        Configure(added, component, scope, target, definition.File, path);
    }

    private void Configure(Component target, ComponentDefinition component, ReferenceScope scope, GameObject owner, ContentFile file, string objectPath)
    {
        // Enabled may be given only for a Behaviour, or the cast throws. Null leaves the present
        // state, so an override can change fields alone.
        if (component.Enabled is { } enabled)
            ((Behaviour)target).Enabled = enabled;
        if (component.Fields is not null)
            bindings.Add(new Binding(target, component, scope, owner, file, objectPath));
    }

    private void BindAll()
    {
        // The JSON behind the queued fields must still be open here; LoadSceneObjects disposes its
        // document only after BuildAll returns.
        foreach (var binding in bindings)
        {
            var type = binding.Target.GetType();
            try
            {
                // A new reader for each binding, because relative object paths start from that
                // binding's owner.
                new ContentValueReader(new ObjectReferences(binding.Scope, binding.Owner))
                    .ReadFields(binding.Definition.Fields!.Value, SerializedType.Of(type)!, binding.Target, "");
            }
            catch (FieldValueException error)
            {
                throw new ContentException(binding.File.DisplayName, binding.ObjectPath, error.Describe(type), error);
            }
        }
    }
}
