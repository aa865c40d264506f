/*
 * Tests the markers that point at places in the world, in two layers. PointerPlacementTests checks
 * the bare arithmetic for angle and clamping without an engine. PointersSystemTests starts a
 * floor, raises the events by which other systems ask for or drop a pointer, and reads the outcome
 * from the system's dictionary and the screen's set. A pointer leaves the dictionary at once but
 * stays in the set while it shrinks.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.Pointers;

public sealed class PointerPlacementTests
{
    /// <summary>
    /// Angles count from straight down: right is 90, up 180 and left 270, so up and right gives
    /// 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 180f)] // straight up
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 1f, 135f)]
    public void TheArrowTurnsByTheEdgeItsTargetLiesBeyond(float dx, float dy, float degrees)
    {
        var owner = new Vector3(400, 300, 10);
        Assert.Equal(degrees, PointerPlacement.Angle(owner, owner + new Vector3(dx * 500, dy * 500, 0)), 2);
    }

    [Fact]
    public void ATargetOutsideTheMarginsStandsOnTheInnerRectangleWithItsDepthKept()
    {
        // The margins leave x from 80 to 1000 and y from 120 to 1800, so -300 becomes 80 and 2500
        // becomes 1800.
        Assert.Equal(new Vector3(80, 1800, -5), PointerPlacement.Clamp(new Vector3(-300, 2500, -5), 1080, 1920, 80, 120));
        // A point already inside must come back unchanged.
        Assert.Equal(new Vector3(500, 600, 9), PointerPlacement.Clamp(new Vector3(500, 600, 9), 1080, 1920, 80, 120));
    }
}

public sealed class PointersSystemTests : FloorTest
{
    /// <summary>
    /// Set by Start, which each fact calls first.
    /// </summary>
    private Transform target = null!;

    private PointersSystem Pointers => Bootstrap.GetSystem<PointersSystem>();

    private PointersScreenUI Screen => UIManager.GetUIScreen<PointersScreenUI>();

    /// <summary>
    /// Gives the pointer screen an inactive template to make pointers from, and attaches that
    /// screen to the gameplay state.
    /// </summary>
    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.PointersShared, typeof(PointersScreenUI), screen =>
        {
            var template = new GameObject("Pointer");
            template.SetActive(false);
            template.AddComponent<PointerComponentUI>();
            ((PointersScreenUI)screen).pointerTemplate = template;
        });
        gameplay.WithScreens(EGamestate.PointersShared);
    }

    private void Start()
    {
        StartFloor(typeof(PointersSystem), typeof(PointerFeedSystem));
        target = new GameObject("Target").Transform;
    }

    [Fact]
    public void OnePointerPerIdAndARemovedIdIsFreeAtOnceWhileTheOldPointerShrinksAway()
    {
        Start();
        StorageSystem.OnStoragePointer.Invoke("cash_1_pointer", target, "icon_cash");
        // The id is already taken, so this request from another system adds no second pointer.
        CollectionSystem.OnCollectorsPointer.Invoke("cash_1_pointer", target, "icon_bag");
        Assert.Single(Screen.PointersHashset);
        Assert.Same(target, Pointers.Pointers["cash_1_pointer"].GetTarget());

        LoansSystem.OnApplicantPointer.Invoke("loanDesk_1", target, "icon_money");
        LoansSystem.OnApplicantPointerRemoved.Invoke("loanDesk_1");
        LoansSystem.OnApplicantPointer.Invoke("loanDesk_1", target, "icon_money");
        // The cash pointer, the removed loan pointer still shrinking, and its replacement under
        // the same id.
        Assert.Equal(3, Screen.PointersHashset.Count);
        Engine.StepSeconds(PointersSystem.ShrinkTime + 0.1f);
        Assert.Equal(2, Screen.PointersHashset.Count);
        Assert.Equal(["cash_1_pointer", "loanDesk_1"], Pointers.Pointers.Keys.Order());
        // Removing an id that has no pointer must not throw.
        Pointers.RemovePointer("unknown");
    }

    [Fact]
    public void NoPointerIsMadeForTenSecondsAfterABankPrestigeStarts()
    {
        Start();
        BankSystem.OnBankPrePrestige.Invoke();
        // At 9.5 seconds requests are still dropped; the further 0.6 reaches 10.1 and lifts the
        // block.
        Engine.StepSeconds(9.5f);
        CollectionSystem.OnCollectorsPointer.Invoke(CollectionSystem.PointerId, target, "icon_bag");
        Assert.Empty(Pointers.Pointers);

        Engine.StepSeconds(0.6f);
        CollectionSystem.OnCollectorsPointer.Invoke(CollectionSystem.PointerId, target, "icon_bag");
        Assert.Single(Pointers.Pointers);
    }

    [Fact]
    public void ASafesCapacityChangeOrRoomAgainRemovesItsPointer()
    {
        Start();
        // The event name cash_1 becomes the pointer id cash_1_pointer, which ties the safe to its
        // pointer.
        var safe = MakeStorage(MakeRecord(ItemType.Cash), eventName: "cash_1");
        StorageSystem.OnStoragePointer.Invoke(safe.PointerId(), target, "");
        Assert.Equal("cash_1_pointer", safe.PointerId());

        safe.UpdateCapacity();
        Assert.Empty(Pointers.Pointers);

        // The pointer is made again so that the second trigger, OnStorageValid, is tested on its
        // own.
        StorageSystem.OnStoragePointer.Invoke(safe.PointerId(), target, "");
        StorageComponent.OnStorageValid.Invoke(safe);
        Assert.Empty(Pointers.Pointers);
    }

    [Fact]
    public void EveryFrameAPointerStandsOnItsTargetClampedIntoTheMargins()
    {
        Start();
        var camera = new GameObject("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        // Far to the right of the camera's view, so the pointer must be held at the right margin.
        target.Position = new Vector3(500, 0, 0);
        Screen.Subscribe();
        LoansSystem.OnApplicantPointer.Invoke("loanDesk_1", target, "");
        Engine.Step();

        var placed = Pointers.Pointers["loanDesk_1"].Transform.Position;
        // Kestle.Screen is written in full because this class has its own Screen property.
        Assert.Equal(Kestle.Screen.Width - Screen.hOffset, placed.X, 1);
    }
}
