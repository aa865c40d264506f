namespace Kestle;

/// <summary>A sound asset: its name and length. The stand-in plays nothing; sources only keep time with it.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float lengthSeconds)
    {
        if (!(lengthSeconds >= 0) || float.IsInfinity(lengthSeconds))
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A clip lasts a finite number of seconds, 0 or more.");
        Name = name;
        LengthSeconds = lengthSeconds;
    }

    public float LengthSeconds { get; }
}
