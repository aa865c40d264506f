using Brannoc;

/// <summary>
/// What the monetisation systems ask of the floor, which their layer may not name: the ad-break reward into the
/// money counter, the joystick let go and the player stopped when the no-connection pause opens, and upgrades
/// reported to the rate prompt.
/// </summary>
/// <remarks>Listens for the scene's lifetime from when it initializes. Main thread only.</remarks>
public sealed class AdsFloorLinks : GameSystem, IIniting
{
    /// <summary>An ad break's reward was credited to the money counter, with the amount credited.</summary>
    public static ClassEvent<int> OnAdBreakRewardCredited = new();

    public void OnInit()
    {
        ListenUntilDestroyed(InterstitialBreakScreen.OnRewardClaimed, PayAdBreakReward);
        ListenUntilDestroyed(NoConnectionSystem.OnConnectionPause, StopPlayer);
        ListenUntilDestroyed(UpgradeComponent.OnUpgraded, ReportUpgrade);
    }

    private static void PayAdBreakReward(int amount)
    {
        if (ItemsSystem.i is { } items)
            OnAdBreakRewardCredited.Invoke(items.AddMoney(amount));
    }

    private void StopPlayer()
    {
        if (Bootstrap.Systems.Contains(typeof(InputSystem)))
            Bootstrap.GetSystem<InputSystem>().ResetInput();
        if (game.PlayerTransform && game.PlayerTransform!.GameObject.TryGetComponent<MoveComponent>(out var move))
            move.SetMovement(0f, 0f);
    }

    private static void ReportUpgrade(UpgradeComponent upgrade) => RatingSystem.i?.OnUpgradePurchased(upgrade.title);
}
