using System.Collections;

namespace Kestle;

/// <summary>
/// A running routine of a behaviour (see <see cref="Behaviour.StartRoutine"/>). Yield it from another routine to
/// wait for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> stack = new(2);
    private readonly int epoch;
    private bool stopped;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        epoch = owner.RoutineEpoch;
        Body = body;
        stack.Add(body);
    }

    /// <summary>True until the routine has run to its end or was stopped.</summary>
    public bool IsRunning => !IsFinished && !IsCancelled;

    internal Behaviour Owner { get; }

    /// <summary>The enumerator the routine was started with.</summary>
    internal IEnumerator Body { get; }
    internal bool IsFinished { get; private set; }
    internal RoutineWait Wait { get; private set; }
    internal int YieldFrame { get; private set; }
    internal double ResumeAt { get; private set; }
    internal Func<bool>? Condition { get; private set; }
    internal Routine? Awaited { get; private set; }

    /// <summary>Stopped explicitly, by its owner's stop-all, or by its owner leaving the scene.</summary>
    internal bool IsCancelled => stopped || Owner.IsDestroyed || Owner.RoutineEpoch != epoch;

    internal void Stop() => stopped = true;

    /// <summary>True when the routine's wait is over at this point of the frame.</summary>
    internal bool IsReady(EngineTime time) => Wait switch
    {
        RoutineWait.NextFrame => time.FrameCount > YieldFrame,
        RoutineWait.GameTime => time.FrameCount > YieldFrame && time.FrameTime + 1e-5 >= ResumeAt,
        RoutineWait.RealTime => time.FrameCount > YieldFrame && time.UnscaledTime + 1e-5 >= ResumeAt,
        RoutineWait.Until => time.FrameCount > YieldFrame && SafeCondition(),
        RoutineWait.While => time.FrameCount > YieldFrame && !SafeCondition(),
        RoutineWait.Routine => Awaited == null || !Awaited.IsRunning,
        _ => true,
    };

    /// <summary>Runs the routine up to its next yield. Returns false when it has finished or failed.</summary>
    internal bool Advance(EngineTime time)
    {
        while (stack.Count > 0)
        {
            if (IsCancelled)
                return false;
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, Owner);
                IsFinished = true;
                return false;
            }
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            if (Suspend(top.Current, time))
                return true;
        }
        IsFinished = true;
        return false;
    }

    /// <summary>Records what the yielded value waits for; false when the routine may go straight on.</summary>
    private bool Suspend(object? yielded, EngineTime time)
    {
        Condition = null;
        Awaited = null;
        YieldFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                Wait = RoutineWait.NextFrame;
                return true;
            case WaitForSeconds w:
                Wait = RoutineWait.GameTime;
                ResumeAt = time.FrameTime + (double)w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                Wait = RoutineWait.RealTime;
                ResumeAt = time.UnscaledTime + (double)w.Seconds;
                return true;
            case WaitUntil w:
                Wait = RoutineWait.Until;
                Condition = w.Condition;
                return true;
            case WaitWhile w:
                Wait = RoutineWait.While;
                Condition = w.Condition;
                return true;
            case WaitForEndOfFrame:
                Wait = RoutineWait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                Wait = RoutineWait.FixedStep;
                return true;
            case Routine other:
                if (!other.IsRunning)
                    return false;
                Wait = RoutineWait.Routine;
                Awaited = other;
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            default:
                // Any other value waits one frame.
                Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    private bool SafeCondition()
    {
        try
        {
            return Condition!();
        }
        catch (Exception e)
        {
            Debug.LogException(e, Owner);
            stopped = true;
            return true;
        }
    }
}
