/*
 * Checks how a NavigationAgent plans and walks its route over the floors and obstacles of a
 * NavigationArea in a running engine. A test puts the area on a NavigationSurface, places an
 * agent, gives it a destination and steps frames. SetDestination only asks for a route; the
 * navigation update of the next step plans it, after which PathPending is false and HasPath and
 * PathStatus tell the result. WalkUntilArrived drives the longer walks. Frames last a sixtieth of
 * a second, and distances in the asserts follow from that.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Navigation;

public class NavigationAgentTests : EngineTest
{
    /// <summary>A room 20 x 10 with a wall across its middle (x -0.5..0.5), open only at the top (z 3..5).</summary>
    private static NavigationArea WalledRoom() => new NavigationArea { AgentRadius = 0.3f }
        .AddFloor(new Vector3(0, 0, 0), new Vector2(20, 10))
        .AddObstacle(new Vector3(0, 0, -1), new Vector2(1, 8));

    /// <summary>
    /// The area stays shared with the test, so an obstacle added to it later also reaches agents
    /// that are already walking.
    /// </summary>
    private static NavigationSurface Surface(NavigationArea area, string name = "Floor")
    {
        var surface = new GameObject(name).AddComponent<NavigationSurface>();
        surface.Area = area;
        return surface;
    }

    private static NavigationAgent Agent(Vector3 position)
    {
        var go = new GameObject("Client");
        // Set before the agent is added, so that the component finds its object at the start
        // position from the beginning.
        go.Transform.Position = position;
        return go.AddComponent<NavigationAgent>();
    }

    /// <summary>Steps until the agent stops moving with its route planned, or the time runs out.</summary>
    private void WalkUntilArrived(NavigationAgent agent, float maxSeconds, Action? eachFrame = null)
    {
        // 60 frames make a second, so 20 s allow 1200 steps. Running out of time does not fail
        // here; the caller's own asserts must show that the agent arrived.
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Engine.Step();
            eachFrame?.Invoke();
            // The velocity is also zero before the agent has set off, so at least four frames must
            // run before standing still counts as arrival.
            if (!agent.PathPending && agent.Velocity == Vector3.Zero && i > 2)
                return;
        }
    }

    [Fact]
    public void AnAgentRoutesRoundAnObstacleAndStopsWithinItsStoppingDistance()
    {
        var area = WalledRoom();
        Surface(area);
        var agent = Agent(new Vector3(-6, 0, -2));
        agent.StoppingDistance = 0.5f;
        // A second grid, built from the same area, gives each frame's position an independent
        // check.
        var grid = NavigationGrid.Build([area])!;
        var highest = float.MinValue;

        Assert.True(agent.SetDestination(new Vector3(6, 0, -2)));
        WalkUntilArrived(agent, 20f, () =>
        {
            var at = agent.Transform.Position;
            Assert.True(grid.IsWalkable(at), $"walked off the walkable area at {at}");
            highest = MathF.Max(highest, at.Z);
        });

        // Start and goal both lie at z -2 and the wall reaches up to z 3, so only the way through
        // the gap lifts Z above 3.
        Assert.True(highest > 3f, "did not go round the wall's open end");
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // The upper bound is the stopping distance; the lower one catches an agent that brakes too
        // late and comes closer than asked.
        Assert.InRange(agent.RemainingDistance, 0.45f, 0.5f);
        Assert.InRange(Vector2.Distance(new Vector2(6, -2), new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z)), 0.45f, 0.5f);
    }

    [Fact]
    public void APathIsPendingUntilTheNavigationUpdateOfTheFrame()
    {
        Surface(WalledRoom());
        var agent = Agent(new Vector3(-6, 0, -2));

        agent.SetDestination(new Vector3(-2, 0, -2));

        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        // An unplanned route counts as endless, not as 0, so code waiting for a small remaining
        // distance does not take a pending path for arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Engine.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The way from x -6 to -2 is 4 long; the range leaves room for a first bit of walking in
        // the step that planned it.
        Assert.InRange(agent.RemainingDistance, 3.9f, 4f);
    }

    [Fact]
    public void SpeedGrowsByTheAccelerationUpToTheTopSpeedAndTurningIsLimited()
    {
        Surface(new NavigationArea().AddFloor(Vector3.Zero, new Vector2(100, 100)));
        var agent = Agent(Vector3.Zero);
        agent.Speed = 3f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 90f;

        agent.SetDestination(new Vector3(40, 0, 0));
        Engine.StepFrames(15);

        // A quarter second: speed 6 x 0.25 = 1.5; facing turned 90 x 0.25 = 22.5 degrees of the 90 towards +x.
        Assert.Equal(1.5f, agent.Velocity.Length(), 1);
        var forward = agent.Transform.Forward;
        Assert.InRange(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 22f, 23f);
        // Now 75 frames, 1.25 s, have passed. Top speed is reached after 3 / 6 = 0.5 s and the
        // turn is done after 90 / 90 = 1 s, so both have settled.
        Engine.StepFrames(60);
        Assert.Equal(3f, agent.Velocity.Length(), 3);
        VectorAssert.Near(Vector3.UnitX, agent.Transform.Forward);
    }

    [Fact]
    public void AStoppedAgentKeepsItsRouteAndResumesAResetOneForgetsIt()
    {
        Surface(WalledRoom());
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(-2, 0, 0));
        Engine.StepFrames(30);
        var stoppedAt = agent.Transform.Position;

        agent.IsStopped = true;
        Engine.StepFrames(30);
        // Exact equality: a stopped agent halts at once and does not roll out.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Engine.StepFrames(10);
        Assert.True(agent.Transform.Position.X > stoppedAt.X);

        agent.ResetPath();
        var resetAt = agent.Transform.Position;
        Engine.StepFrames(10);
        Assert.False(agent.HasPath);
        // With no route asked for, the distance is 0, unlike the infinity of a pending one.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(resetAt, agent.Transform.Position);
    }

    [Theory]
    [InlineData("pushed")]
    [InlineData("parent moved")]
    [InlineData("stopping distance shrunk")]
    public void AnAgentStandingAtItsStopWalksAgainOnceItIsMovedOffIt(string change)
    {
        Surface(WalledRoom());
        var holder = new GameObject("Holder");
        var agent = Agent(new Vector3(-8, 0, 0));
        // With a parent, one case can move the agent in the world without writing to the agent's
        // own transform.
        agent.Transform.SetParent(holder.Transform, true);
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(-4, 0, 0));
        WalkUntilArrived(agent, 10f);
        Engine.StepFrames(5); // standing: the frames after arriving
        // The goal at x -4 less the stopping distance of 1 gives -5.
        Assert.InRange(agent.Transform.Position.X, -5.05f, -4.95f);

        switch (change)
        {
            case "pushed":
                agent.Transform.Position = new Vector3(-7, 0, 0);
                break;
            case "parent moved":
                holder.Transform.Position = new Vector3(-3, 0, 0);
                break;
            default:
                agent.StoppingDistance = 0f;
                break;
        }
        // Read before the next step, so the distance must follow the change at once. Left to walk
        // are 3 - 1 = 2 after the push to x -7, 4 - 1 = 3 after the parent's move to x -8, and 1 -
        // 0 = 1 with the shrunk stopping distance.
        Assert.True(agent.RemainingDistance - agent.StoppingDistance > 0.5f, $"still {agent.RemainingDistance} to go");
        Engine.Step();
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        WalkUntilArrived(agent, 10f);

        // Without a stopping distance the agent goes on to the goal itself.
        var stop = change == "stopping distance shrunk" ? -4f : -5f;
        Assert.InRange(agent.Transform.Position.X, stop - 0.05f, stop + 0.05f);
        Assert.InRange(agent.RemainingDistance, 0f, agent.StoppingDistance + 0.01f);
    }

    [Fact]
    public void AWarpedAgentStandsThereAndGoesOnToItsDestination()
    {
        Surface(WalledRoom());
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        Engine.Step();

        // The warp lands on the destination itself. The destination outlives the warp, but the
        // route is planned anew from the new place and comes out with length 0.
        Assert.True(agent.Warp(new Vector3(8, 0, 0)));
        Assert.Equal(new Vector3(8, 0, 0), agent.Transform.Position);
        Assert.True(agent.PathPending);
        Engine.Step();
        Assert.True(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance, 3);

        // The floor ends at x 10, so this warp is refused and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(50, 0, 0)));
        Assert.Equal(new Vector3(8, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void AgentsStandStillWhileGameTimeIsStopped()
    {
        Surface(WalledRoom());
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(-2, 0, 0));
        // Gives the agent its route first, so that only the time scale can keep it standing
        // afterwards.
        Engine.Step();

        Time.TimeScale = 0f;
        var at = agent.Transform.Position;
        Engine.StepFrames(30);

        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void ADisabledAgentOrOneOffTheAreaCannotBeSentAnywhere()
    {
        Surface(WalledRoom());
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.Enabled = false;
        var stray = Agent(new Vector3(40, 0, 0));

        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(stray.SetDestination(Vector3.Zero));
        Assert.False(stray.IsOnArea);
        // A refusal is not silent: the two failed calls leave two warnings in the log.
        Assert.Equal(2, Log.Messages(LogSeverity.Warning).Count);
    }

    [Fact]
    public void AnUnreachableDestinationLeadsToTheNearestReachablePoint()
    {
        // The obstacle fills the floor's whole depth at x 1.5..2.5, so nothing connects the two
        // sides. With the radius of 0.3 the agent can get to about x 1.2, and the asserted range
        // allows for the size of a cell.
        Surface(new NavigationArea { AgentRadius = 0.3f }
            .AddFloor(Vector3.Zero, new Vector2(10, 4))
            .AddObstacle(new Vector3(2, 0, 0), new Vector2(1, 4)));
        var agent = Agent(new Vector3(-4, 0, 0));

        agent.SetDestination(new Vector3(4, 0, 0));
        WalkUntilArrived(agent, 10f);

        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.X, 0.8f, 1.3f);
    }

    [Fact]
    public void ReplacingTheBanksSurfaceReplacesWhereAgentsMayWalk()
    {
        var first = Surface(new NavigationArea().AddFloor(Vector3.Zero, new Vector2(10, 10)), "Bank 1");
        var second = Surface(new NavigationArea().AddFloor(new Vector3(10, 0, 0), new Vector2(30, 10)), "Bank 2");
        second.GameObject.SetActive(false);
        var agent = Agent(Vector3.Zero);
        // Only the first surface is active and its floor ends at x 5, so x 20 cannot be reached.
        // This gives Invalid with no path, not a Partial one.
        agent.SetDestination(new Vector3(20, 0, 0));
        Engine.Step();
        Assert.Equal(PathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);

        // The second floor covers x -5..25, so it holds both the agent, still at 0, and the goal
        // at 20.
        first.GameObject.SetActive(false);
        second.GameObject.SetActive(true);
        agent.SetDestination(new Vector3(20, 0, 0));
        WalkUntilArrived(agent, 10f);

        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        Assert.Equal(20f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void AnObstacleAddedOnTheWayIsWalkedRound()
    {
        var area = new NavigationArea { AgentRadius = 0.3f }.AddFloor(Vector3.Zero, new Vector2(20, 10));
        Surface(area);
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        Engine.StepFrames(10);

        // The block covers x -0.5..0.5 and z -3..3, right across the straight route. No new
        // SetDestination follows, so the walking agent has to get a new route by itself.
        area.AddObstacle(new Vector3(0, 0, 0), new Vector2(1, 6));
        var crossed = false;
        // Gathers over all frames, so a single frame inside the block is enough to fail the test.
        WalkUntilArrived(agent, 20f, () => crossed |= MathF.Abs(agent.Transform.Position.X) < 0.5f && MathF.Abs(agent.Transform.Position.Z) < 3f);

        Assert.False(crossed, "walked through the new obstacle");
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void AnObstacleAddedAfterAGoalEarnedItsFieldIsWalkedRound()
    {
        var area = new NavigationArea { AgentRadius = 0.3f }
            .AddFloor(Vector3.Zero, new Vector2(20, 10))
            .AddObstacle(Vector3.Zero, new Vector2(1, 2));
        Surface(area);
        var goal = new Vector3(8, 0, 0);
        // Routes round a block in the middle: the goal earns a field, and the later ones come off it.
        for (var i = 0; i < PathPlanner.FieldAfterRequests + 2; i++)
        {
            // Each start lies 0.4 further down, so the requests share their goal but not their
            // starting point.
            var earlier = Agent(new Vector3(-8, 0, 0.8f - i * 0.4f));
            earlier.SetDestination(goal);
            Engine.Step();
            Assert.Equal(PathStatus.Complete, earlier.PathStatus);
            earlier.GameObject.SetActive(false);
        }

        // A wall through the block, open only at the top (z 2..5).
        area.AddObstacle(new Vector3(0, 0, -1.5f), new Vector2(1, 7));
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(goal);
        var crossed = false;
        // The new wall ends at z 2 and the radius adds 0.3, so a proper route passes the middle at
        // about z 2.3 or higher. A field kept from before the wall would lead the agent through
        // the forbidden strip.
        WalkUntilArrived(agent, 30f, () => crossed |= MathF.Abs(agent.Transform.Position.X) < 0.6f && agent.Transform.Position.Z < 2.2f);

        Assert.False(crossed, "walked through the new obstacle");
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void AnAgentSentOnBeforeItsRouteIsPlannedOrAfterwardsEndsAtItsLastDestination()
    {
        Surface(WalledRoom());
        // One agent more than FieldAfterRequests, so that requests for the shared goal go past
        // that threshold.
        var agents = Enumerable.Range(0, PathPlanner.FieldAfterRequests + 1).Select(i => Agent(new Vector3(-8, 0, -3 + i))).ToList();
        var first = new Vector3(6, 0, -2);
        var moved = new Vector3(6.3f, 0, -2.6f);

        // Every agent heads for the same goal (it earns a field), then each is sent on before its route is planned.
        foreach (var agent in agents)
        {
            agent.SetDestination(first);
            Engine.Step();
            // No step runs between these two calls, so the request for the first goal is still
            // unplanned when the second replaces it. The step before them covers the other case,
            // an agent sent on after planning.
            agent.SetDestination(first);
            agent.SetDestination(moved);
        }
        Engine.Step();

        Assert.All(agents, agent =>
        {
            Assert.False(agent.PathPending);
            // The last corner is the exact destination given, not the centre of its cell, so it
            // can be compared without a tolerance.
            Assert.Equal(moved, agent.PathCorners[^1]);
        });
        WalkUntilArrived(agents[^1], 30f);
        Assert.Equal(moved, agents[^1].Transform.Position);
    }
}
