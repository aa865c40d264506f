using System.Collections;
using System.Globalization;
using Brannoc;
using Kestle;

/// <summary>
/// Robberies: after a cooldown, and while nothing else holds the floor, a gang comes in from the street. Thieves
/// walk to the looting points and loot the safes; armed bandits take their posts. At safety level 2 or 3 the guards
/// repel the robbery 3 s after it began; at 0 or 1 money leaves the counter every second until the target is taken
/// (after the minimum time), every thief is done, or the player calls the police with a rewarded video.
/// </summary>
/// <remarks>
/// Nothing of a running robbery is saved; a bank load ends it. Ending a robbery also stops what is left of its
/// opening sequence, and a robbery whose thieves are gone or that runs past <see cref="maxRobberyTime"/> ends by
/// itself, so the activity flag is never held for good. Main thread only.
/// </remarks>
public partial class RobberySystem : GameSystemWithScreen<RobberyScreenUI>, IIniting, IUpdating
{
    public const string CooldownKey = "ROBBERY_COOLDOWN";
    public const string AnalyticsEvent = "robbery";

    /// <summary>Seconds between two thefts of every thief.</summary>
    public const float StealInterval = 0.4f;

    /// <summary>Seconds new clients wait after a successful robbery.</summary>
    public const float ClientHoldBack = 8f;

    /// <summary>Safety level from which the guards repel a robbery.</summary>
    public const int RepelLevel = 2;

    public int minTutorialStage = 9;

    /// <summary>Share of the money a robbery aims to take.</summary>
    public float robberyCut = 0.3f;

    /// <summary>Seconds over which the target is taken, in equal steps.</summary>
    public float robberyLength = 10f;

    public float robberyCooldown = 240f;

    /// <summary>A robbery ends by itself only after running longer than this.</summary>
    public float minRobberyTime = 10f;

    /// <summary>A robbery still running after this many seconds ends (0: no limit).</summary>
    public float maxRobberyTime = 60f;

    public GameObject? thiefTemplate;
    public GameObject? banditTemplate;
    public AudioClip? policeSound;
    public AudioClip? robberySound;
    public AudioSource? policeSource;
    public AudioSource? robberySource;

    /// <summary>Rewarded-video placement of the police button.</summary>
    public string advertName = "RV_Police";

    /// <summary>The spot the camera shows when a robbery starts.</summary>
    public Transform? cameraPointTransform;

    private bool isStealing;
    private float stolenMoney;
    private float desiredMoney;
    private float desiredPercentage;
    private float nextDeduction;
    private float nextSteal;
    private float nextEscape;
    private float nextAdvertAttempt;
    private float robberyTime;
    private int moneyTaken;
    private Routine? spawnRoutine;
    private RemoteConfigSubscription? remote;
    private readonly List<Transform> exitPoints = [];
    private readonly List<Transform> enterPoints = [];
    private readonly HashSet<ThiefComponent> thiefsHashset = [];

    /// <summary>2 s into a robbery: true when the guards will repel it.</summary>
    public static ClassEvent<bool> OnRobberyStart = new();

    /// <summary>The guards repelled a robbery (3 s into it).</summary>
    public static ClassEvent OnRobberyRepelled = new();

    /// <summary>Raised by every <see cref="EndRobbery"/>.</summary>
    public static ClassEvent OnRobberyEnd = new();

    /// <summary>Money to take off the counter.</summary>
    public static ClassEvent<int> OnDeductMoney = new();

    /// <summary>A robbery began (the flag was just set).</summary>
    public static ClassEvent OnRobberyBegan = new();

    /// <summary>The player's call brought the police.</summary>
    public static ClassEvent OnPoliceCalled = new();

    public bool IsStealing() => isStealing;

    public float GetRobberyTime() => robberyTime;

    public float GetDesiredMoney() => desiredMoney;

    public float GetStolenMoney() => stolenMoney;

    /// <summary>Money robberies took off the counter in this scene.</summary>
    public int GetMoneyTaken() => moneyTaken;

    /// <summary>Thieves of the running robbery that have not reported.</summary>
    public IReadOnlyCollection<ThiefComponent> GetPendingThieves() => thiefsHashset;

    public IReadOnlyList<Transform> GetEnterPoints() => enterPoints;

