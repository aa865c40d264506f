using Brannoc;

/// <summary>
/// Joins the monetisation systems to the floor, which they may not name: bought money goes to the money counter,
/// the debug money button's money is added as it is, the no-video option refreshes the buy buttons, and key upgrades and prestiges reach the notifications.
/// </summary>
/// <remarks>Put it before the shop in its state, so that rewards re-applied at the shop's start reach the floor.</remarks>
public sealed class MonetisationFloorLinks : GameSystem, IIniting
{
    public void OnInit()
    {
        ListenUntilDestroyed(ShopSystem.OnMoneyPurchased, (Action<int>)AddMoney);
        ListenUntilDestroyed(DebugSystem.OnMoneyRequested, (Action<int>)AddUnmodifiedMoney);
        ListenUntilDestroyed(ShopSystem.OnNoVideosPurchased, (Action)PurchaseButtonUI.UpdateAll);
        ListenUntilDestroyed(UpgradeComponent.OnUpgraded, (Action<UpgradeComponent>)OnUpgraded);
        ListenUntilDestroyed(BankSystem.OnBankPrePrestige, (Action)OnPrePrestige);
    }

    private static void AddMoney(int amount)
    {
        if (ItemsSystem.i is { } items)
            items.AddMoney(amount);
        else
            Kestle.Debug.LogWarning("No money counter to credit " + amount + " bought money to.");
    }

    private static void AddUnmodifiedMoney(int amount) => ItemsSystem.i?.AddItem(ItemType.Salary, amount);

    private static void OnUpgraded(UpgradeComponent upgrade) => Notifications()?.ShowUpgradeNotification(upgrade.title);

    private static void OnPrePrestige() => Notifications()?.CooldownNotifications();

    private static NotificationsSystem? Notifications() =>
        Bootstrap.Systems.Contains(typeof(NotificationsSystem)) ? Bootstrap.GetSystem<NotificationsSystem>() : null;
}
