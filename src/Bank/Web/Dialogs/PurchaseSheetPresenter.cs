using Device.Plugins.Billing;

namespace Bank.Web.Dialogs;

/// <summary>
/// Shows the store's purchase sheet as a dialog in the pages: the product's title, its description and local price,
/// and Cancel and Buy. Leaving the sheet cancels the purchase, as on a phone. Called on the billing plugin's thread.
/// </summary>
internal sealed class PurchaseSheetPresenter : IPurchaseSheetPresenter
{
    private const int CancelButton = 0;
    private const int BuyButton = 1;

    private readonly PageDialogs dialogs;
    private readonly PurchaseSheetTexts texts;

    public PurchaseSheetPresenter(PageDialogs dialogs, PurchaseSheetTexts texts)
    {
        this.dialogs = dialogs;
        this.texts = texts;
    }

    public void Present(PurchaseSheet sheet)
    {
        var body = sheet.Description + "\n\n" + sheet.Price.Text + (sheet.ReplacesSubscription ? "\n" + texts.ReplacesSubscription : "");
        var request = new PageDialogRequest(sheet.Title, body, [texts.Cancel, texts.Buy]) { Dismissible = true };
        PageDialog? dialog = null;
        dialog = dialogs.Show(request, button =>
        {
            if (button == BuyButton)
            {
                sheet.Buy();
                return;
            }
            if (button != CancelButton)
                Volatile.Read(ref dialog)?.Close();
            sheet.Cancel();
        });
    }
}
