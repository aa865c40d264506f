/*
 * Walks the shortest full path: start the store, initialize its products, buy a coin, see it
 * reported once and consumed.
 */
using Store.Tests.Support;

namespace Store.Tests.Service;

public sealed class SmokeTests : StoreTest
{
    [Fact]
    public void AConsumableIsBoughtAndConsumed()
    {
        Start();
        Assert.True(Store.IsInitialized);
        InitializeProducts();
        Buy("coins");
        Assert.Equal(["PurchaseUpdated Succeeded coins"], Events.PurchaseLines);
        Assert.True(Events.Updates[0].Consumed);
    }
}
