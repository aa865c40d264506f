namespace Kestle;

/// <summary>
/// A sound asset: its name and length. The stand-in plays nothing; sources only keep time with it. Content gives
/// clips as data assets (<c>"type": "AudioClip", "fields": { "lengthSeconds": 0.4 }</c>).
/// </summary>
public sealed class AudioClip : DataAsset
{
    [SerializeField] private float lengthSeconds;

    public AudioClip()
    {
    }

    public AudioClip(string name, float lengthSeconds)
    {
        if (!(lengthSeconds >= 0) || float.IsInfinity(lengthSeconds))
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A clip lasts a finite number of seconds, 0 or more.");
        Name = name;
        this.lengthSeconds = lengthSeconds;
    }

    public float LengthSeconds => lengthSeconds;
}
