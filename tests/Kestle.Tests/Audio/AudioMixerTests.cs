/*
 * Checks that a mixer takes values only for exposed parameters, that clearing one brings back its
 * exposed value, and that decibels convert to a linear factor.
 */
namespace Kestle.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void OnlyExposedParametersCanBeSetReadAndCleared()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter("Music");
        mixer.ExposeParameter("Effects", -6f);

        Assert.True(mixer.SetFloat("Music", AudioMixer.SilentDecibels));
        Assert.False(mixer.SetFloat("Voices", 0f));
        Assert.True(mixer.GetFloat("Music", out var music));
        Assert.Equal(-80f, music);
        Assert.False(mixer.GetFloat("Voices", out _));

        mixer.SetFloat("Effects", 0f);
        Assert.True(mixer.ClearFloat("Effects"));
        mixer.GetFloat("Effects", out var effects);
        Assert.Equal(-6f, effects);
    }

    /// <summary>
    /// The factor is 10^(dB/20), so -20 gives 0.1. At -80 that would be 0.0001, which five decimals
    /// still tell from 0, so silence is a real cut-off.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsConvertToALoudnessFactor(float decibels, float factor) =>
        Assert.Equal(factor, AudioMixer.DecibelsToLinear(decibels), 5);
}
