namespace Brannoc;

/// <summary>Every class-wide event (<see cref="ClassEvent"/> and its kin) of the program, so that one call drops all their listeners. Main thread only.</summary>
public static class ClassEvents
{
    private static readonly List<IClassEvent> events = [];

    /// <summary>Removes every listener of every class-wide event.</summary>
    public static void ClearAll()
    {
        for (var i = 0; i < events.Count; i++)
            events[i].Clear();
    }

    internal static void Register(IClassEvent classEvent) => events.Add(classEvent);
}

/// <summary>A class-wide event as <see cref="ClassEvents"/> sees it.</summary>
internal interface IClassEvent
{
    void Clear();
}
