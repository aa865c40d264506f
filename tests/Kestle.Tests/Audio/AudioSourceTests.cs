/*
 * Checks playback time, one-shots, clamping, play on awake and loading from content for the audio
 * source. The constructor sets a frame of 0.125 seconds and gives each test a source with a clip
 * of 0.5 seconds, so play time can be counted in frames.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    private readonly AudioSource source;
    private readonly AudioClip clip = new("take", 0.5f);

    public AudioSourceTests()
    {
        Clock.FrameDeltaSeconds = 0.125;
        source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
    }

    /// <summary>
    /// At pitch 2 the 0.5 second clip lasts 0.25 seconds, which is two frames: playing after the
    /// first, done after the second. A time scale of 0 does not hold it back.
    /// </summary>
    [Fact]
    public void AClipPlaysForItsLengthOverThePitchOnRealTimeUnlessItLoops()
    {
        source.Pitch = 2f;
        source.Play();
        Time.TimeScale = 0;
        Engine.Step();
        Assert.True(source.IsPlaying);

        Engine.Step();
        Assert.False(source.IsPlaying);

        // No second Play is called: with Loop on, the source counts as playing ten frames later,
        // until Stop.
        source.Loop = true;
        Engine.StepFrames(10);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsAreRecordedWithTheirVolumeAndTheSourcesPitch()
    {
        source.Pitch = 0.9f;
        source.PlayOneShot(new AudioClip("fire", 0.2f), 0.5f);
        source.PlayOneShot(clip);

        Assert.Equal(2, source.OneShotCount);
        // Without a volume argument the shot is recorded at 1; one-shots do not make IsPlaying
        // true.
        Assert.Equal(new OneShot(clip, 1f, 0.9f), source.LastOneShot);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeAndPitchAreClampedAndDisablingStopsPlayback()
    {
        source.Volume = 1.5f;
        source.Pitch = -7f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(-3f, source.Pitch);

        source.Loop = true;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenTheSourceIsEnabled()
    {
        var go = new GameObject("Machine");
        // Inactive first, so that the clip and PlayOnAwake are set before the source is enabled.
        go.SetActive(false);
        var machine = go.AddComponent<AudioSource>();
        machine.Clip = clip;
        machine.Loop = true;
        machine.PlayOnAwake = true;

        go.SetActive(true);

        Assert.True(machine.IsPlaying);
        Assert.Equal("take", machine.ClipName);
    }

    [Fact]
    public void ASourceAndItsClipComeFromContent()
    {
        using var content = new TemporaryContent();
        // The JSON holds no name; ClipName is the last part of the asset path.
        content.Write("Sounds/siren.json", """{"kind":"asset","type":"AudioClip","fields":{"lengthSeconds":2.5}}""");
        content.Write("Templates/Alarm.json", """
            {"kind":"template","root":{"name":"Alarm","components":[{"type":"AudioSource","fields":{
              "clip":{"asset":"Sounds/siren"},"loop":true,"volume":0.4,"playOnAwake":true,"outputChannel":"Effects"}}]}}
            """);

        var alarm = ContentLoader.Instantiate("Templates/Alarm").GetComponent<AudioSource>()!;

        Assert.Equal("siren", alarm.ClipName);
        Assert.Equal(2.5f, alarm.Clip!.LengthSeconds);
        Assert.True(alarm.IsPlaying);
        Assert.Equal(0.4f, alarm.Volume);
        Assert.Equal("Effects", alarm.OutputChannel);
    }
}
