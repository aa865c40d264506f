namespace Kestle;

/// <summary>Finds the object that handles a pointer event and calls its handlers.</summary>
internal static class PointerEvents
{
    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of type T, or null.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled handler of type T on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null)
            return false;
        // A handler may route another event of the same kind; only the outermost call uses the shared list.
        var handlers = Scratch<T>.Depth++ == 0 ? Scratch<T>.List : [];
        target.GetComponents(handlers);
        var any = false;
        for (var i = 0; i < handlers.Count; i++)
        {
            if (!IsLive(handlers[i]))
                continue;
            any = true;
            try
            {
                call(handlers[i], data);
            }
            catch (Exception e)
            {
                Debug.LogException(e, target);
            }
        }
        handlers.Clear();
        Scratch<T>.Depth--;
        return any;
    }

    private static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        var handlers = Scratch<T>.List;
        gameObject.GetComponents(handlers);
        var found = false;
        for (var i = 0; i < handlers.Count && !found; i++)
            found = IsLive(handlers[i]);
        handlers.Clear();
        return found;
    }

    private static bool IsLive<T>(T handler) => handler is not Behaviour behaviour || behaviour.IsActiveAndEnabled;

    /// <summary>A reused list per handler type; the event system runs on the main thread only.</summary>
    private static class Scratch<T>
    {
        [ThreadStatic] private static List<T>? list;

        [ThreadStatic] public static int Depth;

        public static List<T> List => list ??= [];
    }
}
