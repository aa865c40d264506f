using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

/// <summary>An engine stepping one fixed step per frame (50 Hz), with builders for physics objects.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsTest()
        : base(frameDelta: 0.02)
    {
        CallLog.Ambient = Calls;
    }

    protected CallLog Calls { get; } = new();

    public override void Dispose()
    {
        CallLog.Ambient = null;
        base.Dispose();
    }

    /// <summary>A static trigger box of the given size that records its contacts.</summary>
    protected static BoxCollider Zone(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        go.AddComponent<TriggerRecorder>();
        return box;
    }

    /// <summary>A kinematic body with a unit box that records its contacts.</summary>
    protected static BoxCollider Mover(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        go.AddComponent<TriggerRecorder>();
        return box;
    }

    /// <summary>A static solid box.</summary>
    protected static BoxCollider Solid(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Steps one frame (one fixed step) and returns the calls it made, clearing the log.</summary>
    protected List<string> StepAndTake()
    {
        Engine.Step();
        var taken = new List<string>(Calls.Calls);
        Calls.Clear();
        return taken;
    }
}
