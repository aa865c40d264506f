using Brannoc;
using Kestle;

/// <summary>
/// The in-game notification popups on key upgrades and tutorial steps. A request waits in one slot while a robbery,
/// the bonus room or another interaction runs (a later request replaces it); requests are refused for 5 s after the
/// start and after a bank prestige begins. Reached through <c>Bootstrap.GetSystem&lt;NotificationsSystem&gt;()</c>;
/// the floor forwards upgrades and prestiges to it.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class NotificationsSystem : GameSystemWithScreen<NotificationsScreenUI>, IIniting, IUpdating
{
    /// <summary>Game seconds during which requests are refused after the start and after a prestige begins.</summary>
    public const float CooldownSeconds = 5f;

    public const string PrintingUpgradeTitle = "Money Factory";
    public const string LoansUpgradeTitle = "Loans Department";

    private bool isQueued;
    private float nextNotification;
    private ENotificationType currentNotification;

    /// <summary>A popup was shown (its type).</summary>
    public static ClassEvent<ENotificationType> OnNotificationShown = new();

    public bool IsQueued => isQueued;

    public NotificationsScreenUI Popup => screen;

    public ENotificationType QueuedNotification => isQueued ? currentNotification : ENotificationType.Null;

    public void OnInit()
    {
        screen.OnButtonPressed = HideNotification;
        nextNotification = Time.TimeSinceStart + CooldownSeconds;
    }

    /// <summary>Shows the popup of the upgrade's title: "Money Factory" printing, "Loans Department" loans.</summary>
    public void ShowUpgradeNotification(string upgradeTitle)
    {
        switch (upgradeTitle)
        {
            case PrintingUpgradeTitle:
                ShowNotification(ENotificationType.Printing);
                break;
            case LoansUpgradeTitle:
                ShowNotification(ENotificationType.Loans);
                break;
        }
    }

    /// <summary>Shows the popup of <paramref name="type"/>, or queues it while the player is busy; refused during the cooldown.</summary>
    public virtual void ShowNotification(ENotificationType type)
    {
        if (type == ENotificationType.Null || Time.TimeSinceStart < nextNotification)
            return;
        if (IsBusy())
        {
            isQueued = true;
            currentNotification = type;
            return;
        }
        Show(type);
    }

    public void OnUpdate()
    {
        if (!isQueued || IsBusy())
            return;
        isQueued = false;
        Show(currentNotification);
    }

    public void HideNotification()
    {
        screen.Hide();
        game.IsInteracting = false;
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
    }

    /// <summary>A bank prestige begins: requests are refused for <see cref="CooldownSeconds"/>.</summary>
    public void CooldownNotifications() => nextNotification = Time.TimeSinceStart + CooldownSeconds;

    private bool IsBusy() => game.IsRobberyInProgress || game.IsBonusInProgress || game.IsInteracting;

    private void Show(ENotificationType type)
    {
        screen.Show(type);
        game.IsInteracting = true;
        OnNotificationShown.Invoke(type);
    }
}
