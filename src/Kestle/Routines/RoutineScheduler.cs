using System.Collections;

namespace Kestle;

/// <summary>
/// Resumes suspended routines at their points of the frame: after the fixed step's physics, after the frame's
/// updates, and at the end of the frame. Each point runs the routines that were waiting when it began; a routine
/// that yields to the same point again waits for its next occurrence.
/// </summary>
internal sealed class RoutineScheduler(EngineTime time)
{
    private List<Routine> frame = [];
    private List<Routine> frameRunning = [];
    private List<Routine> endOfFrame = [];
    private List<Routine> endOfFrameRunning = [];
    private List<Routine> fixedStep = [];
    private List<Routine> fixedRunning = [];

    // Routines running their first step inside Start (nested when a first step starts another routine).
    private readonly List<Routine> starting = [];

    public int Count => frame.Count + endOfFrame.Count + fixedStep.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        starting.Add(routine);
        bool suspended;
        try
        {
            suspended = routine.Advance(time);
        }
        finally
        {
            starting.RemoveAt(starting.Count - 1);
        }
        if (suspended && !routine.IsCancelled)
            Park(routine);
        return routine;
    }

    /// <summary>Stops every routine of <paramref name="owner"/> started with <paramref name="body"/>: waiting, running now, or still in its first step.</summary>
    public void Stop(Behaviour owner, IEnumerator body)
    {
        foreach (var list in (List<Routine>[])[starting, frame, frameRunning, endOfFrame, endOfFrameRunning, fixedStep, fixedRunning])
        {
            foreach (var routine in list)
            {
                if (ReferenceEquals(routine.Owner, owner) && ReferenceEquals(routine.Body, body))
                    routine.Stop();
            }
        }
    }

    public void RunFixedStep() => Run(ref fixedStep, ref fixedRunning);

    public void RunFrame() => Run(ref frame, ref frameRunning);

    public void RunEndOfFrame() => Run(ref endOfFrame, ref endOfFrameRunning);

    private void Run(ref List<Routine> waiting, ref List<Routine> running)
    {
        if (waiting.Count == 0)
            return;
        (running, waiting) = (waiting, running);
        for (var i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (routine.IsCancelled)
                continue;
            if (!routine.IsReady(time))
            {
                Park(routine);
                continue;
            }
            if (routine.Advance(time))
                Park(routine);
        }
        running.Clear();
    }

    private void Park(Routine routine)
    {
        var list = routine.Wait switch
        {
            RoutineWait.EndOfFrame => endOfFrame,
            RoutineWait.FixedStep => fixedStep,
            _ => frame,
        };
        list.Add(routine);
    }
}
