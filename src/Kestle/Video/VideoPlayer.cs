namespace Kestle;

/// <summary>
/// A video surface's state: the file it plays (<see cref="Url"/>), looping, playing and the playback time, on real
/// time. The stand-in decodes nothing, so the length is given (<see cref="LengthSeconds"/>, 0 for unknown: such a
/// video never reaches its end).
/// </summary>
/// <remarks>
/// At the end of the video <see cref="LoopPointReached"/> is raised, on the main thread in the frame's update;
/// a looping video then starts over, any other stops.
/// </remarks>
public sealed class VideoPlayer : Behaviour
{
    [SerializeField] private string url = "";
    [SerializeField] private bool isLooping;
    [SerializeField] private float lengthSeconds;
    [SerializeField] private string targetTextureName = "";

    /// <summary>Where the video comes from (a local path or address); "" for none.</summary>
    public string Url
    {
        get => url;
        set => url = value ?? "";
    }

    public bool IsLooping
    {
        get => isLooping;
        set => isLooping = value;
    }

    public float LengthSeconds
    {
        get => lengthSeconds;
        set => lengthSeconds = Math.Max(0f, value);
    }

    /// <summary>Name of the texture the video is drawn into, or "" for the surface's own.</summary>
    public string TargetTextureName
    {
        get => targetTextureName;
        set => targetTextureName = value ?? "";
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the video.</summary>
    public float Time { get; private set; }

    /// <summary>Raised when playback reaches the end of the video.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Plays from the current time; nothing without a <see cref="Url"/>.</summary>
    public void Play()
    {
        if (Url.Length > 0)
            IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        Time += GameObject.Engine.Time.UnscaledDeltaTime;
        if (LengthSeconds <= 0 || Time < LengthSeconds)
            return;
        if (IsLooping)
            Time %= LengthSeconds;
        else
        {
            Time = LengthSeconds;
            IsPlaying = false;
        }
        LoopPointReached?.Invoke(this);
    }

    protected override void OnDisable() => IsPlaying = false;
}
