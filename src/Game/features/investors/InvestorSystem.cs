using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Investors: once the bank has its Security desk an investor comes now and then (one at a time) and queues; at the
/// head of its queue the camera turns to it and the panel judges the bank's protection against the bank's level: a
/// gift of half the money when it is high enough, else a fine of half the money or a free raise of the Security
/// upgrade to the bank's level, which turns the deal good.
/// </summary>
/// <remarks>Nothing is saved here: the money counter and the upgrade levels save themselves. Main thread only.</remarks>
public class InvestorSystem : GameSystemWithScreen<InvestorScreenUI>, IIniting, IUpdating
{
    public const float ArrivalDistance = 1f;

    public const float CameraSize = 6f;

    public const float CameraResetWait = 1.4f;

    public float arriveCooldown = 240f;

    public ClientComponent? investorTemplate;

    public AudioClip? advertSound;

    public AudioClip? acceptSound;

    public AudioClip? refuseSound;

    private float nextArrival;
    private AudioSource? audioSource;
    private InvestorComponent? currentInvestor;
    private InvestorInteractionData? currentInteractionData;

    /// <summary>The third button raised the Security level (after the levels were saved).</summary>
    public static ClassEvent OnSecurityUpgraded = new();

    /// <summary>An investor is due: the template to create.</summary>
    public static ClassEvent<ClientComponent> OnInvestorDispatched = new();

    /// <summary>A deal was closed: the investor's client.</summary>
    public static ClassEvent<ClientComponent> OnInvestorInteracted = new();

    /// <summary>A deal was closed: whether it was the gift, and the money it moved.</summary>
    public static ClassEvent<bool, int> OnInvestorSettled = new();

    public InvestorComponent? GetCurrentInvestor() => currentInvestor;

    public InvestorInteractionData? GetCurrentInteractionData() => currentInteractionData;

    public float GetNextArrival() => nextArrival;

