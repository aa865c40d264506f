using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The player character: the one carrier whose items are owned and whose stack shows on screen. It applies the
/// bank's speed upgrade (less load slowdown per level) and capacity upgrade to its stack, and the speed and
/// capacity boosts on top of them.
/// </summary>
/// <remarks>
/// The speed upgrade never changes the empty-handed speed: it scales the stack's weight from the designer weight
/// down to 20 % of it at level 20. Main thread only.
/// </remarks>
public class PlayerComponent : EntityComponent, ISkinUser
{
    /// <summary>Level from which the speed upgrade slows the load no further.</summary>
    public const int SpeedUpgradeLevelCap = 20;

    /// <summary>Speed while the speed boost runs.</summary>
    public const float BoostedSpeed = 10f;

    /// <summary>Stack capacity while the unlimited-capacity boost runs.</summary>
    public const int BoostedCapacity = 1000;

    /// <summary>Local height the player is kept at.</summary>
    public const float FloorHeight = 0.05f;

    public string interactionTag = "";

    private int cachedCapacity;
    private bool isSpeedBoosted;
    private bool isCapacityBoosted;
    private float defaultWeight;
    private Animator? animatorComponent;
    private NavigationAgent? navMeshAgent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private ReactionComponent? reactionComponent;
    private UpgradeComponent? speedUpgrade;
    private UpgradeComponent? capacityUpgrade;
    private UpgradeComponent? subscribedSpeed;
    private UpgradeComponent? subscribedCapacity;

    public StackComponent? GetStack() => stackComponent;

    public NavigationAgent? GetNavMeshAgent() => navMeshAgent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public MoveComponent? GetMover() => moveComponent;

    /// <summary>The stack's capacity before the unlimited-capacity boost; 0 while no boost runs.</summary>
    public int GetCachedCapacity() => cachedCapacity;

    public bool IsSpeedBoosted() => isSpeedBoosted;

    public bool IsCapacityBoosted() => isCapacityBoosted;

    public UpgradeComponent? GetSpeedUpgrade() => speedUpgrade;

    public UpgradeComponent? GetCapacityUpgrade() => capacityUpgrade;

    public void SetSpeedUpgrade(UpgradeComponent? upgrade) => speedUpgrade = upgrade;

    public void SetCapacityUpgrade(UpgradeComponent? upgrade) => capacityUpgrade = upgrade;

    /// <summary>The stack's weight for a speed upgrade at <paramref name="visibleLevel"/>: 4 % less per level, down to 20 % at level 20.</summary>
    public static float WeightAtLevel(float defaultWeight, int visibleLevel)
    {
        var level = Math.Min(visibleLevel, SpeedUpgradeLevelCap);
        return defaultWeight + defaultWeight * (level / -(float)SpeedUpgradeLevelCap) * 0.8f;
    }

    /// <summary>Applies the speed upgrade's level to the load slowdown; ignored while speed-boosted.</summary>
    public void OnSpeedUpgrade(UpgradeComponent upgrade, bool isStarting)
    {
        if (isSpeedBoosted || !stackComponent)
            return;
        stackComponent!.SetWeight(WeightAtLevel(defaultWeight, upgrade.GetLevel()));
        stackComponent.UpdateCarryAnimation();
        if (!isStarting)
            PulsePlayerModel();
    }

    /// <summary>Sets the stack's capacity to the capacity upgrade's value; ignored while capacity-boosted.</summary>
    public void OnCapacityUpgrade(UpgradeComponent upgrade, bool isStarting)
    {
        if (isCapacityBoosted || !stackComponent)
            return;
        stackComponent!.SetCapacity((int)upgrade.GetValue(upgrade.GetLevel()));
        if (!isStarting)
            PulsePlayerModel();
    }

    /// <summary>Starts or ends the speed boost: speed 10 with no load slowdown while it runs.</summary>
    public void BoostSpeed(bool value)
    {
        isSpeedBoosted = value;
        if (value)
        {
            moveComponent?.SetSpeed(BoostedSpeed);
            if (stackComponent)
            {
                stackComponent!.SetWeight(0f);
                stackComponent.UpdateCarryAnimation();
            }
            return;
        }
        // Back to the full speed first: a carrier whose restored weight is 0 is never slowed, so its speed would stay boosted.
        if (moveComponent)
            moveComponent!.SetSpeed(moveComponent.GetMaxSpeed());
        if (speedUpgrade)
            OnSpeedUpgrade(speedUpgrade!, isStarting: true);
    }

    /// <summary>Starts or ends the unlimited-capacity boost; items above the restored capacity stay on the stack.</summary>
    public void BoostCapacity(bool value)
    {
        if (!stackComponent)
            return;
        isCapacityBoosted = value;
        if (value)
        {
            cachedCapacity = stackComponent!.GetCapacity();
            stackComponent.SetCapacity(BoostedCapacity);
            stackComponent.UpdateCarryAnimation();
            StackCounter()?.HideStackCounter();
            return;
        }
        cachedCapacity = 0;
        if (capacityUpgrade)
            OnCapacityUpgrade(capacityUpgrade!, isStarting: true);
        StackCounter()?.ShowStackCounter();
    }

    /// <summary>Waits until the end of the frame, re-subscribes to both upgrades and applies each silently.</summary>
    public void SyncUpgrades() => StartRoutine(SyncAtEndOfFrame());

    /// <summary>Punches the model's scale, as feedback of an upgrade.</summary>
    public void PulsePlayerModel()
    {
        if (!animatorComponent)
            return;
        var model = animatorComponent!.Transform;
        model.RewindTweens();
        model.KillTweens();
        model.PunchScale(new Vector3(0.125f), 0.3f, 9, 1f).SetEase(Ease.InOutBack);
    }

    /// <summary>Re-finds the animator after a skin change.</summary>
    public void OnSkinUpdated() => animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void Awake()
    {
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        navMeshAgent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
        if (navMeshAgent)
            navMeshAgent!.Enabled = false;
        defaultWeight = stackComponent ? stackComponent!.GetWeight() : 0f;
    }

    protected override void OnEnable() => ListenToUpgrades();

    protected override void OnDisable()
    {
        subscribedSpeed = null;
        subscribedCapacity = null;
    }

    protected override void LateUpdate()
    {
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, FloorHeight, position.Z);
    }

    private IEnumerator SyncAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ListenToUpgrades();
        if (speedUpgrade)
            OnSpeedUpgrade(speedUpgrade!, isStarting: true);
        if (capacityUpgrade)
            OnCapacityUpgrade(capacityUpgrade!, isStarting: true);
    }

    /// <summary>Leaves the upgrades listened to before (the bank may have bound others) and listens to the current ones while enabled.</summary>
    private void ListenToUpgrades()
    {
        if (subscribedSpeed is not null)
            StopListening(subscribedSpeed.UpgradeAction, OnSpeedUpgrade);
        if (subscribedCapacity is not null)
            StopListening(subscribedCapacity.UpgradeAction, OnCapacityUpgrade);
        subscribedSpeed = speedUpgrade;
        subscribedCapacity = capacityUpgrade;
        if (subscribedSpeed is not null)
            Listen(subscribedSpeed.UpgradeAction, OnSpeedUpgrade);
        if (subscribedCapacity is not null)
            Listen(subscribedCapacity.UpgradeAction, OnCapacityUpgrade);
    }

    private static StackSystem? StackCounter() =>
        Bootstrap.Systems.Contains(typeof(StackSystem)) ? Bootstrap.GetSystem<StackSystem>() : null;
}
