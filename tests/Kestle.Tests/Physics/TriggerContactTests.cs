/*
 * Drives the physics world step by step and checks which trigger calls reach which behaviours, and
 * in what order. A test places zones and bodies, steps, and compares the calls taken from the
 * shared log, written as "listener:call other". StepAndTake empties that log, so a step made only
 * to consume the enters lets the next one show stays or exits. Calls made outside a step, as when
 * a collider is disabled, are read from Calls directly.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class TriggerContactTests : PhysicsTest
{
    [Fact]
    public void ABodyPassingThroughATriggerEntersOnceStaysEachStepAndExitsOnce()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Mover("Mover", new Vector3(-3, 0, 0));
        var log = new List<string>();

        for (var step = 0; step < 8; step++)
        {
            mover.Transform.Position = new Vector3(-3 + step, 0, 0);
            // AddRange reads the lazy Select at once, so each line gets the number of the step
            // that produced it, although the lambda captures the loop variable itself.
            log.AddRange(StepAndTake().Select(c => $"{step} {c}"));
        }

        // The unit box touches the zone from x = -1.5 to 1.5 (exclusive): steps 2, 3 and 4.
        Assert.Equal([
            "2 Zone:Enter Mover", "2 Mover:Enter Zone",
            "3 Zone:Stay Mover", "3 Mover:Stay Zone",
            "4 Zone:Stay Mover", "4 Mover:Stay Zone",
            "5 Zone:Exit Mover", "5 Mover:Exit Zone",
        ], log);
    }

    [Fact]
    public void ContactsNeedATriggerABodyAndLayersThatMeet()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        // Wall shares the zone's place and layer, so only its lack of a body keeps that pair
        // silent; Ghost has a body and is kept out by its layer alone.
        Solid("Wall", Vector3.Zero, Vector3.One).GameObject.AddComponent<TriggerRecorder>();
        var ghost = Mover("Ghost", Vector3.Zero);
        ghost.GameObject.Layer = 9;
        Kestle.Physics.IgnoreLayerCollision(0, 9);

        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void ALayerChangeEndsOrStartsAContactWithAStillZoneAndANewColliderMeetsItOnlyOnALayerThatMeets()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Mover("Mover", Vector3.Zero);
        Kestle.Physics.IgnoreLayerCollision(0, 9);
        // Consumes the enter, so that the first logged step shows a stay.
        StepAndTake();
        var log = new List<string>();
        void Step(string what, Action change)
        {
            change();
            log.AddRange(StepAndTake().Select(c => $"{what}: {c}"));
        }

        Step("kept", () => { });
        Step("apart", () => mover.GameObject.Layer = 9);
        Step("back", () => mover.GameObject.Layer = 0);
        // Puts the mover back on layer 9, so that the next two steps can start and end the contact
        // through the layer matrix alone, with no collider touched.
        Step("matrix apart", () => mover.GameObject.Layer = 9);
        Step("matrix meets", () => Kestle.Physics.IgnoreLayerCollision(0, 9, false));
        Step("matrix parts", () => Kestle.Physics.IgnoreLayerCollision(0, 9));
        // Layers 0 and 9 still ignore each other after the step before, so Late adds no line to
        // the log. Later stays on the zone's layer and is heard.
        Step("new apart", () => Mover("Late", Vector3.Zero).GameObject.Layer = 9);
        Step("new meets", () => Mover("Later", Vector3.Zero));

        Assert.Equal([
            "kept: Zone:Stay Mover", "kept: Mover:Stay Zone",
            "apart: Zone:Exit Mover", "apart: Mover:Exit Zone",
            "back: Zone:Enter Mover", "back: Mover:Enter Zone",
            "matrix apart: Zone:Exit Mover", "matrix apart: Mover:Exit Zone",
            "matrix meets: Zone:Enter Mover", "matrix meets: Mover:Enter Zone",
            "matrix parts: Zone:Exit Mover", "matrix parts: Mover:Exit Zone",
            "new meets: Zone:Enter Later", "new meets: Later:Enter Zone",
        ], log);
    }

    [Fact]
    public void ADisabledBehaviourStillHearsItsObjectsContactsSoItCanEnableItself()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var recorder = zone.GetComponent<TriggerRecorder>()!;
        recorder.Enabled = false;
        // This runs only if the enter is delivered to a disabled behaviour, so the final check on
        // Enabled proves the delivery a second time.
        recorder.OnEnter = _ => recorder.Enabled = true;
        Mover("Mover", Vector3.Zero);

        Assert.Equal(["Zone:Enter Mover", "Mover:Enter Zone"], StepAndTake());
        Assert.True(recorder.Enabled);
    }

    [Fact]
    public void BehavioursOnTheBodysObjectHearTheContactsOfItsChildColliders()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<TriggerRecorder>();
        var part = new GameObject("Part");
        part.Transform.SetParent(body.Transform);
        part.AddComponent<SphereCollider>();

        // The zone is told of the collider, Part, while the call for the other side goes to the
        // object that holds the body. Part has no recorder, so Body's line can only come from that
        // routing.
        Assert.Equal(["Zone:Enter Part", "Body:Enter Zone"], StepAndTake());
    }

    [Fact]
    public void DisablingAColliderInContactEndsItAtOnceForBothSidesAndEnablingStartsItAgain()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Mover("Mover", Vector3.Zero);
        StepAndTake();

        mover.Enabled = false;
        // Read without a step in between: the exits are delivered while Enabled is being set.
        Assert.Equal(["Zone:Exit Mover", "Mover:Exit Zone"], Calls.Calls);
        Calls.Clear();
        // The exit must not be repeated by the step that follows.
        Assert.Empty(StepAndTake());

        mover.Enabled = true;
        // Unlike disabling, enabling takes effect in the next step, and as an enter rather than a
        // stay.
        Assert.Equal(["Zone:Enter Mover", "Mover:Enter Zone"], StepAndTake());
    }

    [Fact]
    public void DeactivatingAnObjectInContactTellsOnlyTheOtherSide()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        Mover("Mover", Vector3.Zero);
        StepAndTake();

        zone.GameObject.SetActive(false);

        // The zone's own recorder went inactive together with its object and hears nothing,
        // whereas disabling just the collider tells both sides.
        Assert.Equal(["Mover:Exit Zone"], Calls.Calls);
    }

    [Fact]
    public void DestroyingAnObjectInContactTellsTheOtherSideWhileItIsStillThere()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Mover("Mover", Vector3.Zero);
        StepAndTake();

        EngineObject.Destroy(mover.GameObject);
        var calls = StepAndTake();

        // Destroy is deferred: the step still finds the contact and delivers both stays, and only
        // then does the object go, which the zone hears as an exit. The destroyed side gets no
        // exit of its own.
        Assert.Equal(["Zone:Stay Mover", "Mover:Stay Zone", "Zone:Exit Mover"], calls);
        Assert.True(mover.IsDestroyed);
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void AColliderThatLosesItsBodyLeavesAStaticTriggerAtTheNextStep()
    {
        Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Mover("Mover", Vector3.Zero);
        StepAndTake();

        // Removes the body but leaves the collider inside the zone. With no body on either side
        // the pair no longer qualifies, yet that is noticed only by the next step, so the log is
        // still empty right after this call.
        EngineObject.DestroyImmediate(mover.GetComponent<Rigidbody>());

        Assert.Empty(Calls.Calls);
        Assert.Equal(["Zone:Exit Mover", "Mover:Exit Zone"], StepAndTake());
        Assert.Null(mover.AttachedRigidbody);
    }

    [Fact]
    public void DestroyingTheOtherSideFromAnEnterHandlerEndsTheContactWithoutAStay()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.GetComponent<TriggerRecorder>()!.OnEnter = other => EngineObject.DestroyImmediate(other.GameObject);
        Mover("Mover", Vector3.Zero);

        // The zone's side is told first, so its handler destroys the mover before the mover's own
        // enter is due. That enter is dropped, and the zone gets its exit within the same step.
        Assert.Equal(["Zone:Enter Mover", "Zone:Exit Mover"], StepAndTake());
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void LeavingOneZoneForTheNextInOneStepExitsBeforeItEnters()
    {
        Zone("First", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        Zone("Second", new Vector3(4, 0, 0), new Vector3(2, 2, 2));
        var mover = Mover("Mover", Vector3.Zero);
        // Without the mover's recorder the log holds the zones' calls only, which leaves just the
        // order of exit and enter to compare.
        EngineObject.DestroyImmediate(mover.GameObject.GetComponent<TriggerRecorder>());
        StepAndTake();

        // The zones span x = -1 to 1 and 3 to 5, so this jump leaves one and lands in the other
        // with no step between them.
        mover.Transform.Position = new Vector3(4, 0, 0);

        Assert.Equal(["First:Exit Mover", "Second:Enter Mover"], StepAndTake());
    }

    [Fact]
    public void AGrabBoxGrownAtRunTimeReachesWhatItDidNotBefore()
    {
        var client = Mover("Client", new Vector3(1.8f, 0, 0));
        EngineObject.DestroyImmediate(client.GameObject.GetComponent<TriggerRecorder>());
        var grab = Zone("Grab", Vector3.Zero, Vector3.One);
        // The client's box begins at x = 1.3 and the grab box ends at 0.5, so they start 0.8
        // apart.
        Assert.Empty(StepAndTake());

        // Half of 3 is 1.5, which passes the client's near side at 1.3. Neither object moves, so
        // the contact can come only from the new size.
        grab.Size = new Vector3(3, 1, 3);
        Assert.Equal(["Grab:Enter Client"], StepAndTake());

        // Centre and size change together before one step: the box now spans z = -2 to -1 and x =
        // -0.5 to 0.5, clear of the client on both axes.
        grab.Center = new Vector3(0, 0, -1.5f);
        grab.Size = Vector3.One;
        Assert.Equal(["Grab:Exit Client"], StepAndTake());
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherSideStillHears()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.GetComponent<TriggerRecorder>()!.OnEnter = _ => throw new InvalidOperationException("zone failed");
        Mover("Mover", Vector3.Zero);

        var calls = StepAndTake();

        // The zone's line is present although its handler threw, so the recorder notes a call
        // before it runs the handler; the mover's line shows that delivery went on.
        Assert.Equal(["Zone:Enter Mover", "Mover:Enter Zone"], calls);
        Assert.Contains(Log.Entries, e => e.Message.Contains("zone failed"));
    }

    /// <summary>
    /// A collider that stood still since the last step keeps its shape in the world; each of these changes reaches
    /// it without going through the collider, and the next step must see it.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent scaled")]
    [InlineData("layer changed")]
    [InlineData("moved under a body")]
    [InlineData("body turned dynamic")]
    [InlineData("transform replaced, then parent moved")]
    public void AChangeThatBypassesTheColliderReachesTheNextStep(string change)
    {
        Zone("Zone", new Vector3(3, 0, 0), new Vector3(2, 2, 2));
        var holder = new GameObject("Holder");
        holder.AddComponent<Rigidbody>().IsKinematic = true;
        var part = new GameObject("Part");
        part.Transform.SetParent(holder.Transform);
        part.AddComponent<BoxCollider>();
        // Loose lies inside the zone from the start but has no body, so it stays silent until one
        // case puts it under Holder.
        var loose = Solid("Loose", new Vector3(3, 0, 0), Vector3.One);
        if (change == "layer changed")
        {
            // Part starts inside the zone on an ignored layer, so that changing its layer is the
            // only thing left to start the contact.
            Kestle.Physics.IgnoreLayerCollision(0, 9);
            part.Layer = 9;
            holder.Transform.Position = new Vector3(3, 0, 0);
        }
        Assert.Empty(StepAndTake());
        // The second step finds everything at rest, so the change below meets a collider whose
        // shape the world has kept.
        Assert.Empty(StepAndTake());

        string[] expected = ["Zone:Enter Part"];
        switch (change)
        {
            case "parent moved":
                holder.Transform.Position = new Vector3(3, 0, 0);
                break;
            case "parent scaled":
                // The unit box at the origin grows to reach x = 2.5, inside the zone from x = 2.
                holder.Transform.LocalScale = new Vector3(5, 1, 1);
                break;
            case "layer changed":
                part.Layer = 0;
                break;
            case "transform replaced, then parent moved":
                // Adding a RectTransform swaps the object's transform. The step after it lets the
                // world settle on the new one, so that the parent's move afterwards is the only
                // change left to notice.
                part.AddComponent<RectTransform>();
                StepAndTake();
                holder.Transform.Position = new Vector3(3, 0, 0);
                break;
            case "moved under a body":
                // Passing true keeps the world position, so Loose stays in the zone and only gains
                // a body. Part remains at the origin, hence the different expectation.
                loose.Transform.SetParent(holder.Transform, true);
                expected = ["Zone:Enter Loose"];
                break;
            case "body turned dynamic":
                // Other dynamic bodies take only half the way out of a dynamic one: the kind is in the world's copy.
                holder.GetComponent<Rigidbody>()!.UseGravity = false;
                holder.GetComponent<Rigidbody>()!.IsKinematic = false;
                StepAndTake();
                var box = part.GetComponent<BoxCollider>()!;
                Assert.True((PhysicsSimulation.Current.World.FlagsOf(box.ProxyId) & ProxyFlags.Dynamic) != 0);
                // Part never reaches the zone in this case; the world's flag is the whole check,
                // so the contact assertion below is skipped.
                return;
        }
        Assert.Equal(expected, StepAndTake());
    }

    [Fact]
    public void BehavioursAddedOrRemovedDuringAContactHearItFromThenOn()
    {
        // A zone with nothing listening; the mover's recorder adds one to it in the middle of a step, after the
        // zone's side was told.
        var zone = Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        EngineObject.DestroyImmediate(zone.GetComponent<TriggerRecorder>()!);
        var mover = Mover("Mover", Vector3.Zero);
        mover.GetComponent<TriggerRecorder>()!.OnStay = _ =>
        {
            if (zone.GetComponent<TriggerRecorder>() is null)
                zone.GameObject.AddComponent<TriggerRecorder>();
        };
        Assert.Equal(["Mover:Enter Zone"], StepAndTake());
        // The recorder is added during this stay, but the zone's side has already been passed, so
        // its first line appears one step later.
        Assert.Equal(["Mover:Stay Zone"], StepAndTake());
        Assert.Equal(["Zone:Stay Mover", "Mover:Stay Zone"], StepAndTake());

        EngineObject.DestroyImmediate(mover.GetComponent<TriggerRecorder>()!);
        Assert.Equal(["Zone:Stay Mover"], StepAndTake());
    }

    [Fact]
    public void AnEnterHandlerThatStartsListeningOrMovesAColliderAffectsTheStaysLaterInTheSameStepAsTheStepFoundThem()
    {
        // Two stays nobody hears, then a body entering a third zone: its handler adds a listener to one stay's zone
        // and moves the other stay's mover out to a new parent without a body. Both stays of that step are still
        // delivered as the step found them: the first is now heard, the second still belongs to its body.
        var quiet = Zone("Quiet", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        EngineObject.DestroyImmediate(quiet.GetComponent<TriggerRecorder>()!);
        var resting = Mover("Resting", new Vector3(10, 0, 0));
        EngineObject.DestroyImmediate(resting.GetComponent<TriggerRecorder>()!);
        var far = Zone("Far", new Vector3(20, 0, 0), new Vector3(2, 2, 2));
        EngineObject.DestroyImmediate(far.GetComponent<TriggerRecorder>()!);
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(20, 0, 0);
        holder.AddComponent<Rigidbody>().IsKinematic = true;
        holder.AddComponent<TriggerRecorder>();
        var part = new GameObject("Part");
        // Passing false keeps the local pose, so Part sits at Holder's position, inside Far.
        part.Transform.SetParent(holder.Transform, false);
        part.AddComponent<SphereCollider>();
        // Lets the enters of Quiet and Far pass, so that the next step finds both contacts as
        // stays while Gate's is new.
        StepAndTake();

        Zone("Gate", new Vector3(-5, 0, 0), new Vector3(2, 2, 2));
        var visitor = Mover("Visitor", new Vector3(-5, 0, 0));
        visitor.GetComponent<TriggerRecorder>()!.OnEnter = _ =>
        {
            quiet.GameObject.AddComponent<TriggerRecorder>();
            part.Transform.SetParent(null);
            // Queries the world in the middle of delivery, after Part has moved. The result is not
            // used; what matters is that the stays still to come are unaffected by it.
            Kestle.Physics.Raycast(new Ray(new Vector3(0, 50, 0), -Vector3.UnitY));
        };

        // Enters come before stays, which is what lets Visitor's handler act ahead of the other
        // two contacts.
        Assert.Equal(["Gate:Enter Visitor", "Visitor:Enter Gate", "Quiet:Stay Resting", "Holder:Stay Far"], StepAndTake());
        // Part now has no body and neither it nor Far has a listener, so that contact drops out of
        // the log. Holder is not told of an exit.
        Assert.Equal(["Quiet:Stay Resting", "Gate:Stay Visitor", "Visitor:Stay Gate"], StepAndTake());
    }

    /// <summary>
    /// Each array joins the rest of the step in which A acts with the whole step after it. For
    /// "adds", B, C and D finish the first step, with D heard at once, and A to D make up the
    /// second. For "removes the next", C finishes the first, then A and C follow.
    /// </summary>
    [Theory]
    [InlineData("adds", new[] { "B:Stay", "C:Stay", "D:Stay", "A:Stay", "B:Stay", "C:Stay", "D:Stay" })]
    [InlineData("removes the next", new[] { "C:Stay", "A:Stay", "C:Stay" })]
    // The walk goes on from the place the handler was at, so the one after it moves into that place unheard.
    [InlineData("removes itself", new[] { "C:Stay", "B:Stay", "C:Stay" })]
    [InlineData("deactivates", new string[0])]
    [InlineData("disables the next", new[] { "B:Stay", "C:Stay", "A:Stay", "B:Stay", "C:Stay" })]
    public void AHandlerThatChangesItsObjectsBehavioursInAContactLeavesTheRestToHearItAsTheComponentsNowStand(
        string change, string[] afterFirstStay)
    {
        // Handlers A, B (stays only) and C on the zone, a behaviour that hears nothing before C; A acts in its first
        // stay. What each hears is what a walk over the live component list gives.
        var zone = Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        EngineObject.DestroyImmediate(zone.GetComponent<TriggerRecorder>()!);
        var go = zone.GameObject;
        var a = go.AddComponent<TaggedHandler>();
        a.Label = "A";
        var b = go.AddComponent<StayOnlyHandler>();
        go.AddComponent<QuietBehaviour>();
        go.AddComponent<TaggedHandler>().Label = "C";
        // TaggedHandler clears this action before running it, so the change happens in A's first
        // stay and is not repeated in the second step.
        a.OnStay = () =>
        {
            switch (change)
            {
                case "adds": go.AddComponent<TaggedHandler>().Label = "D"; break;
                case "removes the next": EngineObject.DestroyImmediate(b); break;
                case "removes itself": EngineObject.DestroyImmediate(a); break;
                case "deactivates": go.SetActive(false); break;
                case "disables the next": b.Enabled = false; break;
            }
        };
        var mover = Mover("Mover", Vector3.Zero);
        EngineObject.DestroyImmediate(mover.GetComponent<TriggerRecorder>()!);

        // B is missing because it overrides only the stay call.
        Assert.Equal(["A:Enter", "C:Enter"], StepAndTake());
        var heard = StepAndTake();
        heard.AddRange(StepAndTake());
        Assert.Equal(["A:Stay", .. afterFirstStay], heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStayNobodyHeardIsHeardOnceItsColliderBelongsToABodyThatHearsIt(bool byEnablingTheBody)
    {
        // Part stays in a moving zone and nobody hears it; then it moves under Holder, or Holder's body is enabled,
        // and Holder's stay handler hears the same contact from the next step on.
        var zone = Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        EngineObject.DestroyImmediate(zone.GetComponent<TriggerRecorder>()!);
        // With a body on the zone the contact exists even while Part belongs to none, so giving
        // Part a body later changes who hears it, not whether there is a contact.
        zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var first = new GameObject("First");
        var holder = new GameObject("Holder");
        var body = holder.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // In the enabling case Part is under Holder from the start and only the disabled body
        // keeps Holder from hearing; in the other case the body is ready and Part sits under
        // First.
        body.Enabled = !byEnablingTheBody;
        holder.AddComponent<TaggedHandler>().Label = "Holder";
        var part = new GameObject("Part");
        part.Transform.SetParent((byEnablingTheBody ? holder : first).Transform, false);
        part.AddComponent<SphereCollider>();
        Assert.Empty(StepAndTake());
        // The first step passes over an unheard enter, the second over an unheard stay, so the
        // contact is already established when the listener appears.
        Assert.Empty(StepAndTake());

        if (byEnablingTheBody)
            body.Enabled = true;
        else
            part.Transform.SetParent(holder.Transform, false);
        // A stay and not an enter: the pair itself went on unbroken while its listener changed.
        Assert.Equal(["Holder:Stay"], StepAndTake());
    }

    [Fact]
    public void AStayIsHeardInAZoneEnteredFromOneNobodyHearsAsManyContactsAsBefore()
    {
        // The mover's one stay in Quiet is heard by no one; it then swaps it for one in Zone, whose enter is heard.
        var quiet = Zone("Quiet", Vector3.Zero, new Vector3(2, 2, 2));
        EngineObject.DestroyImmediate(quiet.GetComponent<TriggerRecorder>()!);
        Zone("Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        var mover = Mover("Mover", Vector3.Zero);
        EngineObject.DestroyImmediate(mover.GetComponent<TriggerRecorder>()!);
        StepAndTake();
        Assert.Empty(StepAndTake());

        // The mover has one contact before and after this jump, so the number of contacts gives no
        // sign that a listener has come into play.
        mover.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(["Zone:Enter Mover"], StepAndTake());
        // This is the step at risk: if the stays were still taken as unheard from the time in
        // Quiet, the list would be empty.
        Assert.Equal(["Zone:Stay Mover"], StepAndTake());
    }

    /// <summary>
    /// Writes its label with each enter and stay, so that several handlers on one object can be
    /// told apart, and can run one action in a stay.
    /// </summary>
    private sealed class TaggedHandler : Behaviour
    {
        public string Label { get; set; } = "";

        public Action? OnStay { get; set; }

        protected override void OnTriggerEnter(Collider other) => CallLog.Ambient?.Add($"{Label}:Enter");

        protected override void OnTriggerStay(Collider other)
        {
            CallLog.Ambient?.Add($"{Label}:Stay");
            var act = OnStay;
            // Cleared before the call, so the action runs once even if it leads to another stay,
            // and a new action set from inside it is kept.
            OnStay = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// Has no enter override, which lets a test tell listening for stays from listening at all.
    /// </summary>
    private sealed class StayOnlyHandler : Behaviour
    {
        protected override void OnTriggerStay(Collider other) => CallLog.Ambient?.Add("B:Stay");
    }

    /// <summary>
    /// Overrides no trigger call; it only takes up a place in the component list between two
    /// handlers that do.
    /// </summary>
    private sealed class QuietBehaviour : Behaviour
    {
    }
}