    public void SetNextArrival(float time) => nextArrival = time;

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        nextArrival = Time.TimeSinceStart + arriveCooldown;
        screen.GetClicked = GetMoney;
        screen.LoseClicked = LoseMoney;
        screen.AdvertClicked = UpgradeSecurity;
    }

    public void OnUpdate()
    {
        // A development build sends the next investor at once on F5.
        if (Debug.IsDebugBuild && Input.GetKeyDown(Key.F5))
            nextArrival = 0f;
        // No investor on the floor and none due: nothing below can happen, so the upgrade is not looked up.
        if (InvestorComponent.Hashset.Count == 0 && nextArrival > Time.TimeSinceStart)
            return;
        if (Security() is not { } security || security.GetLevel() < 1)
            return;
        if (game.IsInteracting || game.IsRobberyInProgress)
            return;
        InvestorComponent? arrived = null;
        foreach (var investor in InvestorComponent.Hashset)
        {
            if (investor.IsDone() || investor.GetClient() is not { } client || client.GetQueueTransform() is not { } anchor)
                continue;
            if (Vector3.Distance(investor.Transform.Position, anchor.Position) < ArrivalDistance)
            {
                arrived = investor;
                break;
            }
        }
        if (arrived is not null)
            AttemptInvestorInteraction(arrived);
        if (nextArrival <= Time.TimeSinceStart && InvestorComponent.Hashset.Count == 0)
        {
            SendInvestor();
            nextArrival = Time.TimeSinceStart + arriveCooldown;
        }
    }

    /// <summary>Sends an investor at once, without any check.</summary>
    public void SendInvestor()
    {
        if (investorTemplate is null)
            return;
        OnInvestorDispatched.Invoke(investorTemplate);
        if (Bootstrap.Systems.Contains(typeof(ClientsSystem)))
            Bootstrap.GetSystem<ClientsSystem>().CreateInvestor(investorTemplate);
    }

    public void ButtonAction() => SendInvestor();

    /// <summary>Opens the deal of an investor at its queue's head, unless an upgrade panel is open.</summary>
    public void AttemptInvestorInteraction(InvestorComponent investor)
    {
        if (game.IsUpgradesMenuOpen || game.IsUpgradesHubMenuOpen || !investor)
            return;
        var required = investor.SetRequiredLevel(InvestorDeals.RequiredLevel(game.BankLevel));
        Camera()?.ChangeTarget(investor.Transform, CameraSize);
        game.IsInteracting = true;
        game.IsInteractingNpc = true;
        investor.SetDone(true);
        if (investor.GetNavAgent() is { } agent)
        {
            agent.IsStopped = true;
            agent.ResetPath();
        }
        investor.Transform.RotateTo(Vector3.Zero, 0.2f);
        var money = player.ItemData.Count > 0 ? player.ItemData[0] : 0;
        var deal = InvestorDeals.Deal(money, Security()?.GetLevel() ?? 0, required);
        currentInvestor = investor;
        currentInteractionData = deal;
        screen.ShowPanel(deal);
    }

    /// <summary>The get button: the gift.</summary>
    public void GetMoney()
    {
        if (currentInteractionData is not { } deal)
            return;
        CloseDeal(true, deal.RewardMoney);
    }

    /// <summary>The lose button: the fine, even beyond the money now held.</summary>
    public void LoseMoney()
    {
        if (currentInteractionData is not { } deal)
            return;
        CloseDeal(false, -deal.FineMoney);
    }

    /// <summary>
    /// The third button: the Security upgrade rises a level at a time up to the bank's level (never past its
    /// maximum), the levels are saved once, and the shown deal turns good.
    /// </summary>
    public void UpgradeSecurity()
    {
        if (currentInteractionData is not { } deal || Security() is not { } security)
            return;
        var raised = false;
        while (game.BankLevel > security.GetLevel() && !security.IsMaxed())
        {
            security.ProgressUpgrade(false);
            raised = true;
        }
        if (raised)
            SaveLevels();
        PlaySound(advertSound);
        OnSecurityUpgraded.Invoke();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        deal.IsGood = true;
        screen.RebuildPanelData();
        if (currentInvestor is { } investor && investor && investor.GetClient() is { } client)
        {
            client.PlayReaction(ReactionType.Happy);
            client.PlayHappyAnimation();
        }
    }

    private void CloseDeal(bool isGift, int amount)
    {
        var investor = currentInvestor;
        currentInvestor = null;
        currentInteractionData = null;
        game.IsInteracting = false;
        game.IsInteractingNpc = false;
        var client = investor ? investor!.GetClient() : null;
        if (investor)
            investor!.DisableParticles();
        if (client)
            OnInvestorInteracted.Invoke(client!);
        ItemsSystem.i?.AddItem(ItemType.Salary, amount);
        OnInvestorSettled.Invoke(isGift, Math.Abs(amount));
        Camera()?.ResetTarget(CameraResetWait);
        PlaySound(isGift ? acceptSound : refuseSound);
        VibrationsSystem.i?.Vibrate((int)(isGift ? HapticPattern.Success : HapticPattern.Failure));
        if (client)
        {
            client!.PlayReaction(isGift ? ReactionType.Happy : ReactionType.Angry);
            if (isGift)
                client.PlayHappyAnimation();
            else
                investor!.PlayInsultAnimation();
            if (investor!.GetNavAgent() is { } agent)
                agent.IsStopped = false;
            client.LeaveQueue(1f);
        }
    }

    /// <summary>Every level into the saved record, once, through the upgrades' own save where the scene has it.</summary>
    private void SaveLevels()
    {
        if (Bootstrap.Systems.Contains(typeof(UpgradeSystem)))
        {
            Bootstrap.GetSystem<UpgradeSystem>().SaveUpgrades();
            return;
        }
        UpgradeLevels.WriteInto(player.UpgradeData);
        Bootstrap.SaveGame();
    }

    private void PlaySound(AudioClip? clip)
    {
        if (!audioSource || clip is null)
            return;
        audioSource!.Pitch = GameRandom.Range(0.9f, 1.1f);
        audioSource.PlayOneShot(clip);
    }

    private UpgradeComponent? Security() =>
        game.UpgradablesData.TryGetValue(InvestorDeals.SecurityTitle, out var security) && security ? security : null;

    private static CameraSystem? Camera() =>
        Bootstrap.Systems.Contains(typeof(CameraSystem)) ? Bootstrap.GetSystem<CameraSystem>() : null;
}
