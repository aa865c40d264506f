using System.Collections;
using System.Globalization;
using Brannoc;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// Collection: in the collection zone the player claims the reward the safes hold; one collector per drop zone with
/// a stocked main safe walks there and takes its items; when every collector is done, or at the time limit, all safes
/// are emptied, the reward is paid and a cooldown starts, saved as a calendar date so it runs on across restarts.
/// A rewarded video (or the bought no-video option) ends the cooldown at once.
/// </summary>
/// <remarks>
/// The reward is frozen while a collection runs. A claim that sends no collector finishes at once, and the time limit
/// ends a collection whatever its collectors do. Main thread only.
/// </remarks>
public class CollectionSystem : GameSystemWithScreen<CollectionScreenUI>, IIniting, IUpdating
{
    /// <summary>Seconds after a claim by which the collection ends in any case.</summary>
    public const float TimeLimit = 15f;

    /// <summary>Seconds between two items taken by each collector.</summary>
    public const float CollectInterval = 0.2f;

    /// <summary>Seconds between two checks of the skip button's look.</summary>
    public const float AdvertCheckInterval = 1f;

    /// <summary>Seconds the drop zones stay idle after a collection.</summary>
    public const float DropzonePause = 1f;

    /// <summary>Id of the off-screen pointer to the zone.</summary>
    public const string PointerId = "collection";

    /// <summary>Tag of the points collectors come in from.</summary>
    public const string SpawnTag = "CollectorSpawnPoint";

    /// <summary>Tag of the street exits where collectors (and clients) leave the scene.</summary>
    public const string ExitTag = ClientComponent.RemovePointTag;

    public const string Bank1CooldownKey = "COLLECTION_COOLDOWN_BANK1";
    public const string Bank2CooldownKey = "COLLECTION_COOLDOWN_BANK2";

    /// <summary>Rewarded-video placement of the skip.</summary>
    public string advertName = "";

    /// <summary>Icon of the off-screen pointer to the zone when the cooldown ends.</summary>
    public string pointerSprite = "";

    public AudioClip? claimAudio;

    public GameObject? collectorTemplate;

    private readonly List<Transform> enterPoints = [];
    private readonly List<Transform> exitPoints = [];
    private readonly HashSet<CollectorComponent> collectorsHashset = [];
    private int totalReward;
    private bool inProgress;
    private float cooldown;
    private float nextProcess;
    private float nextAdvertButton;
    private CollectionComponent? collectionComponent;
    private AudioSource? audioSource;
    private RemoteConfigSubscription? remote;
    private Routine? timeLimit;

    /// <summary>The reward the safes hold now.</summary>
    public static ClassEvent<int> OnRewardUpdated = new();

    /// <summary>A claim sent the collectors.</summary>
    public static ClassEvent OnCollectorsCalled = new();

    /// <summary>A collection finished (the storage system saves the safes).</summary>
    public static ClassEvent OnCollectorsFinished = new();

    /// <summary>The cooldown ended: pointer id, target and sprite of an off-screen pointer to the zone.</summary>
    public static ClassEvent<string, Transform, string> OnCollectorsPointer = new();

    /// <summary>Raised after <see cref="OnCollectorsCalled"/> on every claim.</summary>
    public GameEvent OnCollectorsDispatched = new();

    public int GetTotalReward() => totalReward;

    public bool IsInProgress() => inProgress;

    public float GetCooldown() => cooldown;

    public CollectionComponent? GetZone() => collectionComponent;

    /// <summary>The collectors of the running collection that have not finished.</summary>
    public IReadOnlyCollection<CollectorComponent> GetCollectors() => collectorsHashset;

