using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// One product of the shop under the panel's item root: its texts, the price from the store's catalogue, and the buy
/// button that becomes the purchased button once a product that stays bought is owned.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ShopItemUI : Behaviour
{
    /// <summary>Index of the entry's record in <see cref="PlayerData.PersistentPurchasesList"/>.</summary>
    public int id;

    /// <summary>The store's product id.</summary>
    public string itemID = "default";

    /// <summary>The section panel holding the entry; it shrinks when the entry is removed.</summary>
    public RectTransform? sectionRect;

    /// <summary>The product stays bought (a non-consumable).</summary>
    public bool isPersistent;

    public Button? buyButton;

    public Button? purchasedButton;

    public Text? priceText;

    public Text? titleText;

    public Text? descriptionText;

    public bool isLocalizationDisabled;

    public string titleKey = "";

    public string descriptionKey = "";

    /// <summary>An entry's button was pressed while it was for sale.</summary>
    public static ClassEvent<ShopItemUI> OnButtonPressed = new();

    private bool isPurchased;
    private Button? activeButton;

    public bool IsPurchased => isPurchased;

    public string PriceText => priceText ? priceText!.Value : "";

    public override string ToString() => "ShopItem " + itemID + " (" + id + ")";

    public void SetPurchased(bool purchased)
    {
        isPurchased = purchased;
        activeButton = purchased ? purchasedButton : buyButton;
        if (buyButton)
            buyButton!.GameObject.SetActive(!purchased);
        if (purchasedButton)
            purchasedButton!.GameObject.SetActive(purchased);
    }

    public void SetPrice(string price)
    {
        if (priceText)
            priceText!.Value = price;
    }

    public void ButtonClicked()
    {
        if (isPurchased)
        {
            FeedbackEffect(false);
            return;
        }
        OnButtonPressed.Invoke(this);
        FeedbackEffect(true);
    }

    public void FeedbackEffect(bool positive)
    {
        if (Transform is RectTransform rect)
        {
            Tweening.Rewind(rect);
            Tweening.Kill(rect);
            rect.PunchAnchoredPosition(positive ? new Vector2(0f, 16f) : new Vector2(16f, 0f), 0.4f, positive ? 8 : 16, 2f);
        }
        if (activeButton)
        {
            var button = activeButton!.Transform;
            Tweening.Rewind(button);
            Tweening.Kill(button);
            button.PunchScale(-0.1f, 0.4f, 4, 1f);
        }
    }

    protected override void Awake()
    {
        if (buyButton)
            buyButton!.OnClick.AddListener(ButtonClicked);
        if (purchasedButton)
            purchasedButton!.OnClick.AddListener(ButtonClicked);
        // The shop may mark the entry before it first wakes (inside the parked panel): keep what it set.
        SetPurchased(isPurchased);
        if (isLocalizationDisabled)
            return;
        var texts = GameServices.Current.Texts;
        if (texts is null)
            return;
        if (titleText && titleKey.Length > 0)
            titleText!.Value = texts.GetString(titleKey);
        if (descriptionText && descriptionKey.Length > 0)
            descriptionText!.Value = texts.GetString(descriptionKey);
        if (purchasedButton && purchasedButton!.GetComponentInChildren<Text>(true) is { } label)
            label.Value = texts.GetString("ui.button.purchased");
    }
}
