/*
 * Checks what reported purchases grant, such as money, skins, flags and marked shop entries, and
 * what survives a restart. Tests seed the saved record through StartShop where needed, report
 * purchases on the fake store and read the player record and the shop entries. Owned products are
 * kept by entry index in PersistentPurchasesList, while consumables are guarded by their tokens in
 * GrantedPurchaseTokens.
 */
using Brannoc;
using Game.Tests.Monetisation.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Monetisation.Shop;

public sealed class ShopRewardTests : ShopTest
{
    /// <summary>
    /// entryMarked also picks the kind of purchase: marked entries are reported as non-consumable.
    /// The bonus pack pays 50,000 and turns no-ads on; when no-ads was already on it pays 0 but is
    /// still marked.
    /// </summary>
    [Theory]
    [InlineData("moneyPack1", false, 50_000, false)]
    [InlineData("moneyPack4", false, 500_000, false)]
    [InlineData("moneyMegaPack1", false, 10_000_000, false)]
    [InlineData("bonusPack", false, 50_000, true)]
    [InlineData("bonusPack", true, 0, true)]
    public void APurchasePaysItsMoneyAndTheBonusPackOnlyWithoutNoAds(string product, bool noAdsBefore, int paid, bool entryMarked)
    {
        StartShop(record => record.IsNoAdsEnabled = noAdsBefore);
        var before = Money;

        Store.Report(product, consumable: !entryMarked);

        Assert.Equal(paid, Money - before);
        Assert.Equal(entryMarked, Item(product).IsPurchased);
        Assert.Equal(entryMarked, Player.PersistentPurchasesList[Item(product).id].IsPurchased);
        Assert.Equal(entryMarked || noAdsBefore, Player.IsNoAdsEnabled);
    }

    [Fact]
    public void TheRichGuyPaysItsMillionsOnceAcrossRestartsAndItsSkinIsUnlockedAgainAtEveryStart()
    {
        StartShop();
        Store.Report("richGuyPack");
        // This report has a new token, so the single payment depends on the pack being owned and
        // not on the token.
        Store.Report("richGuyPack");
        Assert.Equal(ShopSystem.SkinPackMoney, Money);
        var paidAfterRestart = 0;
        var unlocked = new List<int>();

        // Subscribed before the restart to catch what the start itself raises: no money, and skin
        // 2 once.
        ShopSystem.OnMoneyPurchased += amount => paidAfterRestart += amount;
        ShopSystem.OnSkinUnlocked += unlocked.Add;
        Bootstrap.GameRestart(0);
        Engine.StepFrames(2);

        var player = Bootstrap.GetSystem<SystemA>().Player;
        Assert.Equal(0, paidAfterRestart);
        Assert.Equal([2], unlocked);
        Assert.True(player.SkinsList[2].IsUnlocked && player.IsRichGuyPurchased);
        Assert.Equal(ShopSystem.SkinPackMoney, player.ItemData[(int)ItemType.Salary]);
        Assert.True(Shop.GetItem("richGuyPack")!.IsPurchased);
    }

    [Fact]
    public void TheMegaPackUnlocksElevenSkinsMarksItsEntriesAndRemovesTheSkinPacksFromTheShop()
    {
        StartShop();
        var events = new List<string>();
        ShopSystem.OnNoVideosPurchased += () => events.Add("no videos");
        PerfectSecurity.OnGranted += () => events.Add("security");
        ShopSystem.OnFreeVipsPurchased += () => events.Add("vips");

        Store.Report("megaSuperPack");

        Assert.Equal(11, Player.SkinsList.Count(skin => skin.IsUnlocked));
        Assert.True(Player is { IsNoAdsEnabled: true, IsNoRvsEnabled: true, IsFreeVipsEnabled: true, IsNoSecurityDrops: true });
        Assert.Equal(["vips", "no videos", "security"], events);
        Assert.All(new[] { "megaSuperPack", "bonusPack", "freeVips", "perfectSecurity" }, id => Assert.True(Item(id).IsPurchased, id));
        Assert.False(Item("richGuyPack").GameObject.ActiveSelf || Item("businessGuyPack").GameObject.ActiveSelf);
        // Both skin packs share the third section, and each removed one takes 672 off it: 2000 -
        // 1344 = 656.
        Assert.Equal(SectionHeight - 2 * 672, Item("richGuyPack").sectionRect!.SizeDelta.Y);
        // The bonus pack entry is marked, but its 50,000 is not paid.
        Assert.Equal(0, Money);
        Assert.Contains("Removing ShopItem richGuyPack (9) from the shop!", Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void OwnedProductsAreReappliedAtStartAndTheRecordListGrowsToOneMoreThanTheEntries()
    {
        StartShop(record =>
        {
            // Indexes 6 and 7 are perfectSecurity and freeVips. The 8 records grow to 12, one more
            // than the 11 entries, and the owned flags come back without a report from the store.
            record.PersistentPurchasesList = [.. Enumerable.Range(0, 8).Select(index => new PersistentPurchaseData { IsPurchased = index >= 6 })];
        });

        Assert.Equal(Products.Length + 1, Player.PersistentPurchasesList.Count);
        Assert.True(Player.IsNoSecurityDrops && Player.IsFreeVipsEnabled);
        Assert.True(Item("perfectSecurity").IsPurchased && Item("freeVips").IsPurchased && !Item("bonusPack").IsPurchased);
        Assert.Equal(0, Money);
        Assert.Equal(["InitializeProducts", "RestorePurchases"], Store.Calls);
    }

    [Fact]
    public void AConsumableIsGrantedOncePerTokenAndItsTokenIsForgottenWhenConsumed()
    {
        StartShop();

        var purchase = Store.Report("moneyPack2", consumable: true, token: "t1");
        // Same token as before, so the pack's 150,000 is paid once; the consumed report then
        // removes the token from the record.
        Store.Report("moneyPack2", consumable: true, token: "t1");

        Assert.Equal(150_000, Money);
        Assert.Contains("t1", Player.GrantedPurchaseTokens);
        Store.ReportConsumed(purchase);
        Assert.Empty(Player.GrantedPurchaseTokens);
    }
}
