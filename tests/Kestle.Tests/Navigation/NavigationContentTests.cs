/*
 * Checks that a NavigationArea loads from a JSON content file and that a usable grid can be built
 * from it. The temporary content lives as long as the test, and Dispose removes it before the
 * engine's own clean-up runs.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Navigation;

public sealed class NavigationContentTests : EngineTest
{
    private readonly TemporaryContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ABanksWalkableAreaLoadsFromItsContentFile()
    {
        // Vectors may be written as arrays or as objects; the second floor's Center leaves out z,
        // which then counts as 0.
        content.Write("Navigation/Bank1.json", """
            {"kind":"asset","type":"NavigationArea","fields":{
              "cellSize":0.5,"agentRadius":0.4,
              "floors":[{"Center":[0,0,0],"Size":[20,10]},{"Center":{"x":15,"y":0.5},"Size":[10,4]}],
              "obstacles":[{"Center":[0,0,-1],"Size":[1,8]}]}}
            """);

        var area = Kestle.Resources.Load<NavigationArea>("Navigation/Bank1")!;
        var grid = NavigationGrid.Build([area])!;

        Assert.Equal((0.5f, 0.4f), (area.CellSize, area.AgentRadius));
        Assert.Equal(2, area.Floors.Count);
        Assert.Equal(new Vector2(10, 4), area.Floors[1].Size);
        Assert.False(grid.IsWalkable(new Vector3(0, 0, -1)));
        // The floor lies at height 0.5 but the point asked for at 0: being walkable depends on x
        // and z.
        Assert.True(grid.IsWalkable(new Vector3(15, 0, 0)));
    }
}
