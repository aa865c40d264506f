namespace Device.Plugins.Billing;

/// <summary>
/// Puts the store's purchase sheet in front of the user (the browser page, or a headless stand-in). Called on the
/// billing plugin's thread; the presenter answers later, from any thread, with <see cref="PurchaseSheet.Buy"/> or
/// <see cref="PurchaseSheet.Cancel"/>.
/// </summary>
public interface IPurchaseSheetPresenter
{
    void Present(PurchaseSheet sheet);
}
