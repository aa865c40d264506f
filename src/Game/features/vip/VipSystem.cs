using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// VIP visitors: after a cooldown a VIP is sent into a counter queue (one at a time); at the head of its queue the
/// camera turns to it and the panel offers money or extra safe levels, taken by a rewarded video (free with the
/// free-VIP or no-video products) or refused. Either way the VIP leaves and the next comes a cooldown later.
/// </summary>
/// <remarks>Nothing is saved here; the rewards are saved by the money counter and the safes. Main thread only.</remarks>
public class VipSystem : GameSystemWithScreen<VipScreenUI>, IIniting, IUpdating
{
    /// <summary>How near its queue's head a VIP has to be for its offer.</summary>
    public const float ArrivalDistance = 1f;

    /// <summary>Orthographic size of the camera turned to the VIP.</summary>
    public const float CameraSize = 6f;

    /// <summary>Seconds before the camera turns back after a visit.</summary>
    public const float CameraResetWait = 1.4f;

    public float vipCooldown = 300f;

    public ClientComponent? vipTemplate;

    public AudioClip? acceptSound;

    public AudioClip? refuseSound;

    /// <summary>Extra levels every safe gets from the safes offer.</summary>
    public int levelBonus = 2;

    /// <summary>The offers drawn from; one listed several times is drawn more often.</summary>
    public List<EVipOffer> vipOffersArray = [EVipOffer.Money, EVipOffer.Safes];

    public string advertName = "";

    private float nextVip;
    private EVipOffer currentOffer;
    private AudioSource? audioSource;
    private VipComponent? currentVip;
    private VipComponent? attemptedVip;

    /// <summary>The money offer's amount.</summary>
    public int IncomeCount;

    /// <summary>An offer starts: the upgrade panels close.</summary>
    public static ClassEvent OnVipInteraction = new();

    /// <summary>A VIP is due: the template to create.</summary>
    public static ClassEvent<ClientComponent> OnVipDispatched = new();

    /// <summary>An offer starts at this queue.</summary>
    public static ClassEvent<QueueComponent> OnVipInteractionQueue = new();

    /// <summary>The offer's reward was given.</summary>
    public static ClassEvent<EVipOffer> OnVipRewarded = new();

    public VipComponent? GetCurrentVip() => currentVip;

    public EVipOffer GetCurrentOffer() => currentOffer;

    public float GetNextVipTime() => nextVip;

    public void SetNextVipTime(float time) => nextVip = time;

    public void OnInit()
    {
        nextVip = Time.TimeSinceStart + vipCooldown;
        audioSource = GetComponent<AudioSource>();
        screen.OnAdvertClicked = AcceptVipOffer;
        screen.OnRefuseClicked = RefuseVipOffer;
        ListenUntilDestroyed(QueueSystem.OnVipLeft, RefuseVipOffer);
        ListenUntilDestroyed(ShopSystem.OnFreeVipsPurchased, EnableFreeButton);
        ListenUntilDestroyed(services.VideoSucceeded, RewardSuccessAdCheck);
    }

