namespace Kestle;

/// <summary>
/// A handle to a running tween (or sequence). Tweens are pooled: once a tween finishes or is killed its handles
/// go stale. A stale (or default) handle answers not active, and Kill, Complete, Rewind, Pause and Play do
/// nothing; changing a setting through it throws.
/// </summary>
/// <remarks>
/// A tween nested in a sequence is driven by its sequence: control the sequence instead (doing it through the
/// nested tween's handle throws).
/// </remarks>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => core != null && core.Version == version && !core.IsKilled;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => IsActive && core!.IsPlaying;

    /// <summary>True once the tween's start values were read (after its delay).</summary>
    public bool IsStarted => IsActive && core!.IsStarted;

    /// <summary>Seconds since the tween began, its delay included; 0 when stale.</summary>
    public float Elapsed => IsActive ? (float)core!.Elapsed : 0f;

    /// <summary>Seconds of one loop; 0 when stale.</summary>
    public float Duration => IsActive ? (float)core!.Duration : 0f;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => IsActive ? core!.LoopIndex : 0;

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, at its end after firing on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (TryControl(out var c))
            c.System.Kill(c, complete);
    }

    /// <summary>Jumps to the end, fires on-complete and finishes. A tween that loops for ever ends after its current loop.</summary>
    public void Complete() => Kill(true);

    /// <summary>
    /// Puts the target back to its start values and the tween back to its beginning, paused; with
    /// <paramref name="includeDelay"/> false it resumes after its delay when played.
    /// </summary>
    public void Rewind(bool includeDelay = true)
    {
        if (TryControl(out var c))
            c.Rewind(includeDelay);
    }

    public void Pause()
    {
        if (TryControl(out var c))
            c.IsPlaying = false;
    }

    public void Play()
    {
        if (TryControl(out var c))
            c.IsPlaying = true;
    }

    Tween ITweenHandle.AsTween() => this;

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    /// <summary>The tween behind a live handle, for changing its settings; throws when stale.</summary>
    internal TweenCore Resolve() =>
        IsActive ? core! : throw new InvalidOperationException("The tween has finished or been killed; its handle is stale.");

    private bool TryControl(out TweenCore live)
    {
        live = null!;
        if (!IsActive)
            return false;
        if (core!.Parent != null)
            throw new InvalidOperationException("This tween is nested in a sequence; control the sequence instead.");
        live = core;
        return true;
    }
}
