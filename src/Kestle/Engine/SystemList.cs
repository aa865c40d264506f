namespace Kestle;

/// <summary>
/// The systems of one stage of the frame, in the order they were added, each with its method bound once: a delegate
/// calls the system's own method, where a call through the interface goes through the runtime's dispatch stub for
/// every system of every frame. An exception in a system is logged and the next one runs.
/// </summary>
internal sealed class SystemList<T>(Func<T, Action> method) where T : class
{
    private readonly List<T> systems = [];
    private readonly List<Action> calls = [];

    public void Add(T system)
    {
        systems.Add(system);
        calls.Add(method(system));
    }

    public void Remove(T system)
    {
        var index = systems.IndexOf(system);
        if (index < 0)
            return;
        systems.RemoveAt(index);
        calls.RemoveAt(index);
    }

    /// <summary>Calls every system; one added or removed by a system takes effect from its place in the list on.</summary>
    public void Run()
    {
        for (var i = 0; i < calls.Count; i++)
        {
            try
            {
                calls[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
