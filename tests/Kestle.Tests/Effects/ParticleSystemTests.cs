/*
 * Checks when a ParticleSystem stops emitting and when its last particles are gone. The
 * constructor fixes a frame at 0.25 s, a cycle at 1 s and a particle's life at 0.5 s, so four
 * frames make a cycle and two make a life. The frame counts in the tests rest on these numbers and
 * must change with them.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Effects;

public class ParticleSystemTests : EngineTest
{
    private readonly ParticleSystem particles;

    public ParticleSystemTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        particles = new GameObject("Sparkles").AddComponent<ParticleSystem>();
        particles.Duration = 1f;
        particles.StartLifetime = 0.5f;
    }

    [Fact]
    public void TurningLoopOffLetsTheCurrentCycleFinishThenTheParticlesDieOut()
    {
        particles.Play();
        Engine.StepFrames(5); // 1.25 s: into the second cycle
        particles.Loop = false;

        Engine.StepFrames(2);
        Assert.True(particles.IsPlaying);
        Engine.StepFrames(1); // 2.0 s: the second cycle ends
        Assert.False(particles.IsEmitting);
        Assert.True(particles.HasLiveParticles);
        // Two frames are 0.5 s, a full lifetime, so even the particles born last have died.
        Engine.StepFrames(2);
        Assert.False(particles.HasLiveParticles);
    }

    [Fact]
    public void StopEndsEmissionAtOnceAndClearingAlsoRemovesTheParticles()
    {
        particles.Play();
        Engine.Step();
        particles.Stop();
        Assert.False(particles.IsPlaying);
        Assert.True(particles.HasLiveParticles);

        particles.Play();
        particles.Stop(clear: true);
        Assert.False(particles.HasLiveParticles);
    }

    [Fact]
    public void EffectsRunOnGameTimeAndANonLoopingOnePlaysOneCycle()
    {
        particles.Loop = false;
        particles.Play();
        Time.TimeScale = 0;
        // Ten frames would be 2.5 s of unscaled time, well past the single cycle, so still playing
        // shows that scaled time counts.
        Engine.StepFrames(10);
        Assert.True(particles.IsPlaying);

        Time.TimeScale = 1;
        Engine.StepFrames(4);
        Assert.False(particles.IsPlaying);
    }
}
