namespace Kestle;

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks placed on one timeline, built with
/// <see cref="Tweening.Sequence"/>. Building must be finished before the sequence starts (its first update).
/// </summary>
/// <remarks>
/// Callbacks fire each time the playhead passes them going forward. Nested tweens read their start values
/// when the playhead first reaches them, and go back to them at every restart of a loop.
/// </remarks>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    private readonly Tween handle;

    internal Sequence(SequenceCore core) => handle = new Tween(core);

    public bool IsActive => handle.IsActive;

    public bool IsPlaying => handle.IsPlaying;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Core.Append(tween.Resolve());
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last tween added, so the two play together.</summary>
    public Sequence Join(Tween tween)
    {
        Core.Join(tween.Resolve());
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start of the sequence.</summary>
    public Sequence Insert(float seconds, Tween tween)
    {
        Core.Insert(seconds, tween.Resolve());
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Core.AppendInterval(CheckSeconds(seconds));
        return this;
    }

    /// <summary>Moves everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core.PrependInterval(CheckSeconds(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(Tweening.DelayedCall(0, callback));

    public Sequence AppendCallback<T>(T state, Action<T> callback) where T : class =>
        Append(Tweening.DelayedCall(0, state, callback));

    public Sequence InsertCallback(float seconds, Action callback) => Insert(seconds, Tweening.DelayedCall(0, callback));

    public Sequence InsertCallback<T>(float seconds, T state, Action<T> callback) where T : class =>
        Insert(seconds, Tweening.DelayedCall(0, state, callback));

    public void Kill(bool complete = false) => handle.Kill(complete);

    public void Complete() => handle.Complete();

    public void Rewind(bool includeDelay = true) => handle.Rewind(includeDelay);

    public void Pause() => handle.Pause();

    public void Play() => handle.Play();

    public Tween AsTween() => handle;

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    public bool Equals(Sequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private SequenceCore Core => (SequenceCore)handle.Resolve();

    private static float CheckSeconds(float seconds) =>
        seconds >= 0 && float.IsFinite(seconds)
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is a finite number of seconds, 0 or more.");
}
