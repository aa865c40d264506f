using Brannoc;

/// <summary>
/// The in-game notification popups and the phone's local notifications. Reached through
/// <c>Bootstrap.GetSystem&lt;NotificationsSystem&gt;()</c>.
/// </summary>
/// <remarks>Not built yet: <see cref="ShowNotification"/> shows nothing.</remarks>
public class NotificationsSystem : GameSystem
{
    /// <summary>Shows the popup of <paramref name="type"/> unless it is <see cref="ENotificationType.Null"/>.</summary>
    public virtual void ShowNotification(ENotificationType type)
    {
    }
}
