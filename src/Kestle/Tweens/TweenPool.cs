namespace Kestle;

/// <summary>Finished tweens and sequences waiting to be reused.</summary>
internal sealed class TweenPool
{
    private readonly Stack<TweenerCore> tweeners = new();
    private readonly Stack<SequenceCore> sequences = new();

    public int Count => tweeners.Count + sequences.Count;

    public TweenerCore RentTweener() => tweeners.TryPop(out var tween) ? tween : new TweenerCore();

    public SequenceCore RentSequence() => sequences.TryPop(out var sequence) ? sequence : new SequenceCore();

    /// <summary>Clears <paramref name="tween"/> (and what is nested in it) and keeps it for reuse.</summary>
    public void Return(TweenCore tween)
    {
        tween.Reset();
        if (tween is SequenceCore sequence)
            sequences.Push(sequence);
        else
            tweeners.Push((TweenerCore)tween);
    }
}
