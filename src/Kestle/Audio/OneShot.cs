namespace Kestle;

/// <summary>A clip fired over a source with <see cref="AudioSource.PlayOneShot"/>: the clip, its volume scale and the source's pitch then.</summary>
public readonly record struct OneShot(AudioClip Clip, float VolumeScale, float Pitch);
