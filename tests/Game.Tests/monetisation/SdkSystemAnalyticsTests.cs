/*
 * Tests the analytics events that SdkSystem sends for upgrades, minigames, VIP offers and security
 * changes, and the log lines written beside them. Tests that read events start FakeAnalytics
 * before the floor and then look at what it recorded. The last test leaves the service out and
 * checks that the log line still appears and no error is raised.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Monetisation;

public sealed class SdkSystemAnalyticsTests : FloorTest
{
    /// <summary>
    /// A stored level of 2 is named lvl3, one higher, while an unlockable drops the level and ends
    /// in _unlock. A null cost means that the event must carry no price.
    /// </summary>
    [Theory]
    [InlineData("money", false, 2, "cash_1_lvl3", "120")]
    [InlineData("ad", false, 2, "cash_1_lvl3", null)]
    [InlineData("milestone", true, 0, "worker_1_unlock", null)]
    public void AnUpgradeEventNamesTheNextVisibleLevelOrTheUnlockAndPricesOnlyMoney(string currency, bool unlockable, int level, string name, string? cost)
    {
        FakeAnalytics.Start();
        StartFloor();
        Player.CurrentBank = 1;
        var upgrade = Inactive("Upgrade").AddComponent<UpgradeComponent>();
        upgrade.eventName = unlockable ? "worker_1" : "cash_1";
        upgrade.eventUnlockable = unlockable;
        upgrade.level = level;
        upgrade.startingPrice = 100;
        upgrade.priceProgression = 1.1f;

        Sdk.SendEvent(upgrade, currency);

        var (eventName, parameters) = Assert.Single(FakeAnalytics.Events);
        Assert.Equal("upgrade", eventName);
        Assert.Equal("1", parameters["bank"]);
        Assert.Equal("0", parameters["max_level_id"]);
        Assert.Equal(name, parameters["upgrade_name"]);
        Assert.Equal(currency, parameters["upgrade_currency"]);
        // A missing key reads as null here, so the ad and milestone rows pass only when no cost
        // was sent.
        Assert.Equal(cost, parameters.TryGetValue("upgrade_cost", out var value) ? value : null);
        // The log line contains the price in each currency, even where the event leaves it out.
        Assert.Contains("[EVENT] " + name + "; " + currency + ": " + upgrade.GetPrice(), Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void MinigameAndVipEventsSendOnlyForTheirKnownStatuses()
    {
        FakeAnalytics.Start();
        StartFloor();

        Sdk.SendMinigameEvent("safes", 0, false);
        Sdk.SendMinigameEvent("safes", 1, true);
        Sdk.SendMinigameEvent("safes", 2, true);
        Sdk.SendVipofferEvent("Gold", 1);
        Sdk.SendVipofferEvent("Gold", 5);

        // Five calls leave three events: one minigame call and one VIP call carry a status outside
        // the known ones and send nothing.
        Assert.Equal(["safes_minigame_started", "safes_minigame_completed", "vipoffer_accepted"], FakeAnalytics.Events.Select(e => e.Name));
        Assert.Equal("True", FakeAnalytics.Events[1].Parameters["advert"]);
    }

    [Fact]
    public void SecurityChangesAreNotReportedInTheFirstFourSeconds()
    {
        FakeAnalytics.Start();
        StartFloor();

        // Sent right after the start, inside the four quiet seconds, so it must leave no event;
        // the later call is the only one recorded.
        Sdk.SendSecuritychangeEvent(1);
        Engine.StepSeconds(4.1);
        Sdk.SendSecuritydropEvent(0);

        var (name, parameters) = Assert.Single(FakeAnalytics.Events);
        Assert.Equal("security_level_changed", name);
        // The argument was 0 but the event says "1", so the reported level is not the raw
        // argument.
        Assert.Equal("1", parameters["level"]);
    }

    [Fact]
    public void WithoutAnAnalyticsServiceEventsAreOnlyLogged()
    {
        StartFloor();

        Sdk.SendCollectionEvent(640);
        var storage = MakeStorage(MakeRecord(ItemType.Cash), startingCapacity: 1);
        storage.InitializeStorage(0, 0);
        Engine.StepSeconds(1.1);
        // Storing an item has to work without analytics too: the amount must reach 1 and the error
        // list stay empty.
        storage.AddItemInStorage(null, null);

        Assert.Contains("[EVENT] Requested collectors with reward amount: 640", Log.Messages(LogSeverity.Info));
        Assert.Equal(1, storage.GetAmount());
        Assert.Empty(Errors);
    }
}
