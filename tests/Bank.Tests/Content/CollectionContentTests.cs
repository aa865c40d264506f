/*
 * Checks that the loaded game holds what collection and the full-safe offer need: a zone, a spawn
 * point, a collector template with its components, and both panels' buttons. LoadedGameTest
 * supplies the running session and its log, and the tests only read the state after loading.
 */
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>Collection and the full-safe offer as the program loads them: the zone, the collectors' door and template, both panels.</summary>
public sealed class CollectionContentTests : LoadedGameTest
{
    [Fact]
    public void TheBankHasACollectionZoneACollectorDoorAndACollectorThatCanCarry()
    {
        var collection = Bootstrap.GetSystem<CollectionSystem>();

        Assert.NotNull(collection.GetZone());
        Assert.True(collection.GetCooldown() > 0);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag(CollectionSystem.SpawnTag));
        // The template itself is not asserted: if it is missing, this line throws.
        var collector = collection.collectorTemplate!.GetComponent<CollectorComponent>();
        Assert.NotNull(collector);
        Assert.NotNull(collection.collectorTemplate.GetComponent<NavigationAgent>());
        Assert.NotNull(collection.collectorTemplate.GetComponent<StackComponent>());
        Assert.NotEqual("", collection.advertName);
    }

    [Fact]
    public void BothPanelsAreWiredAndParkedBelowTheScreen()
    {
        var panel = UIManager.GetUIScreen<CollectionScreenUI>();
        var offer = UIManager.GetUIScreen<StoragesScreenUI>();

        // The two panels report being hidden differently: this one through IsPanelShown, the offer
        // through its main panel's own ActiveSelf, which an inactive parent would not affect.
        Assert.False(panel.IsPanelShown());
        Assert.All(new[] { panel.claimButton, panel.advertButton, panel.waitingButton, panel.noadvertButton, panel.norvskipButton }, Assert.NotNull);
        Assert.NotNull(offer.mainPanel);
        Assert.False(offer.mainPanel!.GameObject.ActiveSelf);
        Assert.NotNull(offer.advertButton);
        Assert.NotNull(offer.refuseButton);
        Assert.Empty(Log.Messages(LogSeverity.Error));
    }
}
