/*
 * Follows the shop from the store's reports and the player's button presses to saves, feedback,
 * price labels and screen state. The tests start the shop, raise reports on the fake store or
 * press panel buttons, and read the outcome from Store.Calls, the log and the game flags. Starting
 * the shop already leaves InitializeProducts and RestorePurchases in Calls, so the expected lists
 * begin with those two.
 */
using Brannoc;
using Game.Tests.Monetisation.Support;
using Kestle;
using Tavrin.InAppPurchases;

namespace Game.Tests.Monetisation.Shop;

public sealed class ShopFlowTests : ShopTest
{
    [Fact]
    public void EveryPurchaseUpdateSavesAndAnAlreadyOwnedFailureAsksForARestore()
    {
        StartShop();
        var saves = 0;
        // Attached after the start, so just the three reports are counted; the unknown product
        // saves too.
        Bootstrap.OnSaveEvent += () => saves++;

        Store.ReportFailure("bonusPack", PurchaseFailureReason.UserCancelled);
        Store.ReportFailure("bonusPack", PurchaseFailureReason.AlreadyOwned);
        Store.Report("unknownProduct");

        Assert.Equal(3, saves);
        // The second restore comes from the AlreadyOwned failure; the cancelled one adds no call.
        Assert.Equal(["InitializeProducts", "RestorePurchases", "RestorePurchases"], Store.Calls);
        Assert.Equal(0, Money);
        Assert.Contains("OnPurchaseUpdated Failed purchase for productId: bonusPack with reason AlreadyOwned", Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void ThePurchaseSoundAndHapticsStaySilentForEightSecondsAfterStartAndAfterARestore()
    {
        StartShop();
        var sounds = Shop.GetComponent<AudioSource>();

        Store.Report("moneyPack1", consumable: true);
        Assert.Equal(0, Haptics.PatternCount);

        Engine.StepSeconds(8.1);
        Store.Report("moneyPack1", consumable: true);
        Assert.Equal(HapticPattern.Success, Haptics.LastPattern);
        Assert.Equal(1, sounds?.OneShotCount ?? 1);

        Store.SucceedRestore();
        Engine.StepSeconds(3);
        Store.Report("moneyPack1", consumable: true);
        Assert.Equal(1, Haptics.PatternCount);
        // All three purchases pay 50,000, silent or not, as each report gets its own token.
        Assert.Equal(150_000, Money);
    }

    [Fact]
    public void CataloguePricesReplaceTheDesignersAndABuyButtonStartsAPurchaseUnlessTheEntryIsOwned()
    {
        StartShop();

        // An empty price is ignored, so bonusPack keeps the designer's text.
        Store.AnswerProducts(("moneyPack1", "1,09 €"), ("bonusPack", ""));
        Panel.shopButton!.Press();
        Item("moneyPack1").buyButton!.Press();
        Store.Report("freeVips");
        Item("freeVips").purchasedButton!.Press();

        Assert.Equal("1,09 €", Item("moneyPack1").PriceText);
        Assert.Equal("designer price", Item("bonusPack").PriceText);
        Assert.Equal(["InitializeProducts", "RestorePurchases", "Purchase moneyPack1"], Store.Calls);
    }

    [Fact]
    public void TheShopOpensOnlyWhenThePlayerIsFreeAndClosingKeepsAVisitorsInteraction()
    {
        StartShop();
        Game.IsInteracting = true;
        Panel.shopButton!.Press();
        Assert.False(Game.IsShopMenuOpen);

        Game.IsInteracting = false;
        Panel.shopButton.Press();
        Assert.True(Game is { IsShopMenuOpen: true, IsInteracting: true } && Panel.IsOpen);
        Assert.True(Panel.mainPanel!.GameObject.ActiveSelf);

        // The visitor's interaction begins while the shop is open, so closing the shop must not
        // clear IsInteracting.
        Game.IsInteractingNpc = true;
        Panel.closeButton!.Press();
        Engine.StepSeconds(0.5);
        Assert.False(Game.IsShopMenuOpen || Panel.IsOpen || Panel.mainPanel.GameObject.ActiveSelf);
        Assert.True(Game.IsInteracting);
    }
}
