using Brannoc;
using Kestle;

// The product table: what each bought product gives. Rewards of systems above this layer go out as events that
// those systems' forwarders hear (money and buy buttons on the floor; security, VIPs and skins in the features).
public partial class ShopSystem
{
    public const string BonusPack = "bonusPack";
    public const string PerfectSecurity = "perfectSecurity";
    public const string FreeVips = "freeVips";
    public const string RichGuyPack = "richGuyPack";
    public const string BusinessGuyPack = "businessGuyPack";
    public const string MegaSuperPack = "megaSuperPack";

    /// <summary>Money the packs pay once (rich and business guy).</summary>
    public const int SkinPackMoney = 5_000_000;

    /// <summary>Skins the mega pack unlocks (0 to 10).</summary>
    public const int MegaPackSkins = 11;

    /// <summary>Bought money, credited by the floor through <c>ItemsSystem.AddMoney</c> (which saves).</summary>
    public static ClassEvent<int> OnMoneyPurchased = new();

    /// <summary>The no-video option was bought: the floor refreshes every live buy button.</summary>
    public static ClassEvent OnNoVideosPurchased = new();

    /// <summary>Free VIPs were bought or re-applied: the VIP feature enables its free button.</summary>
    public static ClassEvent OnFreeVipsPurchased = new();

    /// <summary>A skin (by index) was unlocked by a purchase: the skins feature refreshes its entry.</summary>
    public static ClassEvent<int> OnSkinUnlocked = new();

    /// <summary>Applies the reward of a product the shop has an entry for (ids without one are ignored); does not save.</summary>
    public void ApplyPlayerPurchase(string productId)
    {
        if (!shopItemsInStrings.TryGetValue(productId, out var item))
            return;
        switch (productId)
        {
            case "moneyPack1":
                OnMoneyPurchased.Invoke(50_000);
                break;
            case "moneyPack2":
                OnMoneyPurchased.Invoke(150_000);
                break;
            case "moneyPack3":
                OnMoneyPurchased.Invoke(350_000);
                break;
            case "moneyPack4":
                OnMoneyPurchased.Invoke(500_000);
                break;
            case "moneyMegaPack1":
                OnMoneyPurchased.Invoke(10_000_000);
                break;
            case BonusPack:
                if (!player.IsNoAdsEnabled)
                {
                    OnMoneyPurchased.Invoke(50_000);
                    player.IsNoAdsEnabled = true;
                }
                break;
            case PerfectSecurity:
                ApplyPerfectSecurity();
                break;
            case FreeVips:
                ApplyFreeVips();
                break;
            case RichGuyPack:
                UnlockSkin(2);
                if (!player.IsRichGuyPurchased)
                {
                    OnMoneyPurchased.Invoke(SkinPackMoney);
                    player.IsRichGuyPurchased = true;
                }
                break;
            case BusinessGuyPack:
                UnlockSkin(3);
                if (!player.IsBusinessGuyPurchased)
                {
                    OnMoneyPurchased.Invoke(SkinPackMoney);
                    player.IsBusinessGuyPurchased = true;
                }
                break;
            case MegaSuperPack:
                ApplyMegaSuperPack();
                break;
        }
        if (item.isPersistent)
            MarkPurchased(item);
        item.FeedbackEffect(true);
    }

    /// <summary>Unlocks a saved skin (the list grows when it is shorter) and has its entry refreshed.</summary>
    public void UnlockSkin(int skinIndex)
    {
        while (player.SkinsList.Count <= skinIndex)
            player.SkinsList.Add(new SkinData());
        player.SkinsList[skinIndex].IsUnlocked = true;
        OnSkinUnlocked.Invoke(skinIndex);
    }

    /// <summary>Perfect security was bought or re-applied: the security feature hears <see cref="global::PerfectSecurity.OnGranted"/>.</summary>
    private void ApplyPerfectSecurity() => global::PerfectSecurity.Grant(player);

    private void ApplyFreeVips()
    {
        player.IsFreeVipsEnabled = true;
        OnFreeVipsPurchased.Invoke();
    }

    private void ApplyMegaSuperPack()
    {
        for (var skin = 0; skin < MegaPackSkins; skin++)
            UnlockSkin(skin);
        ApplyFreeVips();
        MarkPurchased(FreeVips);
        player.IsNoAdsEnabled = true;
        player.IsNoRvsEnabled = true;
        OnNoVideosPurchased.Invoke();
        ApplyPerfectSecurity();
        MarkPurchased(PerfectSecurity);
        MarkPurchased(MegaSuperPack);
        MarkPurchased(BonusPack);
        HideShopItem(RichGuyPack);
        HideShopItem(BusinessGuyPack);
    }

    private void MarkPurchased(string productId)
    {
        if (shopItemsInStrings.TryGetValue(productId, out var item))
            MarkPurchased(item);
        else
            Debug.LogWarning("The shop has no entry '" + productId + "' to mark as bought.");
    }

    private void MarkPurchased(ShopItemUI item)
    {
        while (player.PersistentPurchasesList.Count <= item.id)
            player.PersistentPurchasesList.Add(new PersistentPurchaseData());
        player.PersistentPurchasesList[item.id].IsPurchased = true;
        item.SetPurchased(true);
    }
}
