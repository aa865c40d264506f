namespace Device.Plugins.Billing;

/// <summary>The texts of "billingResponse": the response code's constant name ("USER_CANCELED").</summary>
internal static class BillingResponseNames
{
    public static string Of(BillingResponseCode code) => code switch
    {
        BillingResponseCode.ServiceTimeout => "SERVICE_TIMEOUT",
        BillingResponseCode.FeatureNotSupported => "FEATURE_NOT_SUPPORTED",
        BillingResponseCode.ServiceDisconnected => "SERVICE_DISCONNECTED",
        BillingResponseCode.Ok => "OK",
        BillingResponseCode.UserCanceled => "USER_CANCELED",
        BillingResponseCode.ServiceUnavailable => "SERVICE_UNAVAILABLE",
        BillingResponseCode.BillingUnavailable => "BILLING_UNAVAILABLE",
        BillingResponseCode.ItemUnavailable => "ITEM_UNAVAILABLE",
        BillingResponseCode.DeveloperError => "DEVELOPER_ERROR",
        BillingResponseCode.Error => "ERROR",
        BillingResponseCode.ItemAlreadyOwned => "ITEM_ALREADY_OWNED",
        BillingResponseCode.ItemNotOwned => "ITEM_NOT_OWNED",
        BillingResponseCode.NetworkError => "NETWORK_ERROR",
        _ => "UNKNOWN_" + ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
