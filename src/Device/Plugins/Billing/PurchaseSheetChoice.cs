namespace Device.Plugins.Billing;

/// <summary>What the headless purchase sheet's simulated user does.</summary>
public enum PurchaseSheetChoice
{
    Buy,
    Cancel,

    /// <summary>Nothing: the sheet stays open until something answers it.</summary>
    Wait,
}
