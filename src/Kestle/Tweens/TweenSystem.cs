namespace Kestle;

/// <summary>
/// Runs an engine's tweens once a frame, after the updates and routines (<see cref="FrameStage.AfterUpdate"/>).
/// One system per engine, created and registered on first use.
/// </summary>
/// <remarks>
/// A tween created before the frame's tween step advances in it; one created during the step (from a tween
/// callback) or after it advances from the next frame. Killed tweens stop at once and return to the pool at the
/// end of the next step. An exception thrown by a callback is logged and ends that tween. A tween that only places a
/// transform hidden in the hierarchy keeps its time but is shown again only when its object shows or it ends.
/// </remarks>
internal sealed class TweenSystem : IFrameSystem
{
    private static readonly PerEngine<TweenSystem> Systems = new(static engine => new TweenSystem(engine));

    private readonly EngineTime time;
    private readonly TweenPool pool = new();
    private readonly List<TweenCore> active = [];
    private readonly List<TweenCore> created = [];
    private readonly List<TweenCore> finished = [];

    private TweenSystem(Engine engine)
    {
        time = engine.Time;
        engine.AddFrameSystem(this, FrameStage.AfterUpdate);
    }

    /// <summary>The running engine's system.</summary>
    public static TweenSystem Current => Systems.Value;

    /// <summary>Tweens and sequences that are running or waiting to start (nested ones not counted).</summary>
    public int LiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < active.Count; i++)
            {
                if (IsLiveTopLevel(active[i]))
                    count++;
            }
            for (var i = 0; i < created.Count; i++)
            {
                if (IsLiveTopLevel(created[i]))
                    count++;
            }
            return count;
        }
    }

    public int PooledCount => pool.Count;

    public TweenerCore NewTweener(TweenPlugin plugin, object? target, float duration)
    {
        var tween = pool.RentTweener();
        tween.Plugin = plugin;
        tween.Ease = Ease.OutQuad;
        Register(tween, target, duration);
        return tween;
    }

    public SequenceCore NewSequence()
    {
        var sequence = pool.RentSequence();
        sequence.Ease = Ease.Linear;
        Register(sequence, null, 0);
        return sequence;
    }

    public void FrameUpdate()
    {
        for (var i = 0; i < created.Count; i++)
            active.Add(created[i]);
        created.Clear();

        var gameDelta = time.FrameDeltaTime;
        var realDelta = time.UnscaledDeltaTime;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = active[i];
            if (tween.IsKilled || tween.Parent != null || !tween.IsPlaying)
                continue;
            if (tween.HasDestroyedTarget())
            {
                tween.IsKilled = true;
                continue;
            }
            var time = tween.Elapsed + (tween.RealTime ? realDelta : gameDelta);
            // Still in its first delay: the step only counts the time, as Goto would.
            if (!tween.IsStarted && time < tween.Delay)
            {
                tween.Elapsed = time;
                continue;
            }
            if (tween.CanAdvanceUnseen(time))
            {
                tween.Elapsed = time;
                continue;
            }
            try
            {
                tween.Goto(time);
                if (tween.IsComplete)
                    tween.IsKilled = true;
            }
            catch (Exception e)
            {
                Debug.LogException(e, tween.Target as EngineObject);
                tween.IsKilled = true;
            }
        }
        Compact();
    }

    /// <summary>Stops <paramref name="tween"/>; with <paramref name="complete"/>, jumps to its end and fires on-complete first.</summary>
    public void Kill(TweenCore tween, bool complete)
    {
        // Asked again by a callback of its completion: the completion under way ends it.
        if (tween.IsKilled || (complete && tween.IsCompleting))
            return;
        try
        {
            if (complete)
                tween.Complete();
        }
        finally
        {
            tween.IsKilled = true;
        }
    }

    /// <summary>Kills every live top-level tween that animates <paramref name="target"/>; the number killed.</summary>
    public int KillTweensOf(object target, bool complete) => ForEachOf(target, TargetAction.Kill, complete);

    public int CompleteTweensOf(object target) => ForEachOf(target, TargetAction.Complete, false);

    public int RewindTweensOf(object target, bool includeDelay) => ForEachOf(target, TargetAction.Rewind, includeDelay);

    public bool IsTweening(object target) => ForEachOf(target, TargetAction.Count, false) > 0;

    public void KillAll(bool complete)
    {
        // Snapshot the counts: tweens created by on-complete callbacks of the killed ones live on.
        var activeCount = active.Count;
        var createdCount = created.Count;
        for (var i = 0; i < activeCount; i++)
        {
            if (IsLiveTopLevel(active[i]))
                Kill(active[i], complete);
        }
        for (var i = 0; i < createdCount; i++)
        {
            if (IsLiveTopLevel(created[i]))
                Kill(created[i], complete);
        }
    }

    /// <summary>Returns a nested tween of a recycled sequence to the pool.</summary>
    public void Recycle(TweenCore tween) => pool.Return(tween);

    private enum TargetAction
    {
        Count,
        Kill,
        Complete,
        Rewind,
    }

    private int ForEachOf(object target, TargetAction action, bool flag)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Every tween that can involve an object, nested ones included, is counted on it until it is pooled.
        if (target is EngineObject { TweenCount: 0 })
            return 0;
        var matched = 0;
        var activeCount = active.Count;
        var createdCount = created.Count;
        for (var i = 0; i < activeCount; i++)
            matched += Apply(active[i], target, action, flag);
        for (var i = 0; i < createdCount; i++)
            matched += Apply(created[i], target, action, flag);
        return matched;
    }

    private int Apply(TweenCore tween, object target, TargetAction action, bool flag)
    {
        if (!IsLiveTopLevel(tween) || !tween.Involves(target))
            return 0;
        switch (action)
        {
            case TargetAction.Kill:
                Kill(tween, flag);
                break;
            case TargetAction.Complete:
                Kill(tween, true);
                break;
            case TargetAction.Rewind:
                tween.Rewind(flag);
                break;
        }
        return 1;
    }

    private static bool IsLiveTopLevel(TweenCore tween) => !tween.IsKilled && tween.Parent == null;

    private void Register(TweenCore tween, object? target, float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        tween.System = this;
        tween.Target = target;
        tween.Duration = duration;
        created.Add(tween);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var tween = active[read];
            if (tween.Parent != null)
                continue; // owned by its sequence now
            if (tween.IsKilled)
            {
                finished.Add(tween);
                continue;
            }
            // Only a slot that changes is written: a store into the list checks the tween's class.
            if (write != read)
                active[write] = tween;
            write++;
        }
        active.RemoveRange(write, active.Count - write);
        // Returned only once the list is walked: recycling a sequence clears its children's parent, and a child listed
        // after its sequence would otherwise be kept as a live top-level tween while it waits in the pool.
        for (var i = 0; i < finished.Count; i++)
            pool.Return(finished[i]);
        finished.Clear();
    }
}
