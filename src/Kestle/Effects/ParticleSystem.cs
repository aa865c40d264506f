namespace Kestle;

/// <summary>
/// A particle effect's state without particles: it emits in cycles of <see cref="Duration"/> seconds (over and
/// over while <see cref="Loop"/>), and its last particles live <see cref="StartLifetime"/> seconds after emission
/// ends. Kept on game time, worked out when asked, so it costs nothing per frame.
/// </summary>
/// <remarks>
/// Turning <see cref="Loop"/> off while playing lets the current cycle finish and then stops emitting. With
/// <see cref="PlayOnAwake"/> (off unless set) the effect plays each time it is enabled.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    [SerializeField] private float duration = 1f;
    [SerializeField] private float startLifetime = 1f;
    [SerializeField] private bool loop = true;
    [SerializeField] private bool playOnAwake;

    private bool started;
    private float startedAt;

    /// <summary>When emission ends (game time); infinite while looping and not stopped.</summary>
    private float emitUntil;

    /// <summary>When the last particle dies (game time).</summary>
    private float aliveUntil;

    /// <summary>Seconds of one emission cycle; more than 0.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A cycle lasts a finite time above 0 s.");
    }

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime
    {
        get => startLifetime;
        set => startLifetime = Math.Max(0f, value);
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
                return;
            loop = value;
            if (IsEmitting)
                SetEmitEnd(value ? float.PositiveInfinity : CycleEnd());
        }
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying => IsEmitting;

    public bool IsEmitting => started && Now < emitUntil;

    /// <summary>True while emitting or while particles emitted earlier still live.</summary>
    public bool HasLiveParticles => started && Now < aliveUntil;

    /// <summary>Starts emitting from the start of a cycle; nothing when already emitting.</summary>
    public void Play()
    {
        if (IsEmitting)
            return;
        started = true;
        startedAt = Now;
        SetEmitEnd(loop ? float.PositiveInfinity : startedAt + duration);
    }

    /// <summary>Stops emitting now; the particles out there live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (!started)
            return;
        var now = Now;
        if (now < emitUntil)
            SetEmitEnd(now);
        if (clear)
            aliveUntil = now;
    }

    /// <summary>Removes the live particles; emission goes on.</summary>
    public void Clear()
    {
        if (!IsEmitting)
            aliveUntil = Now;
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    private void SetEmitEnd(float end)
    {
        emitUntil = end;
        aliveUntil = end + startLifetime;
    }

    private float CycleEnd()
    {
        var cycles = MathF.Floor((Now - startedAt) / duration) + 1f;
        return startedAt + cycles * duration;
    }

    private float Now => GameObject.Engine.Time.FrameTime;
}
