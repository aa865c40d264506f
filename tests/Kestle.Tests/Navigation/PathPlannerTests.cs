/*
 * Checks that planned routes keep clear of walls, stay close to the shortest length and get cheap
 * when a goal recurs. The tests plan over small built grids and read the corner list that Plan
 * refills on each call. A planner remembers between calls, so the number and order of requests
 * matter: a goal asked for often enough gets a field, and later routes are read off it. The two
 * long random tests run a reference planner with less memory alongside and demand equal corners,
 * status and cost.
 */
using System.Numerics;

namespace Kestle.Tests.Navigation;

public class PathPlannerTests
{
    private readonly PathPlanner planner = new();
    private readonly List<Vector3> corners = new();

    /// <summary>A room 20 x 10 with a wall across its middle, open only at the top (z 3..5).</summary>
    private static NavigationGrid WalledRoom() => NavigationGrid.Build([
        new NavigationArea { AgentRadius = 0.3f }
            .AddFloor(new Vector3(0, 0, 0), new Vector2(20, 10))
            .AddObstacle(new Vector3(0, 0, -1), new Vector2(1, 8)),
    ])!;

    [Fact]
    public void ARouteGoesRoundTheWallAndIsNearlyAsShortAsTheTautString()
    {
        var grid = WalledRoom();
        var from = new Vector3(-6, 0, -2);
        var to = new Vector3(6, 0, -2);

        var status = planner.Plan(grid, from, to, 1f, corners);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.InRange(corners.Count, 3, 5);
        for (var i = 1; i < corners.Count; i++)
            Assert.True(grid.IsClearLine(corners[i - 1], corners[i]), $"leg {i} crosses the wall");
        // Taut string over the wall's top corners (x -0.5..0.5 at z 3, kept 0.3 clear).
        var taut = 2f * Vector2.Distance(new Vector2(-6, -2), new Vector2(-0.8f, 3.3f)) + 1.6f;
        // Each slanted side is sqrt(5.2² + 5.3²) = 7.43, so taut is about 16.45 and the length
        // must lie between 16.35 and 17.27.
        Assert.InRange(Length(), taut - 0.1f, taut * 1.05f);
    }

    [Fact]
    public void AGoalAskedForAgainAndAgainIsReachedFromAnywhereWithoutASearchAsShortAsBefore()
    {
        var grid = WalledRoom();
        var goal = new Vector3(6, 0, -2);
        var starts = new[] { new Vector3(-6, 0, -2), new Vector3(-8, 0, -4), new Vector3(-3, 0, 1), new Vector3(-7, 0, -3.5f), new Vector3(-2, 0, -4) };
        var searched = new List<float>();
        foreach (var start in starts)
        {
            // A new planner for each start has no earlier requests behind it, so these lengths
            // come from plain searches and serve as the yardstick below.
            new PathPlanner().Plan(grid, start, goal, 1f, corners);
            searched.Add(Length());
        }

        var expanded = new List<int>();
        for (var i = 0; i < starts.Length; i++)
        {
            Assert.Equal(PathStatus.Complete, planner.Plan(grid, starts[i], goal, 1f, corners));
            expanded.Add(planner.Expanded);
            Assert.Equal(goal, corners[^1]);
            for (var leg = 1; leg < corners.Count; leg++)
                Assert.True(grid.IsClearLine(corners[leg - 1], corners[leg]), $"start {i}: leg {leg} crosses the wall");
            Assert.InRange(Length(), searched[i] * 0.97f, searched[i] * 1.03f);
        }

        // The third request builds the field (every cell once); later ones only read their route off it.
        Assert.True(expanded[2] >= grid.CellCount / 2, $"the field took {expanded[2]} cells");
        Assert.All(expanded.Skip(3), cost => Assert.InRange(cost, 1, 60));
    }