    public void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        // A development build sends the next VIP at once on F4.
        if (Debug.IsDebugBuild && Input.GetKeyDown(Key.F4))
            nextVip = 0f;
        if (game.IsInteracting || game.IsRobberyInProgress || game.IsBonusInProgress)
            return;
        attemptedVip = null;
        foreach (var vip in VipComponent.Hashset)
        {
            if (vip.IsDone() || vip.GetClient() is not { } client || client.GetQueueTransform() is not { } anchor)
                continue;
            if (Vector3.Distance(vip.Transform.Position, anchor.Position) < ArrivalDistance)
            {
                attemptedVip = vip;
                break;
            }
        }
        if (attemptedVip is not null)
            AttemptVipInteraction(attemptedVip);
        screen.SetNoAdvertShown(!RewardedVideo.Ads.IsRewardedReady(advertName));
        if (nextVip < now)
            AttemptToCreateVip();
    }

    /// <summary>Sends a VIP when none is present; the next is due a full cooldown later.</summary>
    public void AttemptToCreateVip()
    {
        if (VipComponent.Hashset.Count > 0 || vipTemplate is null)
            return;
        OnVipDispatched.Invoke(vipTemplate);
        if (Bootstrap.Systems.Contains(typeof(ClientsSystem)))
            Bootstrap.GetSystem<ClientsSystem>().CreateVip(vipTemplate);
        nextVip = Time.TimeSinceStart + vipCooldown;
    }

    /// <summary>Starts the offer of a VIP at its queue's head, unless a menu is open.</summary>
    public void AttemptVipInteraction(VipComponent vip)
    {
        if (game.IsBonusMenuOpen || game.IsCollectionMenuOpen || game.IsUnlockingZone || game.IsUpgradesHubMenuOpen ||
            game.IsUpgradesShopMenuOpen || game.IsLoansMenuOpen || !vip)
            return;
        Camera()?.ChangeTarget(vip.Transform, CameraSize);
        currentOffer = vipOffersArray.Count == 0 ? EVipOffer.Money : vipOffersArray[GameRandom.Range(0, vipOffersArray.Count)];
        ProcessVipOffer(currentOffer);
        game.IsInteracting = true;
        game.IsInteractingNpc = true;
        OnVipInteraction.Invoke();
        CloseUpgradePanels();
        currentVip = vip;
        vip.SetDone(true);
        if (vip.GetNavAgent() is { } agent)
        {
            agent.IsStopped = true;
            agent.ResetPath();
        }
        vip.Transform.RotateTo(Vector3.Zero, 0.2f);
        if (vip.GetClient() is { } client && Queues()?.QueueOf(client) is { } queue)
        {
            OnVipInteractionQueue.Invoke(queue);
            Queues()!.RebuildQueue(queue);
        }
        screen.ShowPanel(currentOffer);
        SdkSystem.i?.SendVipofferEvent(currentOffer.ToString(), 0);
    }

    /// <summary>Accept: at once with the free-VIP or no-video products, else a video when one is ready.</summary>
    public void AcceptVipOffer()
    {
        if (currentVip is null)
            return;
        if (player.IsNoRvsEnabled || player.IsFreeVipsEnabled)
        {
            RewardSuccess();
            return;
        }
        game.AdvertPlacement = advertName;
        if (!RewardedVideo.IsAnyReady())
            return;
        RewardedVideo.Ads.ShowRewarded(advertName);
        SdkSystem.i?.SendVipofferEvent(currentOffer.ToString(), 1);
    }

    public void RewardSuccessAdCheck()
    {
        if (RewardedVideo.IsFor(game, advertName) && currentVip is not null)
            RewardSuccess();
    }

    /// <summary>Pays the offer (money, or extra levels on every safe, saved) and ends the visit.</summary>
    public void RewardSuccess()
    {
        PlaySound(acceptSound);
        if (currentVip is { } vip && vip && vip.GetClient() is { } client)
        {
            client.PlayReaction(ReactionType.Happy);
            client.PlayHappyAnimation();
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        if (currentOffer == EVipOffer.Money)
            ItemsSystem.i?.AddItem(ItemType.Salary, IncomeCount);
        else
            AddExtraStorageLevels();
        OnVipRewarded.Invoke(currentOffer);
        EnvVipInteraction();
    }

    /// <summary>Every safe gets <see cref="levelBonus"/> extra levels, then the safes are saved.</summary>
    public void AddExtraStorageLevels()
    {
        foreach (var storage in StorageComponent.Hashset)
            storage.AddExtraLevels(levelBonus);
        if (Bootstrap.Systems.Contains(typeof(StorageSystem)))
            Bootstrap.GetSystem<StorageSystem>().SaveStorages();
    }

    /// <summary>Writes the offer's text: the safes offer's localized format of the levels, the money offer's amount.</summary>
    public void ProcessVipOffer(EVipOffer offer)
    {
        var content = screen.GetVipOfferContent(offer);
        if (offer == EVipOffer.Safes)
        {
            if (content?.Text is { } safesText && safesText)
            {
                var format = GameServices.Current.Texts?.GetString(content.Format) is { Length: > 0 } localized ? localized : content.Format;
                safesText.Value = string.Format(NumberTexts.Culture, format, levelBonus);
            }
            return;
        }
        var items = ItemsSystem.i;
        IncomeCount = VipOffers.MoneyOffer(StorageComponent.Hashset, game.UpgradablesData,
            price => items is not null && items.HasItemAmount(ItemType.Salary, price));
        if (content?.Text is { } moneyText && moneyText)
            moneyText.Value = string.Format(NumberTexts.Culture, content.Format, IncomeCount);
    }

    /// <summary>Refuse (or the VIP gave up waiting): the refuse sound and haptic; a VIP in its offer insults and leaves.</summary>
    public void RefuseVipOffer()
    {
        PlaySound(refuseSound);
        if (currentVip is { } vip && vip)
        {
            vip.GetClient()?.PlayReaction(ReactionType.Angry);
            vip.PlayInsultAnimation();
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Failure);
        EnvVipInteraction();
    }

    /// <summary>The VIP panel's accept button takes its free look (the free-VIP product was bought).</summary>
    public void EnableFreeButton() => screen.EnableFreeButton();

    /// <summary>Ends a visit in progress: the VIP leaves, the panel hides, the camera turns back, the next VIP is a cooldown away.</summary>
    public void EnvVipInteraction()
    {
        if (currentVip is null)
            return;
        var vip = currentVip;
        currentVip = null;
        if (vip)
        {
            vip.DisableParticles();
            if (vip.GetNavAgent() is { } agent)
                agent.IsStopped = false;
            vip.GetClient()?.LeaveQueue(1f);
        }
        game.IsInteracting = false;
        game.IsInteractingNpc = false;
        screen.HidePanel();
        Camera()?.ResetTarget(CameraResetWait);
        nextVip = Time.TimeSinceStart + vipCooldown;
    }

    private void PlaySound(AudioClip? clip)
    {
        if (!audioSource || clip is null)
            return;
        audioSource!.Pitch = GameRandom.Range(0.9f, 1.1f);
        audioSource.PlayOneShot(clip);
    }

    private static void CloseUpgradePanels()
    {
        if (Bootstrap.Systems.Contains(typeof(UpgradeSystem)))
            Bootstrap.GetSystem<UpgradeSystem>().CloseWindow();
        if (Bootstrap.Systems.Contains(typeof(UpgradeHubSystem)))
            Bootstrap.GetSystem<UpgradeHubSystem>().CloseWindow();
        if (Bootstrap.Systems.Contains(typeof(UpgradeShopSystem)))
            Bootstrap.GetSystem<UpgradeShopSystem>().CloseMenu();
    }

    private static CameraSystem? Camera() =>
        Bootstrap.Systems.Contains(typeof(CameraSystem)) ? Bootstrap.GetSystem<CameraSystem>() : null;

    private static QueueSystem? Queues() =>
        Bootstrap.Systems.Contains(typeof(QueueSystem)) ? Bootstrap.GetSystem<QueueSystem>() : null;
}
