namespace Kestle;

/// <summary>
/// A sequence: nested tweens placed on one timeline, played by a playhead. Moving the playhead forward shows the
/// nested tweens it reaches in start order; moving it backward (the back half of a yoyo) shows them in reverse
/// order, so where two nested tweens animate one property, the one later on the timeline reads its start value
/// from the earlier one's end.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private readonly List<TweenCore> children = [];

    /// <summary>Where the next appended tween goes: the end of everything appended, inserted or waited so far.</summary>
    private double cursor;

    /// <summary>Start of the last tween placed, where a join goes.</summary>
    private double lastStart;

    private double playhead;

    public int ChildCount => children.Count;

    public TweenCore GetChild(int index) => children[index];

    public void Insert(double at, TweenCore child)
    {
        EnsureEditable();
        if (child == this || child.Parent != null || child.IsStarted || child.IsKilled || child.System != System)
            throw new InvalidOperationException("Only a new tween that is in no sequence yet can be added to a sequence.");
        if (child.Loops < 0)
            throw new InvalidOperationException("A tween that loops for ever cannot be nested in a sequence.");
        if (at < 0 || double.IsNaN(at))
            throw new ArgumentOutOfRangeException(nameof(at), at, "A sequence position is 0 or more seconds.");
        child.Parent = this;
        child.StartInParent = at;
        children.Add(child);
        lastStart = at;
        cursor = Math.Max(cursor, at + child.Span);
        Duration = Math.Max(Duration, cursor);
    }

    public void Append(TweenCore child) => Insert(cursor, child);

    public void Join(TweenCore child) => Insert(lastStart, child);

    public void AppendInterval(double seconds)
    {
        EnsureEditable();
        cursor += seconds;
        Duration = Math.Max(Duration, cursor);
    }

    /// <summary>Moves everything placed so far later by <paramref name="seconds"/>.</summary>
    public void PrependInterval(double seconds)
    {
        EnsureEditable();
        for (var i = 0; i < children.Count; i++)
            children[i].StartInParent += seconds;
        cursor += seconds;
        lastStart += seconds;
        Duration += seconds;
    }

    public override bool HasDestroyedTarget()
    {
        if (base.HasDestroyedTarget())
            return true;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].HasDestroyedTarget())
                return true;
        }
        return false;
    }

    public override bool Involves(object target)
    {
        if (base.Involves(target))
            return true;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Involves(target))
                return true;
        }
        return false;
    }

    public override void Reset()
    {
        for (var i = 0; i < children.Count; i++)
            System.Recycle(children[i]);
        children.Clear();
        cursor = 0;
        lastStart = 0;
        playhead = 0;
        base.Reset();
    }

    protected override void Startup()
    {
        // Stable insertion sort by start; settings changed after a tween was placed (its delay, its loops)
        // count from here on.
        for (var i = 1; i < children.Count; i++)
        {
            var child = children[i];
            var j = i - 1;
            while (j >= 0 && children[j].StartInParent > child.StartInParent)
            {
                children[j + 1] = children[j];
                j--;
            }
            children[j + 1] = child;
        }
        var end = cursor;
        for (var i = 0; i < children.Count; i++)
            end = Math.Max(end, children[i].StartInParent + children[i].Span);
        Duration = end;
    }

    protected override void Render(double local, bool forward)
    {
        if (Ease != Ease.Linear && Duration > 0)
            local = Math.Clamp(Duration * Easing.Evaluate(Ease, (float)(local / Duration)), 0, Duration);
        MovePlayhead(local);
    }

    protected override void RenderRewound()
    {
        RewindChildren();
        playhead = 0;
    }

    protected override void CrossLoops(int from, int to)
    {
        for (var loop = from; loop < to; loop++)
        {
            var forward = LoopType != LoopType.Yoyo || (loop & 1) == 0;
            MovePlayhead(forward ? Duration : 0);
            if (IsKilled)
                return;
            if (LoopType == LoopType.Restart)
            {
                RewindChildren();
                playhead = 0;
            }
            for (var i = 0; i < children.Count; i++)
                children[i].IsComplete = false;
        }
    }

    private void MovePlayhead(double to)
    {
        if (to >= playhead)
        {
            for (var i = 0; i < children.Count && !IsKilled; i++)
            {
                var child = children[i];
                if (to < child.StartInParent)
                    break;
                if (!child.IsComplete)
                    child.Goto(Math.Min(to - child.StartInParent, child.Span));
            }
        }
        else
        {
            for (var i = children.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var child = children[i];
                if (!child.IsStarted || child.Elapsed <= 0 || to > child.StartInParent + child.Span)
                    continue;
                child.Goto(Math.Max(to - child.StartInParent, 0));
            }
        }
        playhead = to;
    }

    private void RewindChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].Rewind(true);
            children[i].IsPlaying = true;
        }
    }

    private void EnsureEditable()
    {
        if (IsStarted || IsKilled)
            throw new InvalidOperationException("A sequence cannot change once it has started or been killed.");
    }
}
