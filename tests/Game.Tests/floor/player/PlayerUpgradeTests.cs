/*
 * Covers how upgrades, boosts and saved items change the player's carrying stack and walking
 * speed. StartWithPlayer starts the floor and creates the cash record that Fill stacks, so it must
 * run before either is used. Upgrades are made by hand with MakeUpgrade, then given to the player
 * directly or found by LoadingPlayerSystem. The last tests follow the stack into Player.StackData
 * and back.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Player;

public sealed class PlayerUpgradeTests : CarrierFloorTest
{
    private ScriptableItem cash = null!;

    private PlayerComponent StartWithPlayer(float weight, int capacity = 10)
    {
        StartWalkingFloor(typeof(LoadingPlayerSystem));
        cash = MakeRecord(ItemType.Cash);
        return MakePlayer(Vector3.Zero, capacity, weight, speed: 6f);
    }

    /// <summary>
    /// The object stays inactive while the fields are set, so the component wakes with its final
    /// values, and InitializeUpgrades runs only after that. A value is startingValue plus
    /// valueProgression for each level above the first: 6 and 2 give 6 at level 1, 8 at level 2 and
    /// 12 at level 4.
    /// </summary>
    private static UpgradeComponent MakeUpgrade(string title, int level, float startingValue = 0f, float valueProgression = 0f)
    {
        var upgradeObject = Inactive(title);
        var upgrade = upgradeObject.AddComponent<UpgradeComponent>();
        upgrade.title = title;
        upgrade.startingLevel = level;
        upgrade.level = level;
        upgrade.startingValue = startingValue;
        upgrade.valueProgression = valueProgression;
        upgradeObject.SetActive(true);
        upgrade.InitializeUpgrades();
        return upgrade;
    }

    private void Fill(PlayerComponent player, int count)
    {
        for (var i = 0; i < count; i++)
            Put(player.GetStack()!, cash);
    }

    /// <summary>
    /// The weight is 0.5 * (1 - 0.04 * level): level 5 gives 0.5 * 0.8 = 0.4 and level 20 gives 0.5
    /// * 0.2 = 0.1. Level 25 would reach zero, but is held at the level 20 result.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(5, 0.4f)]
    [InlineData(20, 0.1f)]
    [InlineData(25, 0.1f)]
    public void EachSpeedLevelTakesFourPercentOffTheLoadSlowdownDownToATwentiethLevelFloor(int level, float weight)
    {
        var player = StartWithPlayer(weight: 0.5f);
        player.OnSpeedUpgrade(MakeUpgrade("Speed", level), isStarting: true);
        Assert.Equal(weight, player.GetStack()!.GetWeight(), 4);
    }

    /// <summary>With a designer weight of 0 the boost used to last for ever: nothing set the speed back.</summary>
    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(0f, 6f)]
    public void ASpeedBoostRunsAtTenWithoutSlowdownAndItsEndBringsBackTheLoadedSpeed(float weight, float loadedSpeed)
    {
        var player = StartWithPlayer(weight);
        var speed = MakeUpgrade("Speed", 0);
        player.SetSpeedUpgrade(speed);
        // Ten items fill the default capacity of 10, so the whole weight applies: 6 * (1 - 0.5) =
        // 3, while a weight of 0 leaves 6.
        Fill(player, 10);
        var mover = player.GetMover()!;
        Assert.Equal(loadedSpeed, mover.GetSpeed(), 3);

        player.BoostSpeed(true);
        Assert.Equal(10f, mover.GetSpeed());
        Assert.Equal(0f, player.GetStack()!.GetWeight());

        player.BoostSpeed(false);
        Assert.Equal(loadedSpeed, mover.GetSpeed(), 3);
        Assert.Equal(weight, player.GetStack()!.GetWeight());
    }

    [Fact]
    public void WhenTheCapacityBoostEndsTheItemsAboveTheUpgradesCapacityStay()
    {
        var player = StartWithPlayer(weight: 0f);
        player.SetCapacityUpgrade(MakeUpgrade("Capacity", 4, startingValue: 6, valueProgression: 2));
        player.BoostCapacity(true);
        // The cache holds the 10 the player was made with, yet the boost ends at 12: the capacity
        // then comes from the upgrade, and the cache goes back to 0.
        Assert.Equal(10, player.GetCachedCapacity());
        Assert.Equal(PlayerComponent.BoostedCapacity, player.GetStack()!.GetCapacity());
        Fill(player, 40);

        player.BoostCapacity(false);

        var stack = player.GetStack()!;
        Assert.Equal(12, stack.GetCapacity());
        Assert.Equal(40, stack.GetContents().Count);
        // A stack above its capacity counts as full, so the 40 items stay but 12 is the limit
        // again.
        Assert.True(stack.IsFull());
        Assert.Equal(0, player.GetCachedCapacity());
    }

    [Fact]
    public void TheLoadingSystemBindsTheBanksUpgradesAtTheEndOfTheFrameAndLaterPurchasesApplyAtOnce()
    {
        var player = StartWithPlayer(weight: 0.5f);
        var speed = MakeUpgrade("Speed", 10);
        speed.GameObject.AddComponent<PlayerSpeedComponent>();
        var capacity = MakeUpgrade("Capacity", 1, startingValue: 6, valueProgression: 2);
        capacity.GameObject.AddComponent<PlayerCapacityComponent>();

        Bootstrap.GetSystem<LoadingPlayerSystem>().OnInit();
        // Binding waits for the end of the frame, so the capacity is still the one given at
        // creation. After the step, level 10 gives a weight of 0.5 * (1 - 0.4) = 0.3.
        Assert.Equal(10, player.GetStack()!.GetCapacity());
        Engine.Step();

        Assert.Same(speed, player.GetSpeedUpgrade());
        Assert.Equal(6, player.GetStack()!.GetCapacity());
        Assert.Equal(0.3f, player.GetStack()!.GetWeight(), 4);

        capacity.ProgressUpgrade(isSkippingAnimation: false);
        // No frame is stepped here: once bound, a purchase reaches the stack directly.
        Assert.Equal(8, player.GetStack()!.GetCapacity());
    }

    [Fact]
    public void EveryChangeOfThePlayersStackIsSavedBottomFirstButNeverRestored()
    {
        var player = StartWithPlayer(weight: 0f);
        Bootstrap.GetSystem<StackSystem>().OnInit();
        Bootstrap.GetSystem<LoadingPlayerSystem>().OnInit();
        var gold = MakeRecord(ItemType.Gold);

        Put(player.GetStack()!, cash);
        Put(player.GetStack()!, gold);

        Assert.Equal([cash, gold], Player.StackData);
        // The test never calls SaveGame, so the change of the stack itself must have written the
        // save.
        Assert.Contains("\"StackData\":[{\"instanceID\":", SavedText());
        player.GetStack()!.GetFromStackTop();
        Assert.Equal([cash], Player.StackData);
    }

    [Fact]
    public void LoadingTheSavedItemsStacksThemLastSavedFirstAndForgetsTheList()
    {
        var player = StartWithPlayer(weight: 0f, capacity: 2);
        Bootstrap.GetSystem<LoadingPlayerSystem>().OnInit();
        var gold = MakeRecord(ItemType.Gold);
        // With room for two, loading from the end takes both gold items and leaves no place for
        // cash. The list is emptied all the same, and no pooled cash object may remain in use.
        Player.StackData = [cash, gold, gold];

        Bootstrap.GetSystem<LoadingPlayerSystem>().LoadItems();

        Assert.Equal([ItemType.Gold, ItemType.Gold], player.GetStack()!.GetContents().Select(item => item.itemType));
        Assert.Empty(Player.StackData);
        Assert.Equal(0, Brannoc.Pooling.PoolingSystem.BusyCount(cash.GetTemplate()!.Name));
    }
}
