using Brannoc;
using Kestle;
using Tavrin.InAppPurchases;
using Velmora.Ostrel;

/// <summary>
/// The shop of in-app products: gathers the entries under the panel, re-applies the products that stay bought at
/// every start, starts purchases through the store and applies each bought product's reward to the saved record
/// (the table is in ShopSystem.Rewards.cs). Every purchase update is saved.
/// </summary>
/// <remarks>
/// Consumables are granted once per purchase token (<see cref="ConsumableGrants"/>): the store reports one again
/// when the program died before its consumption. Main thread only.
/// </remarks>
public partial class ShopSystem : GameSystemWithScreen<ShopScreenUI>, IIniting
{
    /// <summary>Game seconds without purchase sound and haptics after start and after a restore.</summary>
    public const float QuietSeconds = 8f;

    public int purchaseSlots;

    public AudioClip? buySound;

    /// <summary>Height an entry's section loses when the entry is removed.</summary>
    public int itemHeight = 672;

    private readonly Dictionary<string, ShopItemUI> shopItemsInStrings = new(StringComparer.Ordinal);
    private readonly List<ShopItemUI> shopItems = [];
    private float nextEffects;
    private float nextRestore;
    private AudioSource? audioSource;
    private IInAppPurchasesService? inappPurchases;

    /// <summary>A bought product's reward was applied (not raised for the re-apply at start).</summary>
    public static ClassEvent<string> OnPurchaseApplied = new();

    /// <summary>The live instance, set when it initializes.</summary>
    public static ShopSystem? i { get; private set; }

    public ShopScreenUI Screen => screen;

    /// <summary>The entries by product id, in the panel's order.</summary>
    public IReadOnlyList<ShopItemUI> Items => shopItems;

    public ShopItemUI? GetItem(string productId) => shopItemsInStrings.GetValueOrDefault(productId);

    public void OnInit()
    {
        i = this;
        audioSource = GetComponent<AudioSource>();
        inappPurchases = services.Store;
        nextEffects = Time.TimeSinceStart + QuietSeconds;
        screen.OnShow += OnShopOpen;
        screen.OnHide += OnShopHide;
        ListenUntilDestroyed(ShopItemUI.OnButtonPressed, (Action<ShopItemUI>)OnPurchasePressed);
        GatherShopItems();
        while (player.PersistentPurchasesList.Count <= shopItems.Count)
            player.PersistentPurchasesList.Add(new PersistentPurchaseData());
        Debug.Log("Purchases count: " + player.PersistentPurchasesList.Count);
        foreach (var item in shopItems)
        {
            if (item.isPersistent && IsRecordedPurchased(item))
                ApplyPlayerPurchase(item.itemID);
        }
        if (inappPurchases is null)
        {
            Debug.LogWarning("ShopSystem :: no in-app purchase store; the shop only shows its entries.");
            return;
        }
        inappPurchases.InitializeProducts();
        inappPurchases.RestorePurchases();
        inappPurchases.PurchaseUpdated += OnPurchaseUpdated;
        inappPurchases.RestorePurchasesFailed += OnRestorePurchasesFailed;
        inappPurchases.RestorePurchasesSucceeded += OnRestorePurchasesSucceeded;
        inappPurchases.ProductsInitializationFailed += OnProductsInitializationFailed;
        inappPurchases.ProductsInitializationSucceeded += OnProductsInitializationSucceeded;
        if (inappPurchases is IConsumptionReports consumption)
            consumption.ConsumeSucceeded += OnConsumeSucceeded;
        if (inappPurchases.ProductsInitialized)
            OnProductsInitializationSucceeded();
    }

    /// <summary>
    /// Fills the map from the entries under the panel's item root, in hierarchy order; an entry switched off itself
    /// is left out, while the parked (inactive) panel around the entries is not looked at.
    /// </summary>
    public void GatherShopItems()
    {
        shopItemsInStrings.Clear();
        shopItems.Clear();
        foreach (var item in screen.ItemsRoot.GetComponentsInChildren<ShopItemUI>(includeInactive: true))
        {
            if (!item.GameObject.ActiveSelf)
                continue;
            if (!shopItemsInStrings.TryAdd(item.itemID, item))
            {
                Debug.LogError("Two shop entries sell '" + item.itemID + "'; the second is ignored.");
                continue;
            }
            shopItems.Add(item);
        }
    }

    public void OnShopOpen()
    {
        if (game.IsInteracting)
            return;
        game.IsInteracting = true;
        game.IsShopMenuOpen = true;
        screen.Show();
        OstrelSDK.HideBanner();
    }

    public void OnShopHide()
    {
        game.IsShopMenuOpen = false;
        if (!game.IsInteractingNpc)
            game.IsInteracting = false;
        screen.Hide();
    }

    public void OnPurchasePressed(ShopItemUI item)
    {
        if (inappPurchases is null)
        {
            Debug.LogWarning("ShopSystem :: no store to buy '" + item.itemID + "' from.");
            return;
        }
        inappPurchases.Purchase(item.itemID);
    }

