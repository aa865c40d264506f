using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// The bonus room: its items come back one at a time; standing in its entrance offers an entry (free while free
/// entries are left or with the no-video option, else a rewarded video); an entry opens the doors and starts the
/// bonus time, in which the player's grab box collects bonus items onto a stack of <see cref="bonusStackCapacity"/>;
/// then the whole stack is exchanged for money, the player is pushed out, the doors close and a count-down runs
/// until the next visit.
/// </summary>
/// <remarks>
/// Only <see cref="PlayerData.BonusRoomFreeUses"/> is saved; items waiting to come back, the count-down and a
/// running bonus time start afresh with every scene. Main thread only.
/// </remarks>
public partial class BonusroomSystem : GameSystemWithScreen<BonusroomScreenUI>, IIniting, IUpdating
{
    /// <summary>Id of the room's off-screen pointer.</summary>
    public const string PointerId = "bonusRoom";

    /// <summary>Seconds between the end of the bonus time and the first exchange.</summary>
    public const float ExchangeDelay = 0.8f;

    /// <summary>Seconds of the push out of the room.</summary>
    public const float PushOutTime = 0.2f;

    /// <summary>Shortest gap between two soft haptics of collecting or exchanging.</summary>
    public const float HapticCooldown = 0.15f;

    public int bonusStackCapacity = 100;

    public float bonusTime = 10f;

    public float exchangeTime = 2f;

    /// <summary>Seconds from the end of a visit to the next possible one.</summary>
    public float roomCooldown = 300f;

    /// <summary>Seconds between two items coming back during a bonus time.</summary>
    public float activeCooldown = 0.5f;

    /// <summary>Seconds between two items coming back otherwise.</summary>
    public float passiveCooldown = 10f;

    /// <summary>Rewarded-video placement of a paid entry.</summary>
    public string advertName = "";

    public AudioClip? openSound;

    public string pointerSprite = "";

    private readonly List<BonusItemComponent> itemsList = [];
    private readonly HashSet<Collider> collidersInZone = [];
    private BonusroomComponent? currentRoom;
    private BonusroomComponent? subscribedRoom;
    private int defaultStackCapacity;
    private bool capacityLeftToBoost;
    private int exchangeReward;
    private bool isExchanging;
    private bool isInTriggerZone;
    private bool canCollectItems;
    private float nextExchange;
    private float bonusFinishTime;
    private float exchangeCooldown;
    private float nextItemRegeneration;
    private AudioSource? audioSource;
    private GrabComponent? grabComponent;
    private StackComponent? stackComponent;
    private PlayerComponent? playerComponent;

    public static ClassEvent OnBonusroomStart = new();
    public static ClassEvent OnBonusroomEnd = new();

    /// <summary>The bonus time starts: the player's stack counter hides.</summary>
    public static ClassEvent OnBonusCounterStart = new();

    /// <summary>The exchange ended with the player's capacity restored: the stack counter shows again.</summary>
    public static ClassEvent OnBonusCounterEnd = new();

    /// <summary>
    /// The exchange ended (after the capacity was settled, before <see cref="OnBonusroomEnd"/>): the boosts hear it to
    /// settle an unlimited-capacity boost that ran out inside the room.
    /// </summary>
    public static ClassEvent OnBonusExchangeEnded = new();

    /// <summary>The next visit is possible: pointer id, target and icon of an off-screen pointer.</summary>
    public static ClassEvent<string, Transform, string> OnBonusroomPointer = new();

    /// <summary>The room's pointer is no longer wanted: its id.</summary>
    public static ClassEvent<string> OnBonusroomPointerRemoved = new();

    public BonusroomComponent? GetCurrentRoom() => currentRoom;

    /// <summary>Bonus items waiting to come back, in the order they left.</summary>
    public IReadOnlyList<BonusItemComponent> GetWaitingItems() => itemsList;

    public bool IsExchanging() => isExchanging;

    public bool CanCollectItems() => canCollectItems;

    public bool IsInTriggerZone() => isInTriggerZone;

    /// <summary>A visit runs: the bonus time, the exchange or the push out.</summary>
    public bool IsVisitInProgress() => game.IsBonusInProgress;

