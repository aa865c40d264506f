/*
 * Checks when haptic patterns reach the device layer. Start brings up VibrationsSystem with
 * SystemA and sets the player's haptics setting; the facts then compare rate-limited and plain
 * calls through the counters and last pattern in Haptics.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Feedback;

public sealed class VibrationsSystemTests : GameTest
{
    private VibrationsSystem Start(bool hapticsOn = true)
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(VibrationsSystem), typeof(SystemA));
        scene.Start(Engine);
        Bootstrap.GetSystem<SystemA>().Player.HapticsEnabled = hapticsOn;
        return VibrationsSystem.i!;
    }

    [Fact]
    public void RateLimitedPatternsPlayAtMostOncePerCooldownAndNotInTheFirstSecond()
    {
        var system = Start();
        var playedAt = new List<float>();
        Haptics.Played += _ => playedAt.Add(Time.TimeSinceStart);

        // Asking on every frame gives just three plays: none in the first second, then at least
        // 0.5 seconds apart.
        for (var frame = 0; frame < 150; frame++)
        {
            system.VibrateCooldown((int)HapticPattern.LightImpact, 0.5f);
            Engine.Step();
        }

        Assert.Equal(3, playedAt.Count);
        Assert.True(playedAt[0] >= 1f, $"first pattern at {playedAt[0]}");
        // The small tolerance covers float rounding of the times.
        Assert.All(playedAt.Zip(playedAt.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.5f - 1e-4f));
        Assert.Equal(HapticPattern.LightImpact, Haptics.LastPattern);
    }

    [Fact]
    public void WithHapticsOffTheCooldownStillStarts()
    {
        var system = Start(hapticsOn: false);
        // Passes the silent first second, so that only the setting holds the next call back.
        Engine.StepSeconds(1.1);

        system.VibrateCooldown((int)HapticPattern.Success, 2f);
        system.Player().HapticsEnabled = true;
        Engine.StepSeconds(1);
        // Haptics are on again, but only 1 of the 2 seconds has gone by: the muted call had
        // started the cooldown.
        system.VibrateCooldown((int)HapticPattern.Success, 2f);

        Assert.Equal(0, Haptics.PatternCount);
    }

    [Fact]
    public void PlainPatternsIgnoreTheCooldownButNotTheSetting()
    {
        var system = Start();

        system.Vibrate((int)HapticPattern.HeavyImpact);
        system.Vibrate((int)HapticPattern.Failure);
        system.Player().HapticsEnabled = false;
        system.Vibrate((int)HapticPattern.Success);
        system.EnableVibrations();

        Assert.Equal(2, Haptics.PatternCount);
        // Still Failure, because Success was requested with the setting off.
        Assert.Equal(HapticPattern.Failure, Haptics.LastPattern);
        Assert.Equal(1, Haptics.VibrationCount);
    }
}

internal static class VibrationsSystemExtensions
{
    /// <summary>
    /// The receiver only allows the call syntax; the data comes from SystemA, so Start must have
    /// run.
    /// </summary>
    public static PlayerData Player(this VibrationsSystem _) => Bootstrap.GetSystem<SystemA>().Player;
}
