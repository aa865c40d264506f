/*
 * Checks how a PhysicsSettings object, loaded from JSON or built in code, changes the static
 * physics state when applied: gravity, trigger queries, layer names and the matrix of ignored
 * layer pairs. The JSON is written to temporary content, which Dispose releases before the
 * engine's own clean-up.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public sealed class PhysicsSettingsTests : PhysicsTest
{
    private readonly TemporaryContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    [Fact]
    public void SettingsFromContentNameTheLayersAndKeepTheListedPairsApart()
    {
        content.Write("Physics.json", """
            {"kind":"asset","type":"PhysicsSettings","fields":{
              "gravity":[0,-20,0],"queriesHitTriggers":false,
              "layerNames":["Default","","","Player","Zones","Clients"],
              "ignoredPairs":[{"A":"Zones","B":"Clients"}]}}
            """);

        Kestle.Physics.Apply(Kestle.Resources.Load<PhysicsSettings>("Physics")!);

        Assert.Equal(new Vector3(0, -20, 0), Kestle.Physics.Gravity);
        Assert.False(Kestle.Physics.QueriesHitTriggers);
        Assert.Equal(4, LayerMask.NameToLayer("Zones"));
        Assert.Equal("Player", LayerMask.LayerToName(3));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // Known names give bits 3 and 5, so the mask is 8 + 32 = 40; the unknown name adds
        // nothing.
        Assert.Equal((1 << 3) | (1 << 5), LayerMask.GetMask("Player", "Clients", "Nowhere"));
        // The file lists the pair as 4 and 5; asking in the other order must give the same answer.
        Assert.True(Kestle.Physics.GetIgnoreLayerCollision(5, 4));
        Assert.False(Kestle.Physics.GetIgnoreLayerCollision(3, 4));
    }

    [Fact]
    public void ApplyingSettingsReplacesTheWholeMatrix()
    {
        Kestle.Physics.IgnoreLayerCollision(1, 2);

        Kestle.Physics.Apply(new PhysicsSettings());

        Assert.False(Kestle.Physics.GetIgnoreLayerCollision(1, 2));
    }

    [Fact]
    public void APairNamingAnUnknownLayerIsRefusedWithItsName()
    {
        Kestle.Physics.IgnoreLayerCollision(1, 2);
        var settings = new PhysicsSettings();
        settings.IgnoredPairs.Add(new LayerPair { A = "Default", B = "Ghosts" });

        var error = Assert.Throws<ArgumentException>(() => Kestle.Physics.Apply(settings));
        Assert.Contains("'Ghosts'", error.Message);
        // A successful Apply would have cleared this pair, so finding it still ignored shows that
        // the refused settings left the matrix as it was.
        Assert.True(Kestle.Physics.GetIgnoreLayerCollision(1, 2));
    }
}
