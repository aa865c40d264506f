/*
 * Tests how shared objects reach the fields of systems when a scene starts. Objects are matched to
 * fields by type, and the last compatible one wins. Most tests start a small scene and read back
 * the fields of InjectedSystem, which has a field for each case; one calls
 * InjectionsInstaller.Inject directly with empty or null input.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Start;

public sealed class InjectionTests : GameTest
{
    [Fact]
    public void EverySystemReceivesTheScenesSharedRecords()
    {
        var config = new TestConfig();
        var scene = new TestScene { Config = config };
        scene.State(EGamestate.Loading, typeof(SystemA), typeof(InjectedSystem));
        scene.Start(Engine);

        var a = Bootstrap.GetSystem<SystemA>();
        var injected = Bootstrap.GetSystem<InjectedSystem>();
        Assert.Same(config, a.Config);
        Assert.NotNull(a.Game);
        Assert.Same(a.Player, injected.Player);
        Assert.Same(a.Game, injected.Game);
        Assert.Same(a.Player, injected.extraRecord);
        // A private field is filled as well, as long as the system's own class declares it.
        Assert.Same(a.Game, injected.PrivateRuntime);
        Assert.Equal("untouched", injected.unrelated);
    }

    [Fact]
    public void AFieldOfAGeneralTypeTakesTheLastCompatibleObject()
    {
        var first = new TestAsset();
        var last = new TestAsset();
        var scene = new TestScene();
        scene.AdditionalInjections.AddRange([first, last]);
        scene.State(EGamestate.Loading, typeof(InjectedSystem));
        scene.Start(Engine);

        var injected = Bootstrap.GetSystem<InjectedSystem>();
        // Both assets fit both fields, so the later one in the list ends up in each.
        Assert.Same(last, injected.anything);
        Assert.Same(last, injected.anyAsset);
    }

    [Fact]
    public void WithoutDesignerAssetsAGeneralFieldTakesTheRuntimeRecord()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(InjectedSystem));
        scene.Start(Engine);

        var injected = Bootstrap.GetSystem<InjectedSystem>();
        // The runtime record comes after the player record, so it is the last object that fits a
        // field of type object. It isn't an EngineObject, so anyAsset stays null.
        Assert.Same(injected.Game, injected.anything);
        Assert.Null(injected.anyAsset);
    }

    [Fact]
    public void PrivateFieldsOfBaseClassesAreNotVisited()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(DerivedFromHidden));
        scene.Start(Engine);

        var system = Bootstrap.GetSystem<DerivedFromHidden>();
        // Both fields sit in the base class, but only the protected one is visible from the
        // derived type; the private one stays null.
        Assert.Null(system.Hidden);
        Assert.NotNull(system.Shown);
    }

    [Fact]
    public void InjectDoesNothingWithoutObjects()
    {
        var system = new GameObject("S").AddComponent<InjectedSystem>();

        // An empty object list, null targets and null objects must each return without throwing
        // and leave the fields alone.
        InjectionsInstaller.Inject([system], []);
        InjectionsInstaller.Inject(null, [new PlayerData()]);
        InjectionsInstaller.Inject([system], null);

        Assert.Null(system.extraRecord);
        Assert.Equal("untouched", system.unrelated);
    }
}

public sealed class TestConfig : GameConfig;

public sealed class TestAsset : DataAsset;

/// <summary>
/// The public fields range from an exact record type to object, which accepts anything injected.
/// The properties only expose inherited or private fields to the tests.
/// </summary>
public sealed class InjectedSystem : GameSystem
{
    public PlayerData? extraRecord;
    public object? anything;
    public EngineObject? anyAsset;
    /// <summary>
    /// No string is ever injected, so this value shows that a field without a match isn't
    /// overwritten.
    /// </summary>
    public string unrelated = "untouched";
    private GameData? privateRuntime = null;

    public PlayerData Player => player;

    public GameData Game => game;

    public GameData? PrivateRuntime => privateRuntime;
}

/// <summary>
/// Holds one private and one protected field of the same type, so that access is the only
/// difference between them.
/// </summary>
public abstract class BaseWithHidden : GameSystem
{
    private PlayerData? hidden = null;
    protected PlayerData? shown;

    public PlayerData? Hidden => hidden;

    public PlayerData? Shown => shown;
}

public sealed class DerivedFromHidden : BaseWithHidden;