    [Fact]
    public void AFieldMadeOnOneGridIsNotUsedOnTheNext()
    {
        // The same wall, open at the bottom instead.
        var openBelow = NavigationGrid.Build([
            new NavigationArea { AgentRadius = 0.3f }
                .AddFloor(new Vector3(0, 0, 0), new Vector2(20, 10))
                .AddObstacle(new Vector3(0, 0, 1), new Vector2(1, 8)),
        ])!;
        var from = new Vector3(-6, 0, -2);
        var goal = new Vector3(6, 0, -2);
        // One request more than FieldAfterRequests, so the last one runs after the field exists.
        // The starts differ but the goal stays the same, since it is the goal that earns a field.
        for (var i = 0; i < PathPlanner.FieldAfterRequests + 1; i++)
            planner.Plan(openBelow, from + new Vector3(0, 0, i), goal, 1f, corners);
        // The low cost shows that the last route came off a field. Without this, the check on the
        // second grid could pass with no old field to misuse.
        Assert.InRange(planner.Expanded, 1, 60);
        var walled = WalledRoom();

        // The same goal on a grid open at z 3 to 5 instead of -5 to -3: a route off the old field
        // would run into the wall.
        planner.Plan(walled, from, goal, 1f, corners);

        for (var leg = 1; leg < corners.Count; leg++)
            Assert.True(walled.IsClearLine(corners[leg - 1], corners[leg]), $"leg {leg} crosses the wall");
    }

    [Fact]
    public void FieldsKeptAsideGiveTheRoutesAndCostsOfFieldsBuiltAgain()
    {
        // Goals asked for in turns: as many as the fields in use (all stay), one more (each makes room just before it
        // is asked for again), then far more; then the wall moves (a new grid) and back. A planner that builds every
        // field again is the reference.
        var walled = WalledRoom();
        var openBelow = NavigationGrid.Build([
            new NavigationArea { AgentRadius = 0.3f }
                .AddFloor(new Vector3(0, 0, 0), new Vector2(20, 10))
                .AddObstacle(new Vector3(0, 0, 1), new Vector2(1, 8)),
        ])!;
        var keeping = new PathPlanner();
        var tight = new PathPlanner(fieldsKeptAside: 3);
        var rebuilding = new PathPlanner(fieldsKeptAside: 0);
        var expected = new List<Vector3>();
        var random = new Random(7);
        // i / 8 is an integer division, so the goals fill rows of eight: i = 9 gives x 2 and z
        // -2.8.
        var goals = Enumerable.Range(0, 2 * PathPlanner.MaxFields + 10)
            .Select(i => new Vector3(1 + i % 8, 0, -4 + i / 8 * 1.2f)).ToArray();
        var fromFields = 0;
        // On each grid the goals are asked for round robin: first MaxFields of them, then one
        // more, then the whole array. Each goal in a round gets FieldAfterRequests + 2 requests,
        // more than it takes to earn a field. The third grid is the same object as the first.
        var turns = from grid in new[] { walled, openBelow, walled }
                    from inTurn in new[] { PathPlanner.MaxFields, PathPlanner.MaxFields + 1, goals.Length }
                    from turn in Enumerable.Range(0, inTurn * (PathPlanner.FieldAfterRequests + 2))
                    select (grid, goal: goals[turn % inTurn]);
        foreach (var (grid, goal) in turns)
        {
            // Starts lie at x -9 to -1, left of the wall, while goals lie at x 1 or more. The
            // fixed seed repeats the same starts on each run.
            var from = new Vector3(-9 + 8 * random.NextSingle(), 0, -4.5f + 9 * random.NextSingle());

            var status = rebuilding.Plan(grid, from, goal, 1f, expected);
            foreach (var planner in new[] { keeping, tight })
            {
                Assert.Equal(status, planner.Plan(grid, from, goal, 1f, corners));
                Assert.Equal(expected, corners);
                // Taking back a field kept aside has to report the cost that building it again
                // would.
                Assert.Equal(rebuilding.Expanded, planner.Expanded);
            }
            for (var leg = 1; leg < corners.Count; leg++)
                Assert.True(grid.IsClearLine(corners[leg - 1], corners[leg]), $"to {goal}: leg {leg} crosses the wall");
            // By now corners holds the route of tight, already found equal to the reference. Only
            // routes with a bend count, since a straight one would not show that a field was read.
            if (corners.Count > 2 && keeping.Expanded < 100)
                fromFields++;
        }
        Assert.True(fromFields > 100, $"only {fromFields} routes came off a field");
    }

