/*
 * Runs a PoolInstaller against pool assets written as JSON into temporary content. The constructor
 * writes two templates and two pool assets: Coin sets a capacity of 3, Popup sets only a pool
 * time. Each test adds an installer through StartInstaller, steps the engine, and then reads the
 * result from the static PoolingSystem, which finds a pool by its template's name.
 */
using Brannoc;
using Brannoc.Pooling;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Pooling;

public sealed class PoolInstallerTests : GameTest
{
    private readonly TemporaryContent content;

    public PoolInstallerTests()
    {
        content = new TemporaryContent();
        content.Write("Templates/Coin.json", """{ "kind": "template", "root": { "name": "Coin" } }""")
            .Write("Templates/Popup.json", """{ "kind": "template", "root": { "name": "Popup" } }""")
            .Write("Pooling/Coin.json", """{ "kind": "asset", "type": "Pool", "fields": { "capacity": 3, "template": { "template": "Templates/Coin" } } }""")
            .Write("Pooling/Popups/Popup.json", """{ "kind": "asset", "type": "Pool", "fields": { "poolTime": 1.5, "template": { "template": "Templates/Popup" } } }""");
    }

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private static PoolInstaller StartInstaller(bool usePooling, int baseCapacity)
    {
        // The settings are assigned after the component is added, so each test must step the
        // engine before it expects them to show.
        var installer = new GameObject("Pools").AddComponent<PoolInstaller>();
        installer.usePooling = usePooling;
        installer.baseCapacity = baseCapacity;
        return installer;
    }

    [Fact]
    public void EveryPoolAssetOfTheFolderBecomesAPool()
    {
        StartInstaller(usePooling: true, baseCapacity: 5);
        Engine.Step();

        Assert.Equal(3, PoolingSystem.IdleCount("Coin"));
        // Popup's asset gives no capacity, so it falls back to the installer's base capacity of 5,
        // while Coin keeps its own 3.
        Assert.Equal(5, PoolingSystem.IdleCount("Popup"));

        var popup = PoolingSystem.GetObject(Resources.Load<GameObject>("Templates/Popup")!);
        Engine.StepSeconds(1.6);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void WithoutPoolingNothingIsPooledInAdvance()
    {
        StartInstaller(usePooling: false, baseCapacity: 5);
        Engine.Step();

        Assert.False(PoolingSystem.HasPool("Coin"));
    }

    [Fact]
    public void ThePoolsAreTrimmedEveryTrimInterval()
    {
        StartInstaller(usePooling: true, baseCapacity: 5).trimSeconds = 10f;
        Engine.Step();
        var coin = Resources.Load<GameObject>("Templates/Coin")!;
        // ToList takes all nine before the first goes back; taken lazily, only one would be out at
        // a time.
        foreach (var taken in Enumerable.Range(0, 9).Select(_ => PoolingSystem.GetObject(coin)).ToList())
            PoolingSystem.Pool(taken);

        Engine.StepSeconds(10.5);
        // The first trim, at 10 seconds, still counts the nine that were out at once. None is out
        // in the second interval, so the next trim goes down to the capacity of 3.
        Assert.Equal(9, PoolingSystem.IdleCount("Coin"));
        Engine.StepSeconds(10);

        Assert.Equal(3, PoolingSystem.IdleCount("Coin"));
    }
}
