/// <summary>Builds tutorial steps from their class names (the scene's step list and jump table name them).</summary>
public static class TutorialStepCatalog
{
    private static readonly Dictionary<string, Func<TutorialStep>> makers = new(StringComparer.Ordinal)
    {
        [nameof(ApplicantPointingTutorialStep)] = () => new ApplicantPointingTutorialStep(),
        [nameof(CollectionZonePointingTutorialStep)] = () => new CollectionZonePointingTutorialStep(),
        [nameof(CrowdPointingTutorialStep)] = () => new CrowdPointingTutorialStep(),
        [nameof(FillingSafeTutorialStep)] = () => new FillingSafeTutorialStep(),
        [nameof(LoansDepartmentPointingTutorialStep)] = () => new LoansDepartmentPointingTutorialStep(),
        [nameof(LoansDeskPointingTutorialStep)] = () => new LoansDeskPointingTutorialStep(),
        [nameof(LoansPilePointingTutorialStep)] = () => new LoansPilePointingTutorialStep(),
        [nameof(MoneyReachedTutorialStep)] = () => new MoneyReachedTutorialStep(),
        [nameof(PlayerUpgradesPointingTutorialStep)] = () => new PlayerUpgradesPointingTutorialStep(),
        [nameof(PrestigeMoneyReachedTutorialStep)] = () => new PrestigeMoneyReachedTutorialStep(),
        [nameof(PrestigePointingTutorialStep)] = () => new PrestigePointingTutorialStep(),
        [nameof(ReturnLoanTutorialStep)] = () => new ReturnLoanTutorialStep(),
        [nameof(SafePointingTutorialStep)] = () => new SafePointingTutorialStep(),
        [nameof(SafeUpgradesPointingTutorialStep)] = () => new SafeUpgradesPointingTutorialStep(),
        [nameof(SecurityUpgradePointingTutorialStep)] = () => new SecurityUpgradePointingTutorialStep(),
        [nameof(UnlockPointingTutorialStep)] = () => new UnlockPointingTutorialStep(),
        [nameof(WorkerPointingTutorialStep)] = () => new WorkerPointingTutorialStep(),
    };

    public static IReadOnlyCollection<string> Names => makers.Keys;

    /// <summary>A new step of the named class.</summary>
    /// <exception cref="InvalidOperationException">No step class has that name (a designer error).</exception>
    public static TutorialStep Create(string className) =>
        makers.TryGetValue(className, out var make)
            ? make()
            : throw new InvalidOperationException($"No tutorial step class named '{className}'.");

    /// <summary>The step of an entry, with its redirect target when it has one.</summary>
    public static TutorialStep Create(TutorialStepEntry entry)
    {
        var step = Create(entry.type);
        if (step is IRedirectingStep redirecting)
            redirecting.SetTarget(Create(entry.target));
        return step;
    }
}

/// <summary>A step that may send the tutorial to another step of the list.</summary>
public interface IRedirectingStep
{
    void SetTarget(TutorialStep target);
}
