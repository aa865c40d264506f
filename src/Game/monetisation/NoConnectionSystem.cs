using Brannoc;
using Kestle;
using Velmora.Ostrel;

/// <summary>
/// Pauses the game while the phone has no network, when the remote configuration asks for it
/// ("NOINTERNET_PAUSE"): the reachability is checked every 10 s of game time and the no-connection panel slides in
/// while the game waits in <see cref="EGamestate.Pause"/>. Players who own no-ads are never paused.
/// </summary>
/// <remarks>Sits in a state that keeps updating while paused, or the pause would never lift. Main thread only.</remarks>
public class NoConnectionSystem : GameSystemWithScreen<NoConnectionScreenUI>, IIniting, IUpdating
{
    /// <summary>Game seconds between reachability checks.</summary>
    public const float CheckInterval = 10f;

    private bool isPaused;
    private float nextConnectionCheck;
    private RemoteConfigSubscription? remoteSubscription;

    /// <summary>How the platform's reachability is asked; tests put their own in.</summary>
    public static Func<bool> IsReachable { get; set; } = DeviceNetwork.IsReachable;

    /// <summary>The game paused for the lost network: the floor lets go of the joystick and stops the player.</summary>
    public static ClassEvent OnConnectionPause = new();

    public bool IsPaused => isPaused;

    public void OnInit()
    {
        nextConnectionCheck = Time.TimeSinceStart + CheckInterval;
        remoteSubscription?.Dispose();
        remoteSubscription = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), UpdateConnectionSettings);
    }

    public void OnUpdate()
    {
        if (player.IsNoAdsEnabled || !player.IsPausedWithoutInternet)
        {
            // The pause's reason went while it held (a restored no-ads purchase, the switch turned off): nothing
            // else would lift it.
            RestoreGameplay();
            return;
        }
        var now = Time.TimeSinceStart;
        if (now < nextConnectionCheck || game.IsInteracting || game.IsInteractingNpc)
            return;
        if (IsReachable())
            RestoreGameplay();
        else if (!isPaused)
        {
            isPaused = true;
            OnConnectionPause.Invoke();
            screen.Show();
            if (!game.IsPlayingMinigame)
                Bootstrap.ChangeGameState(EGamestate.Pause);
        }
        nextConnectionCheck = now + CheckInterval;
    }

    /// <summary>Lifts a pause for the lost network: the panel goes and, outside minigames, play resumes.</summary>
    public void RestoreGameplay()
    {
        if (!isPaused)
            return;
        isPaused = false;
        screen.Hide();
        if (!game.IsPlayingMinigame)
            Bootstrap.ChangeGameState(EGamestate.Gameplay);
    }

    /// <summary>Puts the platform's reachability back. For tests.</summary>
    internal static void ResetStatics() => IsReachable = DeviceNetwork.IsReachable;

    protected override void OnDestroy() => remoteSubscription?.Dispose();

    private void UpdateConnectionSettings(IReadOnlyDictionary<string, string> values)
    {
        if (!values.TryGetValue("NOINTERNET_PAUSE", out var text))
            return;
        if (bool.TryParse(text, out var pause))
            player.IsPausedWithoutInternet = pause;
        else
            Debug.LogError($"The remote value 'NOINTERNET_PAUSE' is not a boolean: '{text}'.");
    }
}
