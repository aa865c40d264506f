/*
 * Checks how BotArbiter picks an errand, using Fake errands that add their goal to a shared list
 * whenever Wants is called. The list shows who was asked and in what order, and each fake puts its
 * priority into its target's X.
 */
using System.Numerics;
using Bank.Simulation;

namespace Bank.Tests.Simulation;

/// <summary>The arbiter asks errands by priority, equal ones in the order registered, and stops at the first that wants the player.</summary>
public sealed class BotArbiterTests
{
    /// <summary>
    /// Starts empty in each test, because xUnit creates a new instance of the class for every one.
    /// </summary>
    private readonly List<string> asked = [];

    [Fact]
    public void TheFirstErrandByPriorityThatWantsThePlayerActsAndThoseAfterItAreNotAsked()
    {
        var arbiter = new BotArbiter();
        // Registered out of priority order on purpose, with buy ahead of feature at 200 to show
        // how a tie is settled.
        arbiter.Register(new Fake("carry", 100, wants: true, asked));
        arbiter.Register(new Fake("claim", 300, wants: false, asked));
        arbiter.Register(new Fake("wait", 0, wants: true, asked));
        arbiter.Register(new Fake("buy", 200, wants: false, asked));
        arbiter.Register(new Fake("feature", 200, wants: true, asked));

        var chosen = arbiter.Decide(new BotFloor(), out var target, out var reach);

        Assert.Equal(["claim", "buy", "feature", "carry", "wait"], arbiter.Errands.Select(static e => e.Goal));
        Assert.Equal("feature", chosen?.Goal);
        Assert.Equal(["claim", "buy", "feature"], asked);
        Assert.Equal(new Vector3(200, 0, 0), target);
        Assert.Equal(1f, reach);
    }

    [Fact]
    public void WhenNoErrandWantsThePlayerNoneActs()
    {
        var arbiter = new BotArbiter();
        arbiter.Register(new Fake("claim", 300, wants: false, asked));

        Assert.Null(arbiter.Decide(new BotFloor(), out var target, out _));
        // The fake did set its target to (300, 0, 0), but a refused target must not reach the
        // caller.
        Assert.Equal(Vector3.Zero, target);
    }

    private sealed class Fake(string goal, int priority, bool wants, List<string> asked) : IBotErrand
    {
        public int Priority => priority;

        public string Goal => goal;

        public bool Wants(BotFloor floor, out Vector3 target, out float reach)
        {
            asked.Add(goal);
            target = new Vector3(priority, 0, 0);
            reach = 1f;
            return wants;
        }

        public void Arrived(BotFloor floor)
        {
        }
    }
}
