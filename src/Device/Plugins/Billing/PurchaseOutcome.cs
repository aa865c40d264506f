namespace Device.Plugins.Billing;

/// <summary>
/// How a purchase flow ends, set ahead by a test or a setting: <see cref="Purchased"/> shows the purchase sheet and
/// a Buy completes the purchase; <see cref="Pending"/> shows it and a Buy leaves the purchase waiting for payment;
/// <see cref="Fails"/> ends the flow with a billing error before any sheet.
/// </summary>
public sealed record PurchaseOutcome
{
    private PurchaseOutcome(bool isPending, BillingResponseCode? failure, string? debugMessage)
    {
        IsPending = isPending;
        Failure = failure;
        DebugMessage = debugMessage;
    }

    public static PurchaseOutcome Purchased { get; } = new(false, null, null);

    public static PurchaseOutcome Pending { get; } = new(true, null, null);

    public bool IsPending { get; }

    /// <summary>The billing error the flow fails with; null when it shows the sheet.</summary>
    public BillingResponseCode? Failure { get; }

    public string? DebugMessage { get; }

    public static PurchaseOutcome Fails(BillingResponseCode code, string? debugMessage = null)
    {
        if (code == BillingResponseCode.Ok)
            throw new ArgumentException("OK is not a failure.", nameof(code));
        return new PurchaseOutcome(false, code, debugMessage);
    }
}
