using Brannoc;
using Kestle;

/// <summary>
/// Timed boosts: offers in the boosts list (a passive one now and then, and the kind of a boost zone the player
/// stands in), the activation of an offer (the first of each kind free through its detail panel, later ones by a
/// rewarded video), the once-a-second countdown of running boosts, their end and each kind's rest afterwards.
/// </summary>
/// <remarks>
/// Only how often each kind was activated is saved; offers, running boosts and cooldowns start empty with every
/// scene. All times are scaled game time, so everything stands still while an advert pauses the game. Main thread only.
/// </remarks>
public partial class BoostsSystem : GameSystemWithScreen<BoostsScreenUI>, IIniting, IUpdating
{
    /// <summary>Seconds after the first initialization before the first passive offer.</summary>
    public const float FirstPassiveDelay = 5f;

    /// <summary>The most offers that the passive offer fills the list to.</summary>
    public int maxBoosts = 2;

    /// <summary>Seconds between passive offers (remote "PASSIVE_BOOST_COOLDOWN").</summary>
    public float boostCooldown = 60f;

    public List<ScriptableBoost> boostsArray = [];

    /// <summary>Rewarded-video placement of boosts.</summary>
    public string advertName = "";

    /// <summary>Suppresses the passive offer (a scene setting; nothing in the system sets it).</summary>
    public bool isInsideZone;

    public AudioClip? activationSound;

    private readonly List<EBoostType> boostsPassive = [];
    private readonly List<EBoostType> candidates = [];
    private readonly List<BoostPanelUI> boostPanelsList = [];
    private readonly List<BoostPanelUI> ticking = [];
    private readonly Dictionary<EBoostType, float> boostsCooldowns = [];
    private readonly Dictionary<EBoostType, BoostPanelUI> boostsAccessable = [];
    private readonly Dictionary<EBoostType, ScriptableBoost> boostsDictionary = [];
    private float nextBoost;
    private float nextSecond;
    private float nextPassive;
    private float nextZoneLabels;
    private BoostPanelUI? pendingBoostPanel;
    private AudioSource? audioSource;

    /// <summary>A boost of the kind started.</summary>
    public static ClassEvent<EBoostType> OnBoostStarted = new();

    /// <summary>A boost of the kind ended.</summary>
    public static ClassEvent<EBoostType> OnBoostEnded = new();

    /// <summary>Entries of running boosts, in activation order.</summary>
    public IReadOnlyList<BoostPanelUI> GetActivePanels() => boostPanelsList;

    /// <summary>Offered and running entries by kind.</summary>
    public IReadOnlyDictionary<EBoostType, BoostPanelUI> GetAccessiblePanels() => boostsAccessable;

    public ScriptableBoost? GetDefinition(EBoostType kind) => boostsDictionary.GetValueOrDefault(kind);

    /// <summary>Game time at which the kind's rest ends.</summary>
    public float GetCooldownEnd(EBoostType kind) => boostsCooldowns.GetValueOrDefault(kind);

    public BoostsScreenUI Screen => screen;

