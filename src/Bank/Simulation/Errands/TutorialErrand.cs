using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Follows the tutorial as a new player does: where a step points at an upgrade (a safe's, the player's, the first
/// worker, security) the bot walks there and buys it once the money covers it; where it points at the collection
/// zone it claims as soon as the zone can be claimed; and it builds the Loans Department once it can pay for it.
/// The other steps point at what the bot's other errands do anyway (serving clients, depositing, loans, stages).
/// </summary>
public sealed class TutorialErrand : IBotErrand
{
    public const string LoansDepartment = "Loans Department";

    private const float ZoneReach = 0.5f;
    private const float SettleSeconds = 0.6f;

    private readonly UpgradeChooser chooser = new();
    private readonly UpgradeVisit visit;
    private readonly ScreenTap tap = new();
    private readonly TutorialView tutorial = new();
    // The enabled upgrades that build the Loans Department, in scene order, as of the catalog's last change.
    private readonly List<UpgradeComponent> loansDepartments = [];
    private int loansScanned = -1;
    private string? visitGoalOf;
    private string visitGoal = "";
    private int levelAtBegin;
    private bool claiming;
    private float arrivedAt = -1f;
    private TutorialStep? kindOf;
    private StepKind kind;

    public TutorialErrand() => visit = new UpgradeVisit(chooser);

    /// <summary>Above the loans and progression: what the arrow asks for comes first; below the claim of full safes.</summary>
    public int Priority => 260;

    public string Goal => claiming ? "claiming for the tutorial" : VisitGoal();

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = default;
        reach = ZoneReach;
        claiming = false;
        if (!floor.Progress.IsLoaded || floor.Progress.IsInteracting)
            return Idle();
        var money = floor.Progress.Money;
        if (visit.Upgrade is { } chosen && (chosen.level != levelAtBegin || !floor.Upgrades.IsBuyable(chosen, money)))
            visit.End();
        if (visit.Upgrade is null && Wanted(floor, money) is { } wanted && floor.Upgrades.TryPlaceOf(wanted, out var place))
        {
            levelAtBegin = wanted.level;
            visit.Begin(wanted, place, floor.Upgrades.Title(wanted));
        }
        if (visit.Upgrade is not null)
        {
            tap.Lift();
            visit.Target(floor, out target, out reach);
            return true;
        }
        visit.Pause();
        if (KindOf(tutorial.Step) == StepKind.CollectionZone && floor.Collection.TryClaimableZone(out target) && HasSomethingToClaim(floor))
        {
            claiming = true;
            return true;
        }
        arrivedAt = -1f;
        tap.Lift();
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        if (!claiming)
        {
            visit.Arrived(floor);
            return;
        }
        var now = floor.Now;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt >= SettleSeconds || tap.IsDown)
        {
            if (floor.Collection.ClaimButton is { } claim)
                tap.Step(claim);
        }
    }

    /// <summary>The visit's goal for the tutorial, put together again only when the visit's own goal changes.</summary>
    private string VisitGoal()
    {
        if (!ReferenceEquals(visit.Goal, visitGoalOf))
        {
            visitGoalOf = visit.Goal;
            visitGoal = visit.Goal + " for the tutorial";
        }
        return visitGoal;
    }

    /// <summary>The upgrade the tutorial asks for now and the money covers, or null.</summary>
    private UpgradeComponent? Wanted(BotFloor floor, int money)
    {
        if (StepUpgrade(floor) is { } step && floor.Upgrades.IsBuyable(step, money))
            return step;
        var upgrades = floor.Upgrades.Enabled();
        if (loansScanned != floor.Upgrades.EnabledChanges)
        {
            loansDepartments.Clear();
            for (var i = 0; i < upgrades.Count; i++)
            {
                if (upgrades[i].title == LoansDepartment)
                    loansDepartments.Add(upgrades[i]);
            }
            loansScanned = floor.Upgrades.EnabledChanges;
        }
        for (var i = 0; i < loansDepartments.Count; i++)
        {
            if (floor.Upgrades.IsBuyable(loansDepartments[i], money))
                return loansDepartments[i];
        }
        return null;
    }

    private UpgradeComponent? StepUpgrade(BotFloor floor) => KindOf(tutorial.Step) switch
    {
        // Filling the first safe ends with it full or upgraded: money in hand (an ad break's reward, say) buys the upgrade.
        StepKind.FirstSafe => tutorial.Registered("Cash I"),
        StepKind.PlayerCapacity => floor.Progress.BankComponent?.GetPlayerCapacity(),
        StepKind.FirstWorker => tutorial.Registered("Worker 1"),
        StepKind.Security => tutorial.Registered("Security"),
        _ => null,
    };

    /// <summary>What <paramref name="step"/> points at; the step's type is tested once per step, not every frame.</summary>
    private StepKind KindOf(TutorialStep? step)
    {
        if (ReferenceEquals(step, kindOf))
            return kind;
        kindOf = step;
        kind = step switch
        {
            FillingSafeTutorialStep or SafeUpgradesPointingTutorialStep => StepKind.FirstSafe,
            PlayerUpgradesPointingTutorialStep => StepKind.PlayerCapacity,
            WorkerPointingTutorialStep => StepKind.FirstWorker,
            SecurityUpgradePointingTutorialStep => StepKind.Security,
            CollectionZonePointingTutorialStep => StepKind.CollectionZone,
            _ => StepKind.Other,
        };
        return kind;
    }

    private enum StepKind
    {
        Other,
        FirstSafe,
        PlayerCapacity,
        FirstWorker,
        Security,
        CollectionZone,
    }

    private static bool HasSomethingToClaim(BotFloor floor)
    {
        floor.Safes.Totals(out var held, out _, out _);
        return held > 0 && (floor.Player.CarriedCount == 0 || !floor.Safes.CanTakeAnyOf(floor.Player.CarriedKinds));
    }

    private bool Idle()
    {
        visit.Pause();
        tap.Lift();
        arrivedAt = -1f;
        return false;
    }
}
