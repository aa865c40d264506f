/*
 * Covers events kept in static fields, where += and -= must change the existing event object, and
 * one GameStatics.Reset must empty both events.
 */
using Brannoc;
using Game.Tests.Support;

namespace Game.Tests.Framework.Events;

public class ClassEventTests : GameTest
{
    private static class Zones
    {
        public static ClassEvent<int> Entered = new();
        public static ClassEvent Left = new();
    }

    [Fact]
    public void OperatorsAddAndRemoveOnTheSameObjectAndOneResetEmptiesEveryClassWideEvent()
    {
        var heard = new List<string>();
        var entered = Zones.Entered;
        Action<int> onEnter = v => heard.Add("enter " + v);
        Zones.Entered += onEnter;
        Zones.Entered += onEnter;
        Zones.Left += () => heard.Add("left");

        Zones.Entered.Invoke(1);
        // Of two equal registrations one goes, so the 2 is still heard once.
        Zones.Entered -= onEnter;
        Zones.Entered.Invoke(2);
        // The operators assign their result back to the field; it must be the same instance.
        Assert.Same(entered, Zones.Entered);

        GameStatics.Reset();
        Zones.Entered.Invoke(3);
        Zones.Left.Invoke();

        Assert.Equal(["enter 1", "enter 1", "enter 2"], heard);
        Assert.False(Zones.Entered.HasListeners || Zones.Left.HasListeners);
    }
}