    public void OnInit()
    {
        ListenUntilDestroyed(screen.OnClaimClicked, RequestCollectors);
        ListenUntilDestroyed(screen.OnCooldownEnded, OnCooldownEnded);
        ListenUntilDestroyed(screen.OnAdvertClicked, RequestRewardedAdvert);
        audioSource = GetComponent<AudioSource>();
        UpdatePositions();
        ListenUntilDestroyed(services.VideoSucceeded, SkipRewarded);
        remote?.Dispose();
        remote = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), FetchCooldownData);
        if (PackedDateTime.TryParse(player.NextCollectionTime, out var end))
        {
            var remaining = (end - WallClock.Now).TotalSeconds;
            if (remaining > 0)
                screen.ActivateCooldown((float)Math.Round(remaining, MidpointRounding.ToEven));
        }
    }

    public void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        if (now >= nextAdvertButton)
        {
            var allowed = RewardedVideo.Ads.IsRewardedReady(advertName) || player.IsNoRvsEnabled;
            screen.UpdateAdvertButton(allowed);
            nextAdvertButton = now + AdvertCheckInterval;
        }
        if (now >= nextProcess)
        {
            foreach (var collector in CollectorComponent.Hashset)
                collector.AttemptToCollect();
            nextProcess = now + CollectInterval;
        }
    }

    /// <summary>Finds the bank's zone and its default cooldown, applies the remote one, and the collectors' tagged entry and exit points.</summary>
    public void UpdatePositions()
    {
#pragma warning disable RS0030 // scene-wide find at initialization and bank loads
        collectionComponent = FindFirstObjectByType<CollectionComponent>();
#pragma warning restore RS0030
        if (collectionComponent)
        {
            screen.SetBubblePoint(collectionComponent!.GetBubblePoint());
            cooldown = collectionComponent.GetCooldown();
            Debug.Log("Using default collection timer: " + cooldown.ToString(CultureInfo.InvariantCulture));
            AttemptToSetRemoteCooldown();
        }
        FillPoints(exitPoints, ExitTag);
        FillPoints(enterPoints, SpawnTag);
    }

    /// <summary>The bank's remote cooldown key, when present and a number, replaces the cooldown.</summary>
    public void AttemptToSetRemoteCooldown()
    {
        var key = player.CurrentBank switch
        {
            1 => Bank1CooldownKey,
            2 => Bank2CooldownKey,
            _ => null,
        };
        if (key is not null && services.RemoteConfig is { } remoteConfig)
            RemoteValues.TryReadFloat(remoteConfig.RemoteConfig, key, ref cooldown);
        Debug.Log("Fetched collection timer from firebase: " + cooldown.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Remote values arrived (read after the system's sibling index x 100 ms): the remote cooldown is applied.</summary>
    public void FetchCooldownData(IReadOnlyDictionary<string, string> remoteValues) => AttemptToSetRemoteCooldown();

    /// <summary>The sum of every live safe's collection value (amount x collect reward).</summary>
    public int GetStorageValues()
    {
        var sum = 0;
        foreach (var storage in StorageComponent.Hashset)
            sum = CounterMath.Add(sum, storage.GetTotalValue());
        return sum;
    }

    /// <summary>Outside a collection: the reward becomes what the safes hold now, and the panel is told.</summary>
    public void RecalculateReward()
    {
        if (inProgress)
            return;
        var sum = GetStorageValues();
        totalReward = Math.Max(0, sum);
        OnRewardUpdated.Invoke(sum);
    }

    /// <summary>The claim: sends the collectors, unless the safes hold nothing or a collection runs.</summary>
    public void RequestCollectors()
    {
        if (inProgress || GetStorageValues() <= 0)
            return;
        // The paid reward is what the safes hold at the claim, even when a change since the last deposit went unseen.
        RecalculateReward();
        ActivateCollection();
        if (audioSource && claimAudio is not null)
        {
            audioSource!.Pitch = GameRandom.Range(0.9f, 1.1f);
            audioSource.PlayOneShot(claimAudio);
        }
        OnCollectorsCalled.Invoke();
        OnCollectorsDispatched.Invoke();
        SdkSystem.i?.SendCollectionEvent(totalReward);
        if (collectionComponent)
            screen.SetBubblePoint(collectionComponent!.GetBubblePoint());
        RemovePointers();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        // Nobody to wait for (no collection zone, or rewards only in safes that are no zone's main safe).
        if (inProgress && collectorsHashset.Count == 0)
            EndCollection();
    }

    /// <summary>The zone's pointer and every live safe's pointer are no longer wanted once collectors are called.</summary>
    private static void RemovePointers()
    {
        PointersSystem.RemoveIfPresent(PointerId);
        foreach (var storage in StorageComponent.Hashset)
            PointersSystem.RemoveIfPresent(storage.PointerId());
    }

    public void ActivateCollection()
    {
        inProgress = true;
        game.IsCollectionInProgress = true;
        CreateCollectors();
        StopRoutine(timeLimit);
        timeLimit = StartRoutine(TimeLimitRoutine());
        screen.ActivateWaiting();
    }

    /// <summary>One collector per enabled drop zone whose main safe holds items, each from a random entry point.</summary>
    public void CreateCollectors()
    {
        collectorsHashset.Clear();
        if (collectorTemplate is null)
            return;
        foreach (var zone in DropzoneComponent.Hashset)
        {
            if (enterPoints.Count == 0)
                return;
            var spawn = enterPoints[GameRandom.Range(0, enterPoints.Count)];
            var storage = zone.GetStorage();
            if (storage is null || storage.GetAmount() == 0)
                continue;
            var collector = Instantiate(collectorTemplate, spawn).GetComponent<CollectorComponent>();
            if (collector is null)
                continue;
            collector.GameObject.SetActive(true);
            if (!collectionComponent)
                continue;
            collector.SendTo(zone);
            collectorsHashset.Add(collector);
        }
    }

    /// <summary>A collector finished; the last one of the collection ends it.</summary>
    public void StackFilled(CollectorComponent collector)
    {
        if (!collectorsHashset.Remove(collector))
            return;
        if (collectorsHashset.Count == 0)
            EndCollection();
    }

    /// <summary>
    /// Ends the collection: every safe emptied, the reward paid unchanged into the money counter, deposits paused
    /// for a second, collectors sent out, the panel reset and the cooldown started and saved as a date.
    /// </summary>
    public void FinishCollection()
    {
        StopRoutine(timeLimit);
        timeLimit = null;
        foreach (var storage in StorageComponent.Hashset)
            storage.SetAmount(0);
        ItemsSystem.i?.AddItem(ItemType.Salary, totalReward);
        inProgress = false;
        game.DropzoneExtraDelay = Time.TimeSinceStart + DropzonePause;
        game.IsCollectionInProgress = false;
        collectorsHashset.Clear();
        foreach (var collector in CollectorComponent.Hashset)
        {
            if (exitPoints.Count > 0)
                collector.SendAway(exitPoints[GameRandom.Range(0, exitPoints.Count)].Position);
            else
                Destroy(collector.GameObject);
        }
        RecalculateReward();
        Bootstrap.SaveGame();
        screen.ActivateCooldown(cooldown);
        player.NextCollectionTime = PackedDateTime.ToText(WallClock.Now.AddSeconds(cooldown));
        Bootstrap.SaveGame();
    }

    public void OnCooldownEnded()
    {
        if (collectionComponent)
            OnCollectorsPointer.Invoke(PointerId, collectionComponent!.GetBubblePoint(), pointerSprite);
    }

    /// <summary>The skip button: free with the no-video option, else a rewarded video under <see cref="advertName"/>.</summary>
    public void RequestRewardedAdvert()
    {
        if (player.IsNoRvsEnabled)
        {
            SkipWaiting();
            return;
        }
        RewardedVideo.Request(game, advertName);
    }

    /// <summary>A video succeeded: the cooldown ends when it was the skip's video.</summary>
    public void SkipRewarded()
    {
        if (RewardedVideo.IsFor(game, advertName))
            SkipWaiting();
    }

    /// <summary>Ends the cooldown now: the saved end becomes now and the panel ends its cooldown on the next frame.</summary>
    public void SkipWaiting()
    {
        player.NextCollectionTime = PackedDateTime.ToText(WallClock.Now);
        Bootstrap.SaveGame();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        screen.EndCooldownAfter(0f);
    }

    /// <summary>A new bank starts without cooldown and with its own zone.</summary>
    public void OnBankPrestige()
    {
        SkipWaiting();
        UpdatePositions();
    }

    public void OnZoneEnter(CollectionComponent zone)
    {
        if (game.IsRobberyInProgress)
            return;
        RecalculateReward();
        screen.Show();
        game.IsCollectionMenuOpen = true;
    }

    public void OnZoneExit(CollectionComponent zone)
    {
        screen.Hide();
        game.IsCollectionMenuOpen = false;
    }

    /// <summary>
    /// Closes the panel after a collection minigame. The flag goes with it: the player still stands in the zone, and a
    /// flag held with no panel would keep robberies, ad breaks and visitors waiting until the player walks out.
    /// </summary>
    public void HideScreen()
    {
        screen.Hide();
        game.IsCollectionMenuOpen = false;
    }

    /// <summary>Debug: recalculates the reward.</summary>
    public void Button() => RecalculateReward();

    /// <summary>Debug: ends the cooldown.</summary>
    public void ButtonSkip() => SkipWaiting();

    protected override void OnEnable()
    {
        Listen(BankSystem.OnBankPrestige, OnBankPrestige);
        Listen(CollectionComponent.ZoneExit, OnZoneExit);
        Listen(CollectionComponent.ZoneEnter, OnZoneEnter);
        Listen(CollectorComponent.OnStackFilled, StackFilled);
        Listen(StorageComponent.OnStorageAmountUpdated, RecalculateReward);
    }

    protected override void OnDestroy()
    {
        remote?.Dispose();
    }

    // Game time stands still while the application is in the background, the saved end of the cooldown does not: a
    // resume brings the count-down to what a restart would show. It never lengthens it, so a clock set back changes nothing.
    protected override void OnApplicationPause(bool paused)
    {
        // A pause may be heard before the system has its screen and records.
        if (paused || screen is null || player is null || !screen.IsOnCooldown()
            || !PackedDateTime.TryParse(player.NextCollectionTime, out var end))
            return;
        var remaining = (float)Math.Round((end - WallClock.Now).TotalSeconds, MidpointRounding.ToEven);
        if (remaining >= screen.GetCooldownEnd() - Time.TimeSinceStart)
            return;
        if (remaining > 0f)
            screen.ActivateCooldown(remaining);
        else
            screen.EndCooldownAfter(0f);
    }


    private void EndCollection()
    {
        FinishCollection();
        OnCollectorsFinished.Invoke();
    }

    private IEnumerator TimeLimitRoutine()
    {
        yield return new WaitForSeconds(TimeLimit);
        timeLimit = null;
        if (inProgress)
            EndCollection();
    }

    private static void FillPoints(List<Transform> points, string tag)
    {
        points.Clear();
#pragma warning disable RS0030 // scene-wide find at initialization and bank loads
        foreach (var point in GameObject.FindGameObjectsWithTag(tag))
#pragma warning restore RS0030
            points.Add(point.Transform);
    }
}