    /// <summary>How often the kind was ever activated (saved).</summary>
    public int GetActivations(EBoostType kind) => (int)kind < player.BoostsList.Count ? player.BoostsList[(int)kind].Activations : 0;

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        while (player.BoostsList.Count <= boostsArray.Count)
            player.BoostsList.Add(new BoostData());
        foreach (var boost in boostsArray)
        {
            boostsCooldowns[boost.Type] = 0f;
            boostsDictionary.Add(boost.Type, boost);
            if (boost.IsPassive)
                boostsPassive.Add(boost.Type);
        }
        ListenUntilDestroyed(services.VideoSucceeded, ActivateBoostAdvert);
        nextPassive = Time.TimeSinceStart + FirstPassiveDelay;
        ListenUntilDestroyed(BoostPanelUI.OnClicked, OnBoostClicked);
        ListenUntilDestroyed(BoostPanelUI.OnFinished, OnBoostFinished);
        ListenUntilDestroyed(BoostPanelUI.OnFirstTimeClicked, OnBoostFirstTimeClicked);
        ListenUntilDestroyed(BoostComponent.OnBoostzoneExit, OnBoostzoneExit);
        ListenUntilDestroyed(BoostComponent.OnBoostzoneEnter, OnBoostzoneEnter);
        ListenUntilDestroyed(screen.OnMainPanelClicked, OnMainPanelClicked);
        ListenUntilDestroyed(BonusroomSystem.OnBonusExchangeEnded, EndExpiredCapacityBoost);
        StartRemoteTuning();
    }

    public void OnUpdate()
    {
        if (!game.IsBoostsActive())
            OfferPassive();
        else
            Tick(Time.DeltaTime);
        if (Time.TimeSinceStart >= nextZoneLabels)
            UpdateZoneLabels();
    }

    /// <summary>Each zone shows its kind's running time, else the rest left of its cooldown.</summary>
    public void UpdateZoneLabels()
    {
        var now = Time.TimeSinceStart;
        nextZoneLabels = now + 0.25f;
        foreach (var zone in BoostComponent.Hashset)
        {
            if (boostsAccessable.TryGetValue(zone.boostType, out var entry) && entry && game.ActiveBoosts.Contains(zone.boostType))
                zone.ShowTime(entry.GetTime());
            else
                zone.ShowTime((int)MathF.Ceiling(boostsCooldowns.GetValueOrDefault(zone.boostType) - now));
        }
    }

    /// <summary>
    /// Offers <paramref name="kind"/> unless an offer was made less than a second ago, the kind is offered, running or
    /// resting, or (without <paramref name="isIgnoringLimit"/>) the list already holds <see cref="maxBoosts"/> entries.
    /// </summary>
    public bool AddBoost(EBoostType kind, bool isIgnoringLimit)
    {
        var now = Time.TimeSinceStart;
        if (now < nextBoost || boostsAccessable.ContainsKey(kind))
            return false;
        if (boostsCooldowns.GetValueOrDefault(kind) > now || game.ActiveBoosts.Contains(kind))
            return false;
        if (!isIgnoringLimit && boostsAccessable.Count >= maxBoosts)
            return false;
        if (!boostsDictionary.TryGetValue(kind, out var definition))
            return false;
        boostsAccessable[kind] = screen.CreateBoost(definition, player.BoostsList[(int)kind]);
        nextBoost = now + 1f;
        return true;
    }

    /// <summary>Withdraws the offer of <paramref name="kind"/>; a running boost is never withdrawn.</summary>
    public void RemoveBoost(EBoostType kind)
    {
        if (game.ActiveBoosts.Contains(kind) || !boostsAccessable.Remove(kind, out var entry))
            return;
        if (pendingBoostPanel == entry)
            pendingBoostPanel = null;
        if (screen.GetCurrentBoostPanel() == entry)
            screen.HidePanel();
        if (entry)
            entry.Remove();
    }

    /// <summary>
    /// Starts the entry's boost unless its kind already runs or the entry is on its way out (a withdrawn offer whose
    /// detail panel is still sliding away): such an entry is never ticked, so its boost would run for good.
    /// </summary>
    public void ActivateBoost(BoostPanelUI entry)
    {
        if (!entry || entry.IsDestroying() || entry.MainBoost is not { } definition || game.ActiveBoosts.Contains(definition.Type))
            return;
        var kind = definition.Type;
        boostPanelsList.Add(entry);
        game.ActiveBoosts.Add(kind);
        definition.Script.Begin(game, player, definition);
        SdkSystem.i?.SendBoostEvent(definition.EventName);
        // A countdown that starts at 0 is never ticked down to its end: a boost runs for at least a second.
        entry.SetTime(Math.Max(1, (int)definition.Time));
        entry.Unfold(true);
        if (audioSource && activationSound)
            audioSource!.PlayOneShot(activationSound!);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        var data = player.BoostsList[(int)kind];
        data.Activations++;
        entry.UpdateSmallIcon(data);
        OnBoostStarted.Invoke(kind);
        Bootstrap.SaveGame();
    }

    /// <summary>Ends the entry's boost: its effect is undone and the kind rests for its cooldown.</summary>
    public void OnBoostFinished(BoostPanelUI entry)
    {
        if (entry.MainBoost is not { } definition)
            return;
        var kind = definition.Type;
        boostPanelsList.Remove(entry);
        if (boostsAccessable.GetValueOrDefault(kind) == entry)
            boostsAccessable.Remove(kind);
        if (!game.ActiveBoosts.Remove(kind))
            return;
        definition.Script.Complete();
        boostsCooldowns[kind] = Time.TimeSinceStart + definition.Cooldown;
        OnBoostEnded.Invoke(kind);
    }

    /// <summary>
    /// Called when the bonus room's exchange ends: a capacity boost that ended inside the room left the player's
    /// capacity boosted; with no capacity boost running any more, the player's own capacity comes back.
    /// </summary>
    public void EndExpiredCapacityBoost()
    {
        if (game.ActiveBoosts.Contains(EBoostType.UnlimitedCapacity) || game.IsBonusInProgress)
            return;
        if (game.PlayerComponent is { } playerComponent && playerComponent && playerComponent.IsCapacityBoosted())
            playerComponent.BoostCapacity(false);
    }

    /// <summary>Adds frame time; each full second ticks every running entry once and drops the remainder.</summary>
    public void Tick(float deltaTime)
    {
        nextSecond += deltaTime;
        if (nextSecond < 1f)
            return;
        nextSecond = 0f;
        // A copy: an entry that finishes leaves the list while the others are ticked.
        ticking.Clear();
        ticking.AddRange(boostPanelsList);
        foreach (var entry in ticking)
        {
            if (entry)
                entry.UpdateTime();
        }
        ticking.Clear();
    }

    private void OfferPassive()
    {
        var now = Time.TimeSinceStart;
        if (now < nextPassive || isInsideZone)
            return;
        candidates.Clear();
        foreach (var kind in boostsPassive)
        {
            if (boostsCooldowns.GetValueOrDefault(kind) < now && !boostsAccessable.ContainsKey(kind))
                candidates.Add(kind);
        }
        if (candidates.Count > 0)
            AddBoost(candidates[GameRandom.Range(0, candidates.Count)], false);
        nextPassive = now + boostCooldown;
    }

    private void OnBoostClicked(BoostPanelUI entry)
    {
        pendingBoostPanel = null;
        if (player.IsNoRvsEnabled)
        {
            ActivateBoost(entry);
            return;
        }
        pendingBoostPanel = entry;
        game.AdvertPlacement = advertName;
        if (RewardedVideo.IsAnyReady())
            RewardedVideo.Ads.ShowRewarded(game.AdvertPlacement);
    }

    private void ActivateBoostAdvert()
    {
        if (!RewardedVideo.IsFor(game, advertName) || pendingBoostPanel is not { } entry)
            return;
        pendingBoostPanel = null;
        if (entry)
            ActivateBoost(entry);
    }

    private void OnBoostFirstTimeClicked(BoostPanelUI entry) => screen.ShowPanel(entry);

    private void OnMainPanelClicked(BoostPanelUI entry)
    {
        ActivateBoost(entry);
        screen.HidePanel();
    }

    private void OnBoostzoneEnter(EBoostType kind) => AddBoost(kind, true);

    private void OnBoostzoneExit(EBoostType kind) => RemoveBoost(kind);
}
