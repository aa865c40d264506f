using Brannoc;

namespace Bank.Simulation;

/// <summary>Counts the shop's bought products (each reward applied) and the notification popups shown while attached.</summary>
public sealed class ShopCounter
{
    public int Purchases { get; private set; }

    public int NotificationsShown { get; private set; }

    public void Attach()
    {
        Detach();
        ShopSystem.OnPurchaseApplied += CountPurchase;
        NotificationsSystem.OnNotificationShown += CountNotification;
    }

    public void Detach()
    {
        ShopSystem.OnPurchaseApplied -= CountPurchase;
        NotificationsSystem.OnNotificationShown -= CountNotification;
    }

    private void CountPurchase(string productId) => Purchases++;

    private void CountNotification(ENotificationType type) => NotificationsShown++;
}