    public void OnPurchaseUpdated(IPurchase purchase)
    {
        var productId = purchase.Product?.Id;
        switch (purchase.State)
        {
            case PurchaseState.Succeeded when productId is not null:
                Debug.Log("OnPurchaseUpdated Purchase succeeded for productId: " + productId);
                if (Grant(purchase, productId))
                {
                    PlayPurchaseEffects();
                    OnPurchaseApplied.Invoke(productId);
                }
                break;
            case PurchaseState.Succeeded:
                Debug.LogWarning("OnPurchaseUpdated Purchase succeeded for a product the catalogue does not hold; ignored.");
                break;
            case PurchaseState.Pending:
                Debug.Log("OnPurchaseUpdated Purchase is pending for productId: " + productId);
                break;
            case PurchaseState.Failed:
                Debug.Log("OnPurchaseUpdated Failed purchase for productId: " + productId + " with reason " + purchase.FailureReason);
                if (purchase.FailureReason == PurchaseFailureReason.AlreadyOwned)
                    inappPurchases?.RestorePurchases();
                break;
        }
        Bootstrap.SaveGame();
    }

    public void OnRestorePurchasesSucceeded()
    {
        var now = Time.TimeSinceStart;
        if (nextRestore > now)
            return;
        if (!game.IsRestoredPurchases && inappPurchases is not null)
        {
            game.IsRestoredPurchases = true;
            Debug.Log("OnRestorePurchasesSucceeded");
            // The store keys its purchases by token, so this matches only a token equal to a product id.
            foreach (var item in shopItems)
            {
                if (inappPurchases.Purchases.TryGetValue(item.itemID, out var purchase) && purchase.Product is { } product)
                    ApplyPlayerPurchase(product.Id);
            }
        }
        nextRestore = now + 1f;
        nextEffects = now + QuietSeconds;
    }

    public void OnRestorePurchasesFailed() => Debug.Log("OnRestorePurchasesFailed");

    public void OnProductsInitializationFailed() => Debug.Log("Failed initializing products!");

    public void OnProductsInitializationSucceeded()
    {
        Debug.Log("Succeeded initializing products!");
        if (inappPurchases is null)
            return;
        foreach (var item in shopItems)
        {
            if (inappPurchases.Products.TryGetValue(item.itemID, out var product) && !string.IsNullOrEmpty(product.Price))
                item.SetPrice(product.Price);
        }
    }

    /// <summary>Removes an active entry from the shop, shrinking its section by <see cref="itemHeight"/>.</summary>
    public void HideShopItem(string productId)
    {
        if (!shopItemsInStrings.TryGetValue(productId, out var item) || !item.GameObject.ActiveSelf)
            return;
        if (item.GetComponent<CullComponentUI>() is { } cull)
            cull.isEnabled = false;
        item.GameObject.SetActive(false);
        if (item.sectionRect)
        {
            var section = item.sectionRect!;
            section.SizeDelta -= new System.Numerics.Vector2(0f, itemHeight);
            if (section.Parent?.GetComponent<LayoutGroup>() is { } layout)
                layout.Rebuild();
        }
        Debug.Log("Removing " + item + " from the shop!");
    }

    /// <summary>Forgets the live instance. For tests.</summary>
    internal static void ResetStatics() => i = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
        if (inappPurchases is null)
            return;
        inappPurchases.PurchaseUpdated -= OnPurchaseUpdated;
        inappPurchases.RestorePurchasesFailed -= OnRestorePurchasesFailed;
        inappPurchases.RestorePurchasesSucceeded -= OnRestorePurchasesSucceeded;
        inappPurchases.ProductsInitializationFailed -= OnProductsInitializationFailed;
        inappPurchases.ProductsInitializationSucceeded -= OnProductsInitializationSucceeded;
        if (inappPurchases is IConsumptionReports consumption)
            consumption.ConsumeSucceeded -= OnConsumeSucceeded;
    }

    /// <summary>Applies a succeeded purchase; a consumable once per token. True when something was granted.</summary>
    private bool Grant(IPurchase purchase, string productId)
    {
        if (!shopItemsInStrings.ContainsKey(productId))
            return false;
        if (purchase.Product?.Type == ProductType.Consumable)
            return ConsumableGrants.TryGrant(player, purchase.Token, _ => ApplyPlayerPurchase(productId));
        ApplyPlayerPurchase(productId);
        return true;
    }

    private void OnConsumeSucceeded(IPurchase purchase) => ConsumableGrants.OnConsumed(player, purchase.Token);

    private void PlayPurchaseEffects()
    {
        var now = Time.TimeSinceStart;
        if (nextEffects >= now)
            return;
        if (audioSource && buySound is not null)
        {
            audioSource!.Pitch = GameRandom.Range(0.9f, 1.1f);
            audioSource.PlayOneShot(buySound);
        }
        VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.Success, 1f);
        nextEffects = now + 2f;
    }

    private bool IsRecordedPurchased(ShopItemUI item) =>
        item.id >= 0 && item.id < player.PersistentPurchasesList.Count && player.PersistentPurchasesList[item.id].IsPurchased;
}
