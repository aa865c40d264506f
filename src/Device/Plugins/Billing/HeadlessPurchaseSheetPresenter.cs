namespace Device.Plugins.Billing;

/// <summary>The purchase sheet when nobody watches: its simulated user makes <see cref="Choice"/> (Buy by default) after the decision delay.</summary>
public sealed class HeadlessPurchaseSheetPresenter : IPurchaseSheetPresenter
{
    private readonly TimeSpan decisionDelay;
    private volatile PurchaseSheetChoice choice = PurchaseSheetChoice.Buy;

    public HeadlessPurchaseSheetPresenter(TimeSpan decisionDelay) => this.decisionDelay = decisionDelay;

    public PurchaseSheetChoice Choice
    {
        get => choice;
        set => choice = value;
    }

    public void Present(PurchaseSheet sheet)
    {
        switch (choice)
        {
            case PurchaseSheetChoice.Buy: sheet.BuyAfter(decisionDelay); break;
            case PurchaseSheetChoice.Cancel: sheet.CancelAfter(decisionDelay); break;
        }
    }
}
