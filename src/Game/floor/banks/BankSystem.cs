using System.Collections;
using Brannoc;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// Keeps the list of banks (indexed by bank number; the game numbers banks from 1), loads one at a time, and moves
/// the player on to the next bank once the last stage of the current one is paid (prestige).
/// </summary>
/// <remarks>
/// A saved bank number beyond the list loads the last bank and is stored clamped. Prestige runs as a routine of the
/// frame loop while <see cref="GameData.IsInteracting"/> holds every other interaction off. Main thread only.
/// </remarks>
public class BankSystem : GameSystem, IIniting
{
    /// <summary>Name of the registered scene object the prestige camera looks at.</summary>
    public const string PrestigeCameraTarget = "Crowd Waypoint";

    /// <summary>Orthographic size of the prestige camera.</summary>
    public const float PrestigeCameraSize = 14f;

    /// <summary>The banks by number; entry 0 stands in for bank 1 when the number is 0.</summary>
    public List<BankData> banksList = [];

    /// <summary>Debug: the bank <see cref="DebugLoadBank"/> loads.</summary>
    public int debugBankNum;

    private BankData? currentBankData;
    private System.Numerics.Vector3 insidePoint;
    private System.Numerics.Vector3 outsidePoint;
    private AudioSource? audioSource;
    private NavigationSurface? navigationSurface;
    private PlayerComponent? playerComponent;
    private bool hasReferences;

    public static ClassEvent OnBankLoaded = new();

    /// <summary>Raised before prestige loads the next bank (pointers pause, notifications cool down).</summary>
    public static ClassEvent OnBankPrePrestige = new();

    /// <summary>Raised after prestige loaded the next bank; features reset themselves.</summary>
    public static ClassEvent OnBankPrestige = new();

    /// <summary>Raised after prestige with the new bank's number + 1.</summary>
    public static ClassEvent<int> OnBankPrestigeLevel = new();

#pragma warning disable CS0067, CS0414 // A tutorial step listens; no flow of the game raises it.
    public static ClassEvent OnPrestigeMoneyReached = new();
#pragma warning restore CS0067, CS0414

    public BankData? GetCurrentBank() => currentBankData;

    public IReadOnlyList<BankData> GetBanksList() => banksList;

    /// <summary>Where the loaded bank's entrance is, inside and outside.</summary>
    public System.Numerics.Vector3 GetInsidePoint() => insidePoint;

    public System.Numerics.Vector3 GetOutsidePoint() => outsidePoint;

    public void OnInit() => FindReferences();

    /// <summary>True when the list holds an entry for the bank after the current one.</summary>
    public bool IsNextBankAvailable() => banksList.Count - 1 >= player.CurrentBank + 1;

    /// <summary>Read by no flow of the game: the money paid into the stage has reached the loaded bank's threshold.</summary>
    public bool CanPrestige() => currentBankData is not null && player.CurrentPrestigeMoney >= currentBankData.RequiredMoney;

    /// <summary>
    /// Hides the bank being left, clears the floor of clients, shows bank <paramref name="bankNumber"/> (the last of
    /// the list for a number beyond it) and restores its stage, upgrades and safes; then asks for fresh remote values
    /// and saves every upgrade level.
    /// </summary>
    public void LoadBank(int bankNumber)
    {
        FindReferences();
        Bootstrap.SaveGame();
        // A record may name a bank the list no longer has; only a real entry can be hidden.
        if (player.CurrentBank >= 0 && player.CurrentBank < banksList.Count && banksList[player.CurrentBank].BankObject is { } leaving && leaving)
            leaving.SetActive(false);
        DestroyClients();
        var number = Math.Clamp(bankNumber, 0, Math.Max(0, banksList.Count - 1));
        currentBankData = banksList.Count > 0 ? banksList[number] : null;
        var root = currentBankData?.BankObject;
        if (root)
            root!.SetActive(true);
        game.BonusRoom = null;
        game.BankComponent = root ? root!.GetComponent<BankComponent>() : null;
        player.CurrentBank = number;
        if (game.BankComponent is { } bank)
            Bootstrap.GetSystem<LoadingPlayerSystem>().SetupPlayerUpgrades(bank);
        Bootstrap.GetSystem<UnlockSystem>().LoadUnlockData();
        OnBankLoaded.Invoke();
        GameServices.Current.RemoteConfig?.FetchRemoteConfig();
        RememberEntrance();
        ReplaceNavigation(currentBankData?.BankNavMeshData);
        Debug.Log("Loading bank " + (root ? root!.Name : "") + "!");
        Bootstrap.GetSystem<UpgradeSystem>().SaveUpgrades();
    }

