/*
 * Pins down the contract of the static PoolingSystem: how pools are made, how instances go out and
 * come back, and how pools are trimmed or cleared. A test usually makes a template, calls
 * InitPool, takes instances with GetObject and returns them with Pool, by hand or after a delay.
 * Idle and busy counts are read by the template's name. A pool must exist before GetObject is
 * called, and only an instance that is currently handed out can be returned.
 */
using System.Numerics;
using Brannoc.Pooling;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Pooling;

public sealed class PoolingSystemTests : GameTest
{
    /// <summary>
    /// Makes a new object on each call, so two calls give distinct templates with the same name.
    /// Tests use this to show that a pool is found by name and not by the template object.
    /// </summary>
    private static GameObject Template(string name = "Coin")
    {
        var template = new GameObject(name);
        template.AddComponent<Marker>();
        return template;
    }

    [Fact]
    public void APoolWithoutACapacityStartsWithTheBaseCapacityOfIdleInstances()
    {
        var template = Template();
        // A capacity of 0 stands for none of its own, so the pool falls back to the base capacity,
        // 16 here because no installer changed it.
        PoolingSystem.InitPool(template, 0, dontDestroy: false, poolBackTime: 0);

        Assert.Equal(16, PoolingSystem.IdleCount("Coin"));
        var group = PoolingSystem.GroupOf("Coin")!;
        Assert.Equal("[POOL] Coin group", group.Name);
        Assert.Equal(16, group.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 16), i => Assert.False(group.Transform.GetChild(i).GameObject.ActiveSelf));
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal("Coin", group.Transform.GetChild(i).GameObject.Name));
    }

    [Fact]
    public void TheInstallersCapacityReplacesTheBaseCapacity()
    {
        // The second argument becomes the base capacity, which the data's capacity of 0 then falls
        // back to.
        PoolingSystem.Init([new PoolingData(Template(), 0, false, 0)], 4);

        Assert.Equal(4, PoolingSystem.IdleCount("Coin"));
    }

    [Fact]
    public void HandedOutInstancesAreActiveDetachedAndWhereTheyWere()
    {
        PoolingSystem.InitPool(Template(), 1, false, 0);
        // Idle instances are children of the group, so moving the group moves them. The instance
        // is detached when handed out but keeps the world position (5, 0, 0) it had there.
        PoolingSystem.GroupOf("Coin")!.Transform.Position = new Vector3(5, 0, 0);

        // This template is a second object, not the one the pool was made from; the shared name is
        // enough.
        var coin = PoolingSystem.GetObject(Template());

        Assert.True(coin.ActiveInHierarchy);
        Assert.Null(coin.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), coin.Transform.Position);
        Assert.Equal(1, PoolingSystem.BusyCount("Coin"));
    }

    [Fact]
    public void PoolsGrowOneAtATimeAndKeepEveryReturnedInstance()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 2, false, 0);

        // Two instances come from the pool and three are made on demand. ToList matters: without
        // it, each later pass over the sequence would take five more.
        var taken = Enumerable.Range(0, 5).Select(_ => PoolingSystem.GetObject(template)).ToList();
        Assert.Equal(5, taken.Distinct().Count());
        Assert.Equal(0, PoolingSystem.IdleCount("Coin"));

        foreach (var coin in taken)
            PoolingSystem.Pool(coin);

        Assert.Equal(5, PoolingSystem.IdleCount("Coin"));
        Assert.Equal(0, PoolingSystem.BusyCount("Coin"));
        Assert.All(taken, coin => Assert.False(coin.ActiveSelf));
    }

    [Fact]
    public void InstancesAreHandedOutOldestReturnedFirst()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 3, false, 0);
        var a = PoolingSystem.GetObject(template);
        var b = PoolingSystem.GetObject(template);
        var c = PoolingSystem.GetObject(template);
        PoolingSystem.Pool(b);
        PoolingSystem.Pool(c);
        PoolingSystem.Pool(a);

        // The pool is a queue: b, c and a come out in the order they went back, not in the order
        // they were first taken.
        Assert.Equal([b, c, a], [PoolingSystem.GetObject(template), PoolingSystem.GetObject(template), PoolingSystem.GetObject(template)]);
    }

    [Fact]
    public void TwoTemplatesOfOneNameShareTheFirstPool()
    {
        PoolingSystem.InitPool(Template(), 2, false, 0);
        // The second call changes nothing, as the name already has a pool: the count stays 2, not
        // 5 or 7.
        PoolingSystem.InitPool(Template(), 5, true, 0);

        Assert.Equal(2, PoolingSystem.IdleCount("Coin"));
    }

    [Fact]
    public void ClearForgetsScenePoolsAndReturnsEverythingToKeptPools()
    {
        var scenePool = Template("Popup");
        var kept = Template();
        PoolingSystem.InitPool(scenePool, 1, false, 0);
        PoolingSystem.InitPool(kept, 2, true, 0);
        var out1 = PoolingSystem.GetObject(kept);
        // Leaves an instance of the scene pool handed out, so Clear has to cope with one in use.
        PoolingSystem.GetObject(scenePool);

        PoolingSystem.Clear();

        Assert.False(PoolingSystem.HasPool("Popup"));
        Assert.Equal(2, PoolingSystem.IdleCount("Coin"));
        Assert.False(out1.ActiveSelf);
        Assert.Same(Engine.Scenes.Persistent, PoolingSystem.GroupOf("Coin")!.Scene);
        PoolingSystem.GetObject(kept);
        // Clear put out1 behind the instance that was still idle, so the first call after it gives
        // the other one and the second gives out1.
        Assert.Same(out1, PoolingSystem.GetObject(kept));
    }

    /// <summary>A pool made after the restart's clear, in the frame before the reload, used to hand the next scene destroyed instances.</summary>
    [Fact]
    public void APoolWhoseSceneWasUnloadedIsMadeAfreshByTheNextScene()
    {
        var template = Template();
        // Only the template survives the scene change, so that the next scene can make its pool
        // from it. The first pool, made with dontDestroy false, goes with its scene.
        EngineObject.DontDestroyOnLoad(template);
        Engine.Scenes.Register(0, "Next", _ => { });
        PoolingSystem.Clear();
        PoolingSystem.InitPool(template, 2, false, 0);

        Engine.Scenes.LoadNow(0);
        // No Clear runs between the first InitPool and this check, so loading the scene alone must
        // make the pool count as gone. If it were still found, the next InitPool would be ignored.
        Assert.False(PoolingSystem.HasPool("Coin"));
        PoolingSystem.InitPool(template, 3, false, 0);
        var coin = PoolingSystem.GetObject(template);

        Assert.True(coin && coin.ActiveInHierarchy);
        // Three made less one taken. The old pool of two would have left one.
        Assert.Equal(2, PoolingSystem.IdleCount("Coin"));
    }

    [Fact]
    public void CachedComponentsComeWithTheInstance()
    {
        var template = Template();
        var asset = new Pool { capacity = 1, template = template };
        asset.GetComponents();
        PoolingSystem.InitPool(asset);

        var coin = PoolingSystem.GetComponent<Marker, Transform>(template, out var marker, out var transform);

        Assert.Same(coin.GetComponent<Marker>(), marker);
        Assert.Same(coin.Transform, transform);
        // The template has no Other component, and asking for it throws instead of giving null.
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.GetComponent<Other>(template, out _));
    }

    [Fact]
    public void MisuseFailsTheCaller()
    {
        var template = Template();
        // GetObject doesn't make a missing pool; it throws until InitPool has run for that name.
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.GetObject(template));

        PoolingSystem.InitPool(template, 1, false, 0);
        var coin = PoolingSystem.GetObject(template);
        PoolingSystem.Pool(coin);
        // The instance went back on the line before, so it is no longer handed out. The delayed
        // form throws in the call itself too, not when its time is up.
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.Pool(coin));
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.Pool(coin, 1f));
        // A matching name isn't enough for a return: this object never came from the pool.
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.Pool(new GameObject("Coin")));
    }

    [Fact]
    public void ThePoolTimeReturnsInstancesAfterRealTimeWhateverTheTimeScale()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 1, false, poolBackTime: 0.5f);
        // Game time stands still from here, so only a timer on real time can bring the instance
        // back.
        Time.TimeScale = 0;

        var coin = PoolingSystem.GetObject(template);
        // Stops just short of the 0.5 second pool time; the later step of 0.1 brings the total to
        // 0.55, just past it.
        Engine.StepSeconds(0.45);
        Assert.True(coin.ActiveSelf);
        Engine.StepSeconds(0.1);

        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, PoolingSystem.IdleCount("Coin"));
    }

    /// <summary>A timed return used to fail on an instance returned by hand, or take it from its next holder.</summary>
    [Fact]
    public void ATimedReturnEndsWithTheHandOutItWasMadeFor()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 1, false, 0);
        var first = PoolingSystem.GetObject(template);
        // Due at 0.5 seconds, but the instance goes back by hand at 0.2 and out again at once. By
        // 0.7 the old timer's moment has passed, and the new holder must still have the instance.
        PoolingSystem.Pool(first, 0.5f);
        Engine.StepSeconds(0.2);
        PoolingSystem.Pool(first);
        var second = PoolingSystem.GetObject(template);
        Assert.Same(first, second);

        Engine.StepSeconds(0.5);

        Assert.True(second.ActiveSelf);
        Assert.Equal(1, PoolingSystem.BusyCount("Coin"));
        // The outdated timer must end quietly too, without logging an error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void PoolEverythingReturnsEachHandedOutInstance()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 3, false, 0);
        PoolingSystem.GetObject(template);
        PoolingSystem.GetObject(template);

        // Two are out and one is idle, so the call has to bring the idle count back to three.
        PoolingSystem.PoolEverything(template);

        Assert.Equal(3, PoolingSystem.IdleCount("Coin"));
    }

    [Fact]
    public void TrimIdleDestroysIdleInstancesBeyondTheCapacityAndKeepsHandedOutOnes()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 2, false, 0);
        var taken = Enumerable.Range(0, 6).Select(_ => PoolingSystem.GetObject(template)).ToList();
        // Six were taken from a pool of two, and five go back: five idle, one out.
        for (var i = 0; i < 5; i++)
            PoolingSystem.Pool(taken[i]);
        var objects = Engine.ObjectCount;

        // TrimIdle counts only the idle ones against the capacity: 5 - 2 = 3 are destroyed,
        // whatever is handed out.
        Assert.Equal(3, PoolingSystem.TrimIdle());
        // The object count is read after a step, so that the destruction has taken effect.
        Engine.Step();

        Assert.Equal(objects - 3, Engine.ObjectCount);
        Assert.Equal(2, PoolingSystem.IdleCount("Coin"));
        Assert.True(taken[5] && taken[5].ActiveSelf && PoolingSystem.IsHandedOut(taken[5]));
        // The longest idle went; the pool hands out the rest in their order, then grows again.
        Assert.False(taken[0] || taken[1] || taken[2]);
        Assert.Equal([taken[3], taken[4]], [PoolingSystem.GetObject(template), PoolingSystem.GetObject(template)]);
        Assert.True(PoolingSystem.GetObject(template));
        // The two kept instances and a newly made one are all out now, so there is nothing idle to
        // trim.
        Assert.Equal(0, PoolingSystem.TrimIdle());
    }

    [Fact]
    public void TrimToRecentUseKeepsWhatThePoolHadOutAtOnceSinceTheLastTrim()
    {
        var template = Template();
        PoolingSystem.InitPool(template, 2, false, 0);
        // Sets the peak of eight in use at once. One stays out below, leaving seven idle.
        var rush = Enumerable.Range(0, 8).Select(_ => PoolingSystem.GetObject(template)).ToList();
        foreach (var coin in rush.Skip(1))
            PoolingSystem.Pool(coin);

        // Eight were out at once since the pool began: all eight stay.
        Assert.Equal(0, PoolingSystem.TrimToRecentUse());
        // Since then at most one was out: down to the capacity, the one still out included.
        Assert.Equal(6, PoolingSystem.TrimToRecentUse());
        Engine.Step();

        // TrimToRecentUse counts handed-out instances against the capacity of 2, unlike TrimIdle.
        // With one out it keeps one idle: 7 - 6 = 1.
        Assert.Equal(1, PoolingSystem.IdleCount("Coin"));
        Assert.True(PoolingSystem.IsHandedOut(rush[0]));
        for (var i = 0; i < 3; i++)
            PoolingSystem.GetObject(template);
        // Of the three taken now, one was idle and two were newly made; with rush[0] that gives
        // four.
        Assert.Equal(4, PoolingSystem.BusyCount("Coin"));
    }

    /// <summary>
    /// Gives every template a component that the lookup test can ask for.
    /// </summary>
    public sealed class Marker : Behaviour;

    /// <summary>
    /// Never added to a template, so asking a pool for it must fail.
    /// </summary>
    public sealed class Other : Behaviour;
}
