/*
 * Checks how NativeProxyUtility creates, finds again, rebuilds and removes the named objects that
 * receive native messages. The utility is static and remembers its receivers between calls, so it
 * is reset before and after each test to keep receivers of one test from being found by the next.
 * The nested receivers are plain behaviours; one of them records what it saw when it was enabled.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin.NativeMessages;

namespace Services.Tests.NativeMessages;

public sealed class NativeProxyUtilityTests : EngineFrameworkTest
{
    public NativeProxyUtilityTests()
    {
        NativeProxyUtility.Reset();
        Engine.Scenes.Register(0, "Bank", _ => { });
        Engine.Scenes.LoadNow(0);
    }

    public override void Dispose()
    {
        NativeProxyUtility.Reset();
        base.Dispose();
    }

    [Fact]
    public void OneReceiverPerTypeAndNameUnderThePersistentParent()
    {
        var first = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("popup");
        var again = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("popup");
        // Same name but another type: the lookup goes by both, so this makes a second object that
        // is also called "popup".
        var other = NativeProxyUtility.GetOrAddNativeProxy<OtherReceiver>("popup");

        Assert.Same(first, again);
        Assert.NotSame(first.GameObject, other.GameObject);
        Assert.Equal("popup", other.GameObject.Name);
        Assert.Same(NativeProxyUtility.NativeProxyParent.Transform, first.Transform.Parent);
        Assert.Same(Engine.Scenes.Persistent, first.GameObject.Scene);
        Assert.True(first.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheInitializerRunsBeforeTheReceiverWakes()
    {
        Component[]? all = null;
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("popup", (r, components) =>
        {
            // OnEnable copies Label into LabelAtEnable, so an initializer that ran after enabling
            // would leave the copy empty.
            r.Label = "initialized";
            all = components;
        }, typeof(OtherReceiver));

        Assert.Equal("initialized", receiver.LabelAtEnable);
        // The array follows the order of creation: the transform, then the receiver, then the
        // extra types passed to the call.
        Assert.Equal([typeof(Transform), typeof(Receiver), typeof(OtherReceiver)], all!.Select(c => c.GetType()));
    }

    [Fact]
    public void ADestroyedParentOrReceiverIsMadeAgainOnNextUse()
    {
        var first = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("popup");
        var parent = NativeProxyUtility.NativeProxyParent;
        // Takes the receiver below the parent with it, so both remembered references are dead and
        // the next call has to rebuild both.
        EngineObject.DestroyImmediate(parent);

        var second = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("popup");

        Assert.NotSame(first, second);
        Assert.NotSame(parent, second.Transform.Parent!.GameObject);
        Assert.Equal(NativeProxyUtility.NativeProxyParentName, second.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void RemovalIsTrueOnlyForALivingReceiverAndForgetsItEitherWay()
    {
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("popup");
        Assert.True(NativeProxyUtility.RemoveNativeProxy<Receiver>("popup"));
        // False before any frame has run: the receiver is forgotten at the removal itself, not
        // when its object is finally destroyed.
        Assert.False(NativeProxyUtility.RemoveNativeProxy<Receiver>("popup"));
        Engine.Step();
        // The reference is not null; a destroyed engine object converts to false.
        Assert.False(receiver);

        var destroyed = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("other");
        EngineObject.DestroyImmediate(destroyed.GameObject);
        // The object died outside the utility, so nothing living is removed, yet the stale entry
        // is dropped and the lookup below gives null.
        Assert.False(NativeProxyUtility.RemoveNativeProxy<Receiver>("other"));
        Assert.Null(NativeProxyUtility.GetNativeProxy<Receiver>("other"));
    }

    public sealed class Receiver : Behaviour
    {
        public string Label { get; set; } = "";

        public string? LabelAtEnable { get; private set; }

        protected override void OnEnable() => LabelAtEnable = Label;
    }

    public sealed class OtherReceiver : Behaviour
    {
    }
}
