using Brannoc;

/// <summary>
/// The bought "perfect security": the shop calls <see cref="Grant"/> for "perfectSecurity" and "megaSuperPack"; the
/// saved flag keeps the safety level at its top for good and the security system, which hears <see cref="OnGranted"/>,
/// raises it at once.
/// </summary>
public static class PerfectSecurity
{
    /// <summary>Perfect security was just granted.</summary>
    public static ClassEvent OnGranted = new();

    public static void Grant(PlayerData player)
    {
        player.IsNoSecurityDrops = true;
        OnGranted.Invoke();
    }
}
