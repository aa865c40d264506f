namespace Kestle;

/// <summary>A parameter the designer exposed on an <see cref="AudioMixer"/>: its name and its level in decibels at start.</summary>
public sealed class AudioMixerParameter
{
    public string name = "";
    public float defaultDecibels;
}
