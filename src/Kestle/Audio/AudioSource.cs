namespace Kestle;

/// <summary>
/// A sound source: a clip with pitch, volume and loop, played and stopped, and one-shots fired over it. State
/// only: it keeps time on real time (as sound does, whatever the time scale) and records what it was asked to
/// play, for the browser page and for tests.
/// </summary>
/// <remarks>
/// A non-looping clip stops playing after its length divided by the pitch. With <see cref="PlayOnAwake"/> (off
/// unless set) the source plays each time it is enabled.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake;
    [SerializeField] private string outputChannel = "";

    private bool playing;
    private float startedAt;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>The clip's name, or "" without a clip.</summary>
    public string ClipName => clip?.Name ?? "";

    /// <summary>Loudness from 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch, -3 to 3 (clamped); 1 is normal.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, -3f, 3f);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>Name of the mixer parameter (channel) this source is heard through, or "" for none.</summary>
    public string OutputChannel
    {
        get => outputChannel;
        set => outputChannel = value ?? "";
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping clip has run out.</summary>
    public bool IsPlaying => playing && clip != null && (loop || PlayedSeconds * MathF.Abs(pitch) < clip.LengthSeconds);

    /// <summary>Real seconds since the last <see cref="Play"/>; 0 when not playing.</summary>
    public float PlayedSeconds => playing ? Now - startedAt : 0f;

    /// <summary>How many one-shots were fired over this source.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The last one-shot fired, if any.</summary>
    public OneShot? LastOneShot { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from its start (again, if it was playing).</summary>
    public void Play()
    {
        playing = true;
        startedAt = Now;
    }

    public void Stop() => playing = false;

    /// <summary>Fires <paramref name="oneShot"/> over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        OneShotCount++;
        LastOneShot = new OneShot(oneShot, volumeScale, pitch);
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable() => playing = false;

    private float Now => GameObject.Engine.Time.UnscaledTime;
}