    /// <summary>
    /// Routes asked for again (the same points to the bit) are read back, while goals earn fields and make room, with
    /// more routes asked for than are kept, and when the wall moves and back: a planner that plans every one afresh
    /// gives the same corners, status and cost.
    /// </summary>
    [Fact]
    public void RoutesAskedForAgainGiveTheCornersAndCostsOfRoutesPlannedAfresh()
    {
        var openBelow = NavigationGrid.Build([
            new NavigationArea { AgentRadius = 0.3f }
                .AddFloor(new Vector3(0, 0, 0), new Vector2(20, 10))
                .AddObstacle(new Vector3(0, 0, 1), new Vector2(1, 8)),
        ])!;
        var walled = WalledRoom();
        var afresh = new PathPlanner { Remembers = false };
        var expected = new List<Vector3>();
        var random = new Random(11);
        Vector3 Spot(float left) => new(left + 8 * random.NextSingle(), 0, -4.5f + 9 * random.NextSingle());
        // ToArray fixes the points once; a lazy query would draw new ones on each use, and no
        // request would repeat to the bit.
        var starts = Enumerable.Range(0, 40).Select(_ => Spot(-9)).ToArray();
        var goals = Enumerable.Range(0, 40).Select(_ => Spot(1)).ToArray();
        foreach (var grid in new[] { walled, openBelow, walled })
        {
            // Forty starts and forty goals make 1600 pairs, so 2500 draws must repeat a pair at
            // least 900 times on each grid.
            for (var i = 0; i < 2500; i++)
            {
                var (from, to) = (starts[random.Next(starts.Length)], goals[random.Next(goals.Length)]);
                var status = afresh.Plan(grid, from, to, 1f, expected);
                Assert.Equal(status, planner.Plan(grid, from, to, 1f, corners));
                Assert.Equal(expected, corners);
                Assert.Equal(afresh.Expanded, planner.Expanded);
            }
        }
        Assert.True(planner.RoutesReused > 1000, $"only {planner.RoutesReused} routes were read back");
    }

    [Fact]
    public void AnOpenFloorGivesAStraightRoute()
    {
        var status = planner.Plan(WalledRoom(), new Vector3(-8, 0, -4), new Vector3(-2, 0, 2), 1f, corners);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void AnUnreachableGoalGivesAPartialRouteToTheNearestReachablePoint()
    {
        // The obstacle spans the floor's full depth (z -2 to 2) at x 1.5 to 2.5 and cuts off the
        // goal's side.
        var grid = NavigationGrid.Build([
            new NavigationArea { AgentRadius = 0f }
                .AddFloor(new Vector3(0, 0, 0), new Vector2(10, 4))
                .AddObstacle(new Vector3(2, 0, 0), new Vector2(1, 4)),
        ])!;

        var status = planner.Plan(grid, new Vector3(-4, 0, 0), new Vector3(4, 0, 0), 1f, corners);

        Assert.Equal(PathStatus.Partial, status);
        // With a radius of 0 the floor is walkable up to the wall's face at x 1.5, so the route
        // has to end just short of it.
        Assert.InRange(corners[^1].X, 1.2f, 1.5f);
    }

    [Fact]
    public void EndsFarOffTheFloorGiveNoRoute()
    {
        // The start is 30 beyond the floor's edge at x -10; a start only 0.2 beyond it, as in the
        // next test, still gets a route with the same 1f.
        var status = planner.Plan(WalledRoom(), new Vector3(-40, 0, 0), new Vector3(6, 0, 0), 1f, corners);

        Assert.Equal(PathStatus.Invalid, status);
        Assert.Empty(corners);
    }

    [Fact]
    public void AStartJustOffTheFloorFirstStepsOntoIt()
    {
        var grid = WalledRoom();

        planner.Plan(grid, new Vector3(-10.2f, 0, 0), new Vector3(-5, 0, 0), 1f, corners);

        Assert.True(grid.IsWalkable(corners[1]));
        Assert.Equal(new Vector3(-5, 0, 0), corners[^1]);
    }

    [Fact]
    public void RoutesTakeTheHeightOfTheFloorTheyCross()
    {
        var grid = NavigationGrid.Build([new NavigationArea().AddFloor(new Vector3(0, 2f, 0), new Vector2(10, 10))])!;

        // The ends are given at heights 0 and 5, and both must be brought to the floor's height of
        // 2.
        planner.Plan(grid, new Vector3(-3, 0, 0), new Vector3(3, 5, 1), 1f, corners);

        Assert.All(corners, c => Assert.Equal(2f, c.Y));
    }

    /// <summary>
    /// Sums the ground distance of the legs in corners, so it measures the route of the latest Plan
    /// call; fewer than two corners give 0.
    /// </summary>
    private float Length()
    {
        var total = 0f;
        for (var i = 1; i < corners.Count; i++)
            total += PathFollower.GroundDistance(corners[i - 1], corners[i]);
        return total;
    }
}
