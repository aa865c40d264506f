using Kestle;

namespace Brannoc.Timing;

/// <summary>
/// Calls that wait a number of seconds of real time (unaffected by the time scale) and then run on the main
/// thread, checked once per frame after the frame's updates. One instance per running engine. A call may belong to
/// a scene: it is dropped unrun when that scene unloads first.
/// </summary>
/// <remarks>A steady frame allocates nothing: entries live in one list, and callers pass a cached callback with a state.</remarks>
public sealed class RealtimeTimers : IFrameSystem
{
    private static RealtimeTimers? current;

    private readonly Engine engine;
    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];

    private RealtimeTimers(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneUnloaded += Forget;
    }

    /// <summary>The timers of the running engine, created and hooked into its frame on first use.</summary>
    public static RealtimeTimers Current
    {
        get
        {
            var engine = Engine.Current;
            if (current is null || !ReferenceEquals(current.engine, engine))
            {
                current = new RealtimeTimers(engine);
                engine.AddFrameSystem(current);
            }
            return current;
        }
    }

    /// <summary>Forgets the timers of the last engine (its waiting calls never run).</summary>
    internal static void ResetStatics() => current = null;

    /// <summary>Calls waiting to run.</summary>
    public int Pending => entries.Count;

    /// <summary>Runs <paramref name="callback"/>(<paramref name="state"/>, <paramref name="token"/>) once <paramref name="seconds"/> of real time have passed.</summary>
    /// <param name="scene">The scene the call belongs to; null for none.</param>
    public void Schedule(float seconds, Action<object?, long> callback, object? state, long token, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Add(new Entry(engine.Time.RealtimeSinceStartup + Math.Max(0f, seconds), callback, state, token, scene));
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed, unless <paramref name="scene"/> has unloaded by then.</summary>
    public void Schedule(float seconds, Action action, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(seconds, static (state, _) => ((Action)state!)(), action, 0, scene);
    }

    void IFrameSystem.FrameUpdate()
    {
        if (entries.Count == 0)
            return;
        var now = engine.Time.RealtimeSinceStartup;
        // Take the due entries out first: a callback may schedule further calls, which wait for a later frame.
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.DueAt <= now)
                due.Add(entry);
            else
                entries[kept++] = entry;
        }
        entries.RemoveRange(kept, entries.Count - kept);
        for (var i = 0; i < due.Count; i++)
        {
            var entry = due[i];
            // An earlier call of this frame may have unloaded its scene.
            if (entry.Scene is { IsLoaded: false })
                continue;
            try
            {
                entry.Callback(entry.State, entry.Token);
            }
            catch (Exception error)
            {
                Debug.LogException(error);
            }
        }
        due.Clear();
    }

    private void Forget(Scene scene)
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (!ReferenceEquals(entries[i].Scene, scene))
                entries[kept++] = entries[i];
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    private readonly record struct Entry(float DueAt, Action<object?, long> Callback, object? State, long Token, Scene? Scene);
}
