/*
 * Moves the player in and out of a boost zone and checks when its enter and exit events are
 * raised. The zone reaches 1.5 to each side of the origin, so x = 8 is well outside.
 */
using System.Numerics;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Boosts;

public sealed class BoostZoneTests : CarrierFloorTest
{
    [Fact]
    public void AnExitIsToldOnlyOnceThePlayerStayedOutForTheDelayAndATouchOutAndInIsNoExit()
    {
        StartWalkingFloor();
        var zoneObject = Inactive("Zone");
        var box = zoneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 2, 3);
        var zone = zoneObject.AddComponent<BoostComponent>();
        zone.boostType = EBoostType.PrintingPower;
        zoneObject.SetActive(true);
        var heard = new List<string>();
        BoostComponent.OnBoostzoneEnter += kind => heard.Add($"enter {kind} @{Time.FrameCount}");
        BoostComponent.OnBoostzoneExit += kind => heard.Add($"exit {kind}");
        var player = MakePlayer(new Vector3(8, 0, 0));
        Engine.StepSeconds(0.5);

        player.Transform.Position = Vector3.Zero;
        Engine.StepSeconds(0.5);
        // Out for only 0.1 s and back again: the pending exit is dropped, and the return raises no
        // second enter.
        player.Transform.Position = new Vector3(8, 0, 0);
        Engine.StepSeconds(0.1);
        player.Transform.Position = Vector3.Zero;
        Engine.StepSeconds(0.5);
        Assert.Single(heard);
        Assert.True(zone.IsPlayerInside());

        player.Transform.Position = new Vector3(8, 0, 0);
        // Stops 0.1 s short of the delay, still without an exit. The next 0.2 s end 0.1 s past it.
        Engine.StepSeconds(BoostComponent.ExitDelay - 0.1);
        Assert.Single(heard);
        Engine.StepSeconds(0.2);
        Assert.Equal("exit PrintingPower", heard[^1]);
        Assert.Equal(2, heard.Count);
        Assert.False(zone.IsPlayerInside());
    }
}
