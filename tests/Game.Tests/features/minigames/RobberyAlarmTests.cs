/*
 * Drives the robbery alarm with hand-picked times instead of a running clock, so each turn of the
 * bandit comes exactly when a test asks for it. The tests read NextLook, step just past it with
 * Tick or cut in with Watch, and then check where he looks. Presses depend on that state, which is
 * why the button test turns him away before it registers anything.
 */
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class RobberyAlarmTests
{
    [Fact]
    public void TheBanditWatchesFirstThenTurnsAwayAndBackOnHisOwnCycle()
    {
        GameRandom.InitState(5);
        var alarm = new RobberyAlarm();
        alarm.Reset(10f);
        Assert.True(alarm.IsLooking);
        Assert.InRange(alarm.NextLook, 12.4f, 13.2f);

        // His time itself does not turn him; only a time past it.
        Assert.Equal(BanditTurn.None, alarm.Tick(alarm.NextLook));
        var turns = new List<BanditTurn>();
        for (var i = 0; i < 4; i++)
        {
            // A time equal to NextLook does not turn him, so each step goes 0.01 s past it. The
            // bounds are measured from this time, not from the old NextLook.
            var now = alarm.NextLook + 0.01f;
            turns.Add(alarm.Tick(now));
            Assert.InRange(alarm.NextLook - now, RobberyAlarm.TurnMin, RobberyAlarm.TurnMax);
        }

        Assert.Equal([BanditTurn.LookAway, BanditTurn.LookBack, BanditTurn.LookAway, BanditTurn.LookBack], turns);
    }

    [Fact]
    public void PressesCountOnlyWhileHeLooksAwayAndThreeDifferentButtonsRaiseTheAlarm()
    {
        GameRandom.InitState(6);
        var alarm = new RobberyAlarm();
        alarm.Reset(0f);
        Assert.False(alarm.CanPress);

        LookAway(alarm);
        Assert.True(alarm.CanPress);
        Assert.True(alarm.Register(0));
        alarm.Watch(alarm.NextLook);
        Assert.False(alarm.CanPress);

        LookAway(alarm);
        // Button 0 already counted during his last turn away, so it is refused and the count stays
        // at 1: progress outlasts his looking back.
        Assert.False(alarm.Register(0));
        Assert.Equal(1, alarm.PressedCount);
        Assert.True(alarm.Register(2));
        Assert.False(alarm.IsComplete);
        Assert.True(alarm.Register(1));

        Assert.True(alarm.IsComplete);
        Assert.False(alarm.CanPress);

        alarm.Reset(50f);
        Assert.Equal((0, false, true), (alarm.PressedCount, alarm.IsComplete, alarm.IsLooking));
    }

    [Fact]
    public void AForcedWatchTurnsHimBackAndPutsHisNextLookAwayTwoPointFourToThreePointTwoSecondsOff()
    {
        GameRandom.InitState(7);
        var alarm = new RobberyAlarm();
        for (var i = 0; i < 200; i++)
        {
            alarm.Reset(0f);
            LookAway(alarm);
            // One second before he would have turned by himself, so the new delay must run from
            // the time passed to Watch.
            var now = alarm.NextLook - 1f;
            alarm.Watch(now);
            Assert.True(alarm.IsLooking);
            Assert.InRange(alarm.NextLook - now, RobberyAlarm.WatchMin, RobberyAlarm.WatchMax);
        }
    }

    /// <summary>
    /// Leaves him looking away: each tick past NextLook turns him once, and nothing happens if he
    /// is away already.
    /// </summary>
    private static void LookAway(RobberyAlarm alarm)
    {
        while (alarm.IsLooking)
            alarm.Tick(alarm.NextLook + 0.01f);
    }
}
