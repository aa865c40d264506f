/*
 * Checks the engine's clocks: scaled, unscaled and fixed time, and the limits put on a stalled
 * frame. Each test sets the length of a frame through Clock, steps the engine and reads Time,
 * while small probes count fixed steps or note the delta seen inside them.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Timing;

public class TimeTests : EngineTest
{
    [Fact]
    public void GameTimeFollowsTheTimeScaleWhileUnscaledTimeFollowsTheClock()
    {
        Clock.FrameDeltaSeconds = 0.1;
        Engine.StepFrames(5);
        Time.TimeScale = 0.5f;
        Engine.StepFrames(4);
        Time.TimeScale = 0;
        Engine.StepFrames(3);

        // Game time is 5 × 0.1 + 4 × 0.05 + 3 × 0 = 0.7 s; unscaled time is 12 × 0.1 = 1.2 s.
        Assert.Equal(12, Time.FrameCount);
        Assert.Equal(0.7f, Time.TimeSinceStart, 4);
        Assert.Equal(1.2f, Time.UnscaledTime, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
    }

    [Fact]
    public void AnHourOfFramesIsAnHourOfGameAndFixedTime()
    {
        Engine.StepFrames(60 * 3600);

        Assert.Equal(3600f, Time.TimeSinceStart, 0.01f);
        Assert.Equal(3600f, Time.UnscaledTime, 0.01f);
        // Fixed time moves in whole 0.02 s steps and may lag by one, hence the wider tolerance.
        Assert.Equal(3600f, Time.FixedTime, 0.03f);
    }

    [Fact]
    public void AStallIsCutToTheMaximumFrameTimeAndItsFixedStepsAreCapped()
    {
        var counter = new FixedCounter();
        Engine.AddFixedStepSystem(counter);
        Clock.Stall(10);
        Engine.Step();

        Assert.Equal(Engine.Time.MaximumDeltaTime, Time.UnscaledDeltaTime, 4);
        Assert.InRange(counter.Steps, 16, 17); // (1/3 + 1/60) s of 20 ms steps
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void InsideAFixedStepDeltaTimeIsTheFixedStep()
    {
        var seen = new List<float>();
        var probe = new GameObject("Probe").AddComponent<FixedProbe>();
        probe.Seen = seen;
        // Differs from the 0.02 s step, so a frame delta showing up inside FixedUpdate would be
        // noticed.
        Clock.FrameDeltaSeconds = 0.05;
        Engine.StepFrames(2);

        Assert.NotEmpty(seen);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
    }

    private sealed class FixedCounter : IFixedStepSystem
    {
        public int Steps { get; private set; }

        public void FixedStep() => Steps++;
    }

    private sealed class FixedProbe : Behaviour
    {
        public List<float>? Seen { get; set; }

        protected override void FixedUpdate() => Seen?.Add(Time.DeltaTime);
    }
}
