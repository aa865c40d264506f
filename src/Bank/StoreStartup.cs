using Device.Plugins.Billing;
using Kestle;
using Tavrin.InAppPurchases.Android.GooglePlayStore;
using Tavrin.Initialization;

namespace Bank;

/// <summary>
/// Connects the in-app purchase store to the phone: the simulated billing plugin sells the catalogue of
/// content/Device/Billing and signs receipts with its key there (the store configuration holds the matching
/// public key), keeps the user's purchases next to the saved game so a restart restores them, and the store
/// service joins the container's registry.
/// </summary>
public static class StoreStartup
{
    public const string CatalogueFile = "Device/Billing/catalogue.json";
    public const string SigningKeyFile = "Device/Billing/receipt-signing-key.pem";
    public const string StateFile = "billing-purchases.json";

    /// <summary>Call before the engine loads its first scene (the container starts then).</summary>
    public static void Configure(BillingPlugin billing, ServiceRegistry registry, string contentFolder, string persistentFolder)
    {
        ArgumentNullException.ThrowIfNull(billing);
        ArgumentNullException.ThrowIfNull(registry);
        billing.Catalogue = BillingCatalogue.Load(Path.Combine(contentFolder, CatalogueFile));
        billing.UseSigningKey(File.ReadAllText(Path.Combine(contentFolder, SigningKeyFile)));
        billing.UseStateFile(Path.Combine(persistentFolder, StateFile));
        if (billing.StateFileProblem is { } problem)
            Debug.LogError($"The billing plugin's purchases could not be read and were set aside: {problem}");
        registry.Add<GoogleInAppPurchasesService>();
    }
}
