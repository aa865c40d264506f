using Kestle;

namespace Bank.Web.Dialogs;

/// <summary>The simulated store's own words on its purchase sheet: designer data, "Browser/PurchaseSheet" in the content.</summary>
public sealed class PurchaseSheetTexts : DataAsset
{
    public const string ContentPath = "Browser/PurchaseSheet";

    [SerializeField] private string buy = "Buy";
    [SerializeField] private string cancel = "Cancel";
    [SerializeField] private string replacesSubscription = "Replaces your current subscription.";

    public string Buy => buy;

    public string Cancel => cancel;

    /// <summary>The line under a subscription that takes the place of one the user has.</summary>
    public string ReplacesSubscription => replacesSubscription;
}