    /// <summary>An entry now costs no video: free entries are left or the no-video option is owned.</summary>
    public bool IsEntryFree() => player.BonusRoomFreeUses > 0 || player.IsNoRvsEnabled;

    /// <summary>The count-down to the next visit runs.</summary>
    public bool IsCountingDown() => screen.IsBubbleActive();

    public BonusroomScreenUI GetScreen() => screen;

    /// <summary>Money paid so far in the current (or last) exchange.</summary>
    public int GetExchangeReward() => exchangeReward;

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        playerComponent = FindFirstObjectByType<PlayerComponent>();
#pragma warning restore RS0030
        stackComponent = playerComponent?.GetStack();
        grabComponent = playerComponent?.GetComponentInChildren<GrabComponent>(includeInactive: true);
        screen.SetPlayerData(player);
        screen.OnButtonPressed = OnButtonPressed;
        screen.OnCooldownEnded = OnCooldownEnded;
        ListenUntilDestroyed(BankComponent.OnStageProgress, UpdateCurrentRoom);
        ListenUntilDestroyed(services.VideoSucceeded, RewardSuccessAdvert);
        ListenUntilDestroyed(GrabComponent.OnBonusItemTake, TakeBonusItem);
        UpdateCurrentRoom();
    }

    public void OnUpdate()
    {
        RegenerateItem();
        ProcessExchange();
        screen.UpdatePreset(RewardedVideo.Ads.IsRewardedReady(advertName) || player.IsNoRvsEnabled);
        var now = Time.TimeSinceStart;
        if (bonusFinishTime > now)
        {
            var left = bonusFinishTime - now;
            screen.UpdateBar(left / bonusTime, BonusroomRules.WholeSeconds(left));
        }
    }

    /// <summary>Binds the shown bank's room, unless the current one still lives; the bank loader clears it first.</summary>
    public void UpdateCurrentRoom()
    {
        if (game.BonusRoom)
            return;
        itemsList.Clear();
        screen.RemoveBubble();
#pragma warning disable RS0030 // scene-wide find per bank or stage load
        var room = FindFirstObjectByType<BonusroomComponent>();
#pragma warning restore RS0030
        if (!room)
            return;
        currentRoom = room;
        game.BonusRoom = room;
        itemsList.AddRange(room!.GetItemsList());
        if (subscribedRoom is not null)
        {
            StopListening(subscribedRoom.OnZoneEntered, OnZoneEntered);
            StopListening(subscribedRoom.OnZoneExited, OnZoneExited);
        }
        subscribedRoom = room;
        collidersInZone.Clear();
        isInTriggerZone = false;
        ListenUntilDestroyed(room.OnZoneEntered, OnZoneEntered);
        ListenUntilDestroyed(room.OnZoneExited, OnZoneExited);
    }

    /// <summary>One waiting item comes back when its time has come; the next waits the active or passive cooldown.</summary>
    public void RegenerateItem()
    {
        var now = Time.TimeSinceStart;
        if (itemsList.Count == 0 || !currentRoom || !currentRoom!.GameObject.ActiveInHierarchy || nextItemRegeneration > now)
            return;
        var index = BonusroomRules.RegenerationIndex(itemsList.Count, GameRandom.Range(0f, 1f));
        if (itemsList[index] is { } item && item)
        {
            item.ResetItem();
            itemsList.RemoveAt(index);
        }
        nextItemRegeneration = now + (game.IsBonusInProgress ? activeCooldown : passiveCooldown);
    }

    /// <summary>The player came into the entrance: the offer shows unless a bonus time or a count-down runs.</summary>
    public void OnZoneEntered(Collider other)
    {
        if (!IsPlayerCollider(other) || !collidersInZone.Add(other) || collidersInZone.Count > 1)
            return;
        isInTriggerZone = true;
        if (game.IsBonusInProgress || screen.IsBubbleActive())
            return;
        screen.ShowPanel();
        game.IsBonusMenuOpen = true;
    }

    public void OnZoneExited(Collider other)
    {
        if (!collidersInZone.Remove(other) || collidersInZone.Count > 0)
            return;
        isInTriggerZone = false;
        if (game.IsBonusInProgress)
            return;
        screen.HidePanel();
        game.IsBonusMenuOpen = false;
    }

    /// <summary>The entry button: a free entry (saved), the no-video option, else a rewarded video when one is ready.</summary>
    public void OnButtonPressed()
    {
        if (game.IsBonusInProgress)
            return;
        if (player.BonusRoomFreeUses > 0)
        {
            player.BonusRoomFreeUses--;
            RewardSuccess();
            Bootstrap.SaveGame();
            return;
        }
        if (player.IsNoRvsEnabled)
        {
            RewardSuccess();
            return;
        }
        RewardedVideo.Request(game, advertName);
    }

    public void RewardSuccessAdvert()
    {
        if (RewardedVideo.IsFor(game, advertName) && !game.IsBonusInProgress)
            RewardSuccess();
    }

    /// <summary>The bonus time starts: doors open, the grab box collects bonus items onto a stack of <see cref="bonusStackCapacity"/>.</summary>
    public void RewardSuccess()
    {
        if (!currentRoom || !stackComponent)
            return;
        canCollectItems = true;
        game.IsBonusInProgress = true;
        OnBonusroomStart.Invoke();
        OnBonusCounterStart.Invoke();
        StackCounter()?.HideStackCounter();
        OnBonusroomPointerRemoved.Invoke(PointerId);
        screen.ShowBar();
        screen.HidePanel();
        game.IsBonusMenuOpen = false;
        StartRoutine(StartBonusTime());
        bonusFinishTime = Time.TimeSinceStart + bonusTime;
        currentRoom!.ToggleDoorsOpen(true);
        var cached = playerComponent ? playerComponent!.GetCachedCapacity() : 0;
        defaultStackCapacity = cached > 0 ? cached : stackComponent!.GetCapacity();
        grabComponent?.SetBonusCollector(true);
        stackComponent!.SetCapacity(bonusStackCapacity);
        if (audioSource && openSound is not null)
        {
            audioSource!.Pitch = GameRandom.Range(0.9f, 1.1f);
            audioSource.PlayOneShot(openSound);
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
    }

    /// <summary>The collecting grab box touched a bonus item: onto the player's stack while the bonus time runs.</summary>
    public void TakeBonusItem(IBonusItem bonusItem)
    {
        if (bonusItem is not BonusItemComponent item || !item || item.IsTaken() || !canCollectItems || !stackComponent)
            return;
        if (item.GetItem() is not { } itemComponent || !itemComponent.IsFree || !stackComponent!.HasSpace())
            return;
        stackComponent.AddToStack(itemComponent, useTweening: true);
        VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.SoftImpact, HapticCooldown);
    }

    /// <summary>The count-down ended: the offer shows when the player stands in the entrance, and the room's pointer when the room is shown.</summary>
    public void OnCooldownEnded()
    {
        screen.SetNextVisit(0f);
        if (isInTriggerZone && !game.IsBonusInProgress)
        {
            screen.ShowPanel();
            game.IsBonusMenuOpen = true;
        }
        if (currentRoom && currentRoom!.GameObject.ActiveInHierarchy)
            OnBonusroomPointer.Invoke(PointerId, currentRoom.GetBubblePoint(), pointerSprite);
    }

    /// <summary>Waits out the bonus time, then starts the exchange of the whole stack in about <see cref="exchangeTime"/>.</summary>
    public IEnumerator StartBonusTime()
    {
        yield return new WaitForSeconds(bonusTime);
        canCollectItems = false;
        screen.HideBar();
        isExchanging = true;
        exchangeReward = 0;
        nextExchange = Time.TimeSinceStart + ExchangeDelay;
        exchangeCooldown = BonusroomRules.ExchangeCooldown(exchangeTime, stackComponent ? stackComponent!.Count : 0);
    }

    private bool IsPlayerCollider(Collider other) =>
        playerComponent && (other.Transform == playerComponent!.Transform || other.Transform.IsChildOf(playerComponent.Transform));

    private static StackSystem? StackCounter() =>
        Bootstrap.Systems.Contains(typeof(StackSystem)) ? Bootstrap.GetSystem<StackSystem>() : null;
}
