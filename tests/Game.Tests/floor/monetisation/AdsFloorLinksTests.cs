/*
 * Checks that AdsFloorLinks carries two static events to the floor: a claimed ad reward becomes
 * Salary, with an income modifier of 2.5 in force, and a connection pause clears the player's
 * movement.
 */
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Monetisation;

public sealed class AdsFloorLinksTests : FloorTest
{
    [Fact]
    public void TheAdBreakRewardReachesTheMoneyCounterAndTheNoConnectionPauseStopsThePlayer()
    {
        StartFloor(typeof(AdsFloorLinks));
        Game.IncomeModifier = 2.5f;
        var player = MakeCarrier("Player", isPlayer: true);
        Game.PlayerTransform = player.Transform;
        var move = player.GetComponent<MoveComponent>()!;
        // A push that is not zero comes first, or the final (0, 0) would prove nothing.
        move.SetMovement(0.5f, -1f);

        InterstitialBreakScreen.OnRewardClaimed.Invoke(InterstitialBreakScreen.PaidReward);
        NoConnectionSystem.OnConnectionPause.Invoke();

        Assert.Equal(1600, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal((0f, 0f), move.GetMovement());
    }
}
