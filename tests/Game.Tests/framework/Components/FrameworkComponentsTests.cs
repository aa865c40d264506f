/*
 * Checks the singleton base classes across scene loads and the listeners that pass contacts on as
 * events. The singleton test loads the same registered scene twice and compares who is recorded as
 * the instance after each load. The contact test produces one trigger contact through the physics,
 * reports the rest by hand, and compares everything heard as one ordered list.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Components;

public sealed class FrameworkComponentsTests : GameTest
{
    private sealed class Settings : Singleton<Settings>;

    private sealed class Keeper : DontDestroySingleton<Keeper>;

    /// <summary>
    /// Counts scene loads and goes into the object names, so a test can tell which load an instance
    /// came from.
    /// </summary>
    private int loads;

    private void RegisterScene() => Engine.Scenes.Register(0, "Scene", _ =>
    {
        loads++;
        new GameObject("Settings " + loads).AddComponent<Settings>();
        // A second Settings in the same scene shows that the first one stays recorded.
        new GameObject("Settings extra " + loads).AddComponent<Settings>();
        new GameObject("Keeper " + loads).AddComponent<Keeper>();
    });

    [Fact]
    public void TheFirstLiveInstanceOfASingletonIsRecordedAndAKeptOneSurvivesLoadsWhileLaterCopiesGo()
    {
        RegisterScene();
        Engine.Scenes.LoadNow(0);
        Engine.Step();
        var firstSettings = Settings.Instance;
        var keeper = Keeper.Instance;
        Assert.Equal("Settings 1", firstSettings!.Name);
        Assert.Equal("Keeper 1", keeper!.Name);

        Engine.Scenes.LoadNow(0);
        Engine.Step();

        // The scene's own singleton went with the old scene; the next scene's first one takes its place.
        Assert.False(firstSettings);
        Assert.Equal("Settings 2", Settings.Instance!.Name);
        Assert.True(keeper);
        Assert.Same(keeper, Keeper.Instance);
        // The second load created its own Keeper, which must have been destroyed in favour of the
        // one that survived.
        Assert.Null(EngineObject.FindObjectsByType<Keeper>().FirstOrDefault(k => k.Name == "Keeper 2"));
    }

    [Fact]
    public void CollisionListenersReRaiseTheirObjectsContactsWithTheOtherPartysNode()
    {
        var heard = new List<string>();
        var listening = new GameObject("Listening");
        var listener = listening.AddComponent<CollisionListener>();
        listener.CollisionEnterEvent += other => heard.Add("collision enter " + other.Name);
        listener.CollisionExitEvent += other => heard.Add("collision exit " + other.Name);
        listener.TriggerEnterEvent += other => heard.Add("trigger enter " + other.Name);
        listener.TriggetExitEvent += other => heard.Add("trigger exit " + other.Name);
        var listener2D = listening.AddComponent<CollisionListener2D>();
        listener2D.CollisionEnterEvent2D += other => heard.Add("2D collision enter " + other.Name);
        listener2D.CollisionExitEvent2D += other => heard.Add("2D collision exit " + other.Name);
        listener2D.TriggerEnterEvent2D += other => heard.Add("2D trigger enter " + other.Name);
        listener2D.TriggetExitEvent2D += other => heard.Add("2D trigger exit " + other.Name);
        listening.AddComponent<BoxCollider>().IsTrigger = true;
        var body = listening.AddComponent<Rigidbody>();
        // The listening object needs a body for the physics to report the trigger contact; being
        // kinematic, it stays where it is.
        body.IsKinematic = true;
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        // Placed far away so that the physics produces no contact with the wall; its contacts are
        // reported by hand further down.
        wall.Transform.Position = new System.Numerics.Vector3(-50f, 0f, 0f);
        var sign = new GameObject("Sign").AddComponent<Collider2D>();
        var visitor = new GameObject("Visitor");
        visitor.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        visitor.AddComponent<BoxCollider>();

        // The trigger contact comes from the physics; the others are reported to the object.
        visitor.Transform.Position = System.Numerics.Vector3.Zero;
        Engine.StepFrames(3);
        visitor.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        Engine.StepFrames(3);
        ContactEvents.CollisionEnter(listening, new Collision(wall));
        ContactEvents.CollisionExit(listening, new Collision(wall));
        ContactEvents.CollisionEnter2D(listening, new Collision2D(sign));
        ContactEvents.CollisionExit2D(listening, new Collision2D(sign));
        ContactEvents.TriggerEnter2D(listening, sign);
        ContactEvents.TriggerExit2D(listening, sign);

        // Comparing the whole list also catches an event raised twice, or a 3D contact that
        // reaches the 2D listener or the other way round.
        Assert.Equal(
            ["trigger enter Visitor", "trigger exit Visitor", "collision enter Wall", "collision exit Wall",
             "2D collision enter Sign", "2D collision exit Sign", "2D trigger enter Sign", "2D trigger exit Sign"],
            heard);
    }
}