    /// <summary>Called when the last stage is paid: starts prestige when there is a next bank, else nothing.</summary>
    public void AttemptProgressBank()
    {
        if (!IsNextBankAvailable())
            return;
        game.IsInteracting = true;
        StartRoutine(Prestige());
    }

    public void DebugLoadBank() => LoadBank(debugBankNum);

    /// <summary>Read by no flow of the game: every client on the floor leaves its queue at once.</summary>
    public void KickClients()
    {
        foreach (var client in ClientComponent.Hashset.ToArray())
            client.LeaveQueue(0f);
    }

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnDestroy()
    {
        if (navigationSurface)
            navigationSurface!.Area = null;
    }

    // The first bank loads from the loading state, possibly before this system's own state has initialized it.
    private void FindReferences()
    {
        if (hasReferences)
            return;
        hasReferences = true;
#pragma warning disable RS0030 // scene-wide find once, on the first bank load
        playerComponent = FindFirstObjectByType<PlayerComponent>();
#pragma warning restore RS0030
    }

    private IEnumerator Prestige()
    {
        if (game.GameObjects.TryGetValue(PrestigeCameraTarget, out var target) && target)
            Bootstrap.GetSystem<CameraSystem>().ChangeTarget(target.Transform, PrestigeCameraSize);
        yield return new WaitForSeconds(1f);
        player.CurrentBankStage = 0;
        player.CurrentPrestigeMoney = 0;
        OnBankPrePrestige.Invoke();
        Bootstrap.GetSystem<StorageSystem>().SaveStorages();
        LoadBank(player.CurrentBank + 1);
        if (audioSource)
            audioSource!.Play();
        OnBankPrestige.Invoke();
        SdkSystem.i?.SendBankprestigeEvent(player.CurrentBank + 1);
        OnBankPrestigeLevel.Invoke(player.CurrentBank + 1);
        if (playerComponent)
        {
            playerComponent!.GetStack()?.EmptyStack();
            playerComponent.GetReaction()?.Play(ReactionType.Shock);
        }
        // The old bank's busiest moments left the pools holding more idle instances than they start with.
        Brannoc.Pooling.PoolingSystem.TrimIdle();
        if (game.BankComponent?.GetParticleSystem() is { } particles && particles)
            particles.Play();
        yield return new WaitForSeconds(1f);
        game.IsInteracting = false;
        Bootstrap.GetSystem<CameraSystem>().ResetTarget(0f);
    }

    // A bank root may carry its own navigation surface, which its showing and hiding puts in and out of play; an area
    // given in the list entry replaces the one this system holds.
    private void ReplaceNavigation(NavigationArea? area)
    {
        if (area is null && !navigationSurface)
            return;
        if (!navigationSurface)
            navigationSurface = GameObject.AddComponent<NavigationSurface>();
        navigationSurface!.Area = area;
    }

    private static void DestroyClients()
    {
        foreach (var client in ClientComponent.Hashset.ToArray())
        {
            if (client)
                Destroy(client.GameObject);
        }
    }

    private void RememberEntrance()
    {
#pragma warning disable RS0030 // scene-wide find once per bank load
        if (FindFirstObjectByType<InsidePointComponent>() is { } inside)
#pragma warning restore RS0030
            insidePoint = inside.Transform.Position;
#pragma warning disable RS0030 // scene-wide find once per bank load
        if (FindFirstObjectByType<OutsidePointComponent>() is { } outside)
#pragma warning restore RS0030
            outsidePoint = outside.Transform.Position;
    }
}
