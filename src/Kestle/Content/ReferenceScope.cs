namespace Kestle;

/// <summary>
/// The objects that object paths of one file (a scene, or one built copy of a template) resolve against: its
/// root objects by name. Paths starting with '/' begin at a root; others at the object holding the reference.
/// </summary>
internal sealed class ReferenceScope(ContentFile file)
{
    private readonly List<(string Name, GameObject Object)> roots = [];

    public ContentFile File { get; } = file;

    /// <summary>Adds a root under the name paths use for it (a template copy's root keeps its file's name here).</summary>
    public void AddRoot(string name, GameObject root) => roots.Add((name, root));

    /// <summary>The object at <paramref name="path"/>, seen from <paramref name="from"/>.</summary>
    /// <exception cref="FieldValueException">Nothing, or more than one object, is at the path, or it leads out of the file.</exception>
    public GameObject Resolve(string path, GameObject from, string fieldPath)
    {
        if (path.Length == 0)
            throw new FieldValueException(fieldPath, "has an empty object path");
        var segments = path.Split('/');
        GameObject current;
        var start = 0;
        if (path.StartsWith('/'))
        {
            if (segments.Length < 2 || segments[1].Length == 0)
                throw new FieldValueException(fieldPath, $"has the object path '{path}' that names no root");
            current = Root(segments[1], path, fieldPath);
            start = 2;
        }
        else
        {
            current = from;
        }

        for (var i = start; i < segments.Length; i++)
        {
            switch (segments[i])
            {
                case "":
                    throw new FieldValueException(fieldPath, $"has the object path '{path}' with an empty name");
                case ".":
                    break;
                case "..":
                    if (IsRoot(current) || current.Transform.Parent is not { } parent)
                        throw new FieldValueException(fieldPath, $"has the object path '{path}' that leads out of {File.DisplayName}");
                    current = parent.GameObject;
                    break;
                default:
                    current = Child(current, segments[i], path, fieldPath);
                    break;
            }
        }
        return current;
    }

    /// <summary>The one object at a path of names below <paramref name="root"/> ("" for the root), or null.</summary>
    public static GameObject? Below(GameObject root, string path)
    {
        if (path.Length == 0)
            return root;
        var current = root;
        foreach (var name in path.Split('/'))
        {
            GameObject? found = null;
            for (var i = 0; i < current.Transform.ChildCount; i++)
            {
                var child = current.Transform.GetChild(i).GameObject;
                if (child.Name != name)
                    continue;
                if (found is not null)
                    return null;
                found = child;
            }
            if (found is null)
                return null;
            current = found;
        }
        return current;
    }

    private bool IsRoot(GameObject candidate)
    {
        foreach (var (_, root) in roots)
        {
            if (ReferenceEquals(root, candidate))
                return true;
        }
        return false;
    }

    private GameObject Root(string name, string path, string fieldPath)
    {
        GameObject? found = null;
        foreach (var (rootName, root) in roots)
        {
            if (rootName != name)
                continue;
            if (found is not null)
                throw new FieldValueException(fieldPath, $"has the ambiguous object path '{path}': two roots are named '{name}'");
            found = root;
        }
        return found ?? throw new FieldValueException(fieldPath, $"references the missing object '{path}'");
    }

    private static GameObject Child(GameObject parent, string name, string path, string fieldPath)
    {
        GameObject? found = null;
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.Name != name)
                continue;
            if (found is not null)
                throw new FieldValueException(fieldPath, $"has the ambiguous object path '{path}': '{parent.Name}' has two children named '{name}'");
            found = child;
        }
        return found ?? throw new FieldValueException(fieldPath, $"references the missing object '{path}'");
    }
}