    public void OnInit()
    {
        screen.OnButtonClicked = CallPoliceButton;
        UpdatePositions();
        ListenUntilDestroyed(services.VideoSucceeded, RewardSuccess);
        ListenUntilDestroyed(RobberyMinigame.OnRobberyMinigameEnds, CooldownRobbery);
        remote?.Dispose();
        remote = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), FetchRemoteConfigData);
        game.NextRobberyDelay = Time.TimeSinceStart + GameRandom.Range(0.8f, 1.2f) * robberyCooldown;
    }

    public void OnUpdate()
    {
        DeductMoney();
        AttemptRobbery(false);
        MakeThiefesSteal();
        var now = Time.TimeSinceStart;
        if (nextAdvertAttempt < now)
        {
            screen.EnableAdvert(RewardedVideo.Ads.IsRewardedReady(advertName) || player.IsNoRvsEnabled);
            nextAdvertAttempt = now + 1f;
        }
        if (nextEscape < now)
        {
            robberyTime += 1f;
            nextEscape = now + 1f;
            if (game.IsRobberyInProgress && maxRobberyTime > 0f && robberyTime > maxRobberyTime)
                EndRobbery(true);
        }
        screen.PulseText();
    }

    /// <summary>The remote cooldown, when present and a number, replaces the designer's.</summary>
    public void FetchRemoteConfigData(IReadOnlyDictionary<string, string> remoteValues)
    {
        if (RemoteValues.TryReadFloat(remoteValues, CooldownKey, ref robberyCooldown))
            Debug.Log("Fetched robbery cooldown from config: " + robberyCooldown.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The current bank's client entries and exits, looked up again.</summary>
    public void UpdatePositions()
    {
        FillPoints(exitPoints, ClientComponent.RemovePointTag);
        FillPoints(enterPoints, LoansSystem.SpawnTag);
    }

    /// <summary>
    /// Starts a robbery when its time has come (or at once when forced), then restarts the cooldown whether or not it
    /// started. A forced attempt first fills every empty safe with 10 to 24 items.
    /// </summary>
    public void AttemptRobbery(bool isForced)
    {
        var now = Time.TimeSinceStart;
        if (game.LastUnlocksDeposit > now || player.TutorialStage < minTutorialStage)
            return;
        if ((game.IsBoostsActive() || game.IsRobberyInProgress || game.NextRobberyDelay > now) && !isForced)
            return;
        if (isForced)
        {
            foreach (var storage in StorageComponent.Hashset)
            {
                if (storage.GetAmount() <= 0)
                    storage.SetAmount(GameRandom.Range(10, 25));
            }
        }
        desiredPercentage = robberyCut;
        StartRobbery();
        CooldownRobbery();
    }

    /// <summary>Begins a robbery unless the safes are empty or a menu or another activity holds the floor.</summary>
    public void StartRobbery()
    {
        if (GetStoragesResourcesCount() < 1 || IsFloorBusy())
            return;
        game.IsRobberyInProgress = true;
        services.Analytics?.LogEvent(AnalyticsEvent, new Dictionary<string, object> { ["robberyLevel"] = game.SafetyLevel });
        // Only this robbery's thieves count towards its completion.
        thiefsHashset.Clear();
        isStealing = false;
        stolenMoney = 0f;
        StopRoutine(spawnRoutine);
        spawnRoutine = StartRoutine(SpawnBandits());
        if (robberySource)
        {
            robberySource!.Volume = 0.33f;
            if (robberySound is not null)
                robberySource.Clip = robberySound;
            robberySource.Play();
        }
        desiredMoney = desiredPercentage * (ItemsSystem.i?.GetItemAmount(ItemType.Salary) ?? 0);
        robberyTime = 0f;
        OnRobberyBegan.Invoke();
    }

    public bool IsFloorBusy() =>
        game.IsRobberyInProgress || game.IsCollectionInProgress || game.IsInteracting || game.IsBonusInProgress ||
        game.IsUpgradesMenuOpen || game.IsUpgradesHubMenuOpen || game.IsUpgradesShopMenuOpen || game.IsBonusMenuOpen ||
        game.IsCollectionMenuOpen || game.IsLoansMenuOpen;

    /// <summary>The opening sequence of a robbery; the safety level is read afresh at each step.</summary>
    public IEnumerator SpawnBandits()
    {
        foreach (var point in LootingPoint.Hashset)
        {
            if (Spawn(thiefTemplate, point.Transform) is { } robber && robber.GetComponent<ThiefComponent>() is { } thief && thief)
                thiefsHashset.Add(thief);
        }
        foreach (var point in BanditPointComponent.Hashset)
            Spawn(banditTemplate, point.Transform);
        yield return new WaitForSeconds(0.5f);
        if ((game.SafetyLevel <= 1 || !player.IsNoMoreRobberyCameraChange) && cameraPointTransform && Bootstrap.Systems.Contains(typeof(CameraSystem)))
        {
            var camera = Bootstrap.GetSystem<CameraSystem>();
            camera.ChangeTarget(cameraPointTransform!, 10f);
            camera.ResetTarget(4f);
        }
        yield return new WaitForSeconds(1.5f);
        if (game.SafetyLevel >= RepelLevel)
            OnRobberyStart.Invoke(true);
        else
        {
            screen.ShowPanel();
            OnRobberyStart.Invoke(false);
            ScareClients(1f);
        }
        yield return new WaitForSeconds(1f);
        if (game.SafetyLevel <= 1)
        {
            screen.ShowButton();
            foreach (var guard in GuardComponent.Hashset)
                guard.ShockEmote();
        }
        else
        {
            CallPolice(false);
            OnRobberyRepelled.Invoke();
            player.IsNoMoreRobberyCameraChange = true;
            foreach (var guard in GuardComponent.Hashset)
                guard.AngryEmote();
        }
        Bootstrap.SaveGame();
        spawnRoutine = null;
    }

    /// <summary>Every victim flees after its own short delay; the player and staff are held.</summary>
    public void ScareClients(float waitTime)
    {
        foreach (var victim in VictimComponent.Hashset)
            victim.StartRoutine(victim.Escape(GameRandom.Range(waitTime + 0.4f, waitTime + 0.8f)));
        foreach (var hostage in FindHostages())
            hostage.Convert();
    }

    /// <summary>
    /// Once a second while a thief loots: one step of the target off the counter; the robbery ends (after the minimum
    /// time) when the target is reached or the money runs short. A step that rounds to nothing counts as reached.
    /// </summary>
    public void DeductMoney()
    {
        var now = Time.TimeSinceStart;
        if (!isStealing || nextDeduction > now || !game.IsRobberyInProgress)
            return;
        var amount = robberyLength > 0f ? (int)(desiredMoney / robberyLength) : (int)desiredMoney;
        if (amount > 0 && ItemsSystem.i is { } items && items.HasItemAmount(ItemType.Salary, amount))
        {
            stolenMoney += amount;
            TakeMoney(amount);
            if (stolenMoney < desiredMoney)
            {
                nextDeduction = now + 1f;
                return;
            }
        }
        if (robberyTime > minRobberyTime)
            EndRobbery(true);
        nextDeduction = now + 1f;
    }

    /// <summary>Every 0.4 s of a robbery: each live thief attempts one theft; thieves gone from the floor stop counting.</summary>
    public void MakeThiefesSteal()
    {
        var now = Time.TimeSinceStart;
        if (nextSteal > now || !game.IsRobberyInProgress)
            return;
        nextSteal = now + StealInterval;
        foreach (var thief in ThiefComponent.Hashset)
            thief.AttemptToSteal();
        if (game.IsRobberyInProgress && thiefsHashset.RemoveWhere(static thief => !thief) > 0 && thiefsHashset.Count == 0)
            FinishLooting();
    }

    /// <summary>The sum of the amounts of every live safe.</summary>
    public static int GetStoragesResourcesCount()
    {
        var sum = 0;
        foreach (var storage in StorageComponent.Hashset)
            sum = CounterMath.Add(sum, storage.GetAmount());
        return sum;
    }

    /// <summary>The first thief at a safe starts the money leaving the counter.</summary>
    public void StorageReached() => isStealing = true;

    /// <summary>A thief is done; when it was the robbery's last, the rest of the target is taken at once and the robbery ends.</summary>
    public void ReadyThief(ThiefComponent thiefComponent)
    {
        if (!thiefsHashset.Remove(thiefComponent) || thiefsHashset.Count > 0)
            return;
        FinishLooting();
    }

    /// <summary>An armed bandit reached its post: it stops and turns to the post's facing.</summary>
    public void BanditReady(BanditComponent bandit, Transform point)
    {
        if (bandit.IsLeaving())
            return;
        bandit.GetNavAgent()?.ResetPath();
        bandit.Transform.RotateTo(point.Rotation, 0.4f).SetTarget(bandit.Transform);
    }

    /// <summary>Cooldown before the next attempt.</summary>
    public void CooldownRobbery() => game.NextRobberyDelay = Time.TimeSinceStart + robberyCooldown;

    /// <summary>Ends the robbery (also when none runs): flags and screen cleared, robbers sent out, staff released.</summary>
    public void EndRobbery(bool isSuccesful)
    {
        StopRoutine(spawnRoutine);
        spawnRoutine = null;
        isStealing = false;
        stolenMoney = 0f;
        thiefsHashset.Clear();
        game.IsUpgradesHubMenuOpen = false;
        game.IsUpgradesShopMenuOpen = false;
        game.IsLoansMenuOpen = false;
        game.IsUpgradesMenuOpen = false;
        game.IsCollectionMenuOpen = false;
        game.IsRobberyInProgress = false;
        screen.HidePanel();
        screen.HideButton();
        OnRobberyEnd.Invoke();
        if (robberySource)
        {
            Tweening.Kill(robberySource!);
            robberySource!.VolumeTo(0f, 0.4f).SetTarget(robberySource);
        }
        SendRobbersOut();
        foreach (var guard in GuardComponent.Hashset)
            guard.Backup();
        foreach (var hostage in FindHostages())
            hostage.Deconvert();
        if (isSuccesful)
            game.NextClientDelay = Time.TimeSinceStart + ClientHoldBack;
        CooldownRobbery();
    }

    /// <summary>
    /// The police button: at once with the no-video option, else through a rewarded video. A press once the robbery
    /// is over (the button still sliding away) does nothing.
    /// </summary>
    public void CallPoliceButton()
    {
        if (!game.IsRobberyInProgress)
            return;
        if (player.IsNoRvsEnabled)
        {
            CallPolice(true);
            return;
        }
        RewardedVideo.Request(game, advertName);
    }

    public void RewardSuccess()
    {
        if (RewardedVideo.IsFor(game, advertName))
            CallPolice(true);
    }

    /// <summary>The police end the robbery; called by the player (happy guards) or by the guards' repel.</summary>
    public void CallPolice(bool makeHappy)
    {
        var wasRunning = game.IsRobberyInProgress;
        EndRobbery(false);
        screen.HideButton();
        if (policeSource && policeSound is not null)
            policeSource!.PlayOneShot(policeSound);
        if (!makeHappy)
            return;
        foreach (var guard in GuardComponent.Hashset)
            guard.HappyEmote();
        if (wasRunning)
            OnPoliceCalled.Invoke();
    }

    /// <summary>Scene button: a robbery now.</summary>
    public void ButtonStartRobbery() => AttemptRobbery(true);

    public void ButtonEndRobbery() => EndRobbery(false);

    public void ButtonCallPolice() => CallPolice(true);

    protected override void OnEnable()
    {
        Listen(BankSystem.OnBankPrestige, UpdatePositions);
        Listen(ThiefComponent.OnStackFilled, ReadyThief);
        Listen(ThiefComponent.OnStorageReached, StorageReached);
        Listen(BanditPointComponent.OnBanditReady, BanditReady);
        ListenToFloor();
    }

    protected override void OnDestroy() => remote?.Dispose();

    private void FinishLooting()
    {
        var rest = (int)(desiredMoney - stolenMoney);
        if (rest > 0)
            TakeMoney(rest);
        EndRobbery(true);
    }

    private void TakeMoney(int amount)
    {
        var counter = ItemsSystem.i?.GetItemAmount(ItemType.Salary) ?? 0;
        moneyTaken = CounterMath.Add(moneyTaken, Math.Min(amount, counter));
        OnDeductMoney.Invoke(amount);
    }

    private GameObject? Spawn(GameObject? template, Transform target)
    {
        if (template is null || enterPoints.Count == 0)
            return null;
        var entry = enterPoints[GameRandom.Range(0, enterPoints.Count)];
        var robber = Instantiate(template, entry);
        robber.SetActive(true);
        robber.GetComponent<NavigationAgent>()?.SetDestination(target.Position);
        return robber;
    }

    private void SendRobbersOut()
    {
        foreach (var robber in BanditComponent.Hashset)
        {
            if (robber.IsLeaving())
                continue;
            if (robber.IsAiming())
            {
                CastAnimator.SetBool(robber.GetAnimator(), BanditComponent.AimingFlag, false);
                Tweening.Kill(robber.GetModel());
            }
            robber.GetReaction()?.Play(ReactionType.Shock);
            if (exitPoints.Count == 0)
                Destroy(robber.GameObject);
            else
                robber.Leave(exitPoints[GameRandom.Range(0, exitPoints.Count)].Position);
        }
    }

    private static HostageComponent[] FindHostages()
    {
#pragma warning disable RS0030 // scene-wide find at a robbery's start and end only
        return FindObjectsByType<HostageComponent>();
#pragma warning restore RS0030
    }

    private static void FillPoints(List<Transform> points, string tag)
    {
        points.Clear();
#pragma warning disable RS0030 // scene-wide find at initialization and after a prestige
        foreach (var point in GameObject.FindGameObjectsWithTag(tag))
#pragma warning restore RS0030
            points.Add(point.Transform);
    }
}
