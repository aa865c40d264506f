using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// The tutorial: an ordered list of steps, the saved <see cref="PlayerData.TutorialStage"/> the index of the current
/// one. Each completion advances the stage by one and saves; unlocking a stage of the first banks can jump to the step
/// that fits (<see cref="skippingArray"/>). It also keeps the registry of named places: every <see cref="GameHint"/>
/// that becomes active after this system initialized is stored in <see cref="GameData.GameObjects"/> under its title,
/// a later marker of a name replacing an earlier one.
/// </summary>
/// <remarks>
/// A step's completion is attached when it begins and detached when it completes or is left by a jump, so a step
/// begun again (a redirect back to it) advances the tutorial by one. Main thread only.
/// </remarks>
public partial class TutorialSystem : GameSystem, IIniting
{
    /// <summary>Seconds between the initialization and the first step.</summary>
    public const float StartDelay = 0.1f;

    /// <summary>The stage whose completion is reported through <see cref="OnSafePointingDone"/>.</summary>
    public const int SafePointingStage = 1;

    /// <summary>The step list, in the designer's order.</summary>
    public List<TutorialStepEntry> stepEntries = [];

    /// <summary>The jump table: unlock name to the step to jump to.</summary>
    public List<SkipStepData> skippingArray = [];

    /// <summary>Stages at which zone unlocks never jump (the unlock steps themselves).</summary>
    public List<int> noSkipStages = [4, 9];

    public TutorialArrow? tutorialArrow;

    /// <summary>Raised once per completion of the step at <see cref="SafePointingStage"/>, before the stage moves on.</summary>
    public GameEvent OnSafePointingDone = new();

    /// <summary>Raised after every step completion with the new stage (before the save).</summary>
    public static ClassEvent<int> OnStepCompleted = new();

    private readonly Dictionary<string, TutorialStep> skippingDictionary = new(StringComparer.Ordinal);
    private TutorialStep[] steps = [];
    private TutorialStep? attachedStep;
    private Action? completeStep;
    private int currentStep;

    public IReadOnlyList<TutorialStep> Steps => steps;

    /// <summary>The stage of the step begun last.</summary>
    public int CurrentStep => currentStep;

    /// <summary>The step the saved stage names, or null once past the list.</summary>
    public TutorialStep? CurrentStepObject =>
        !player.TutorialCompleted && player.TutorialStage >= 0 && player.TutorialStage < steps.Length ? steps[player.TutorialStage] : null;

    public TutorialArrow? Arrow => tutorialArrow;

    public void OnInit()
    {
        ListenUntilDestroyed(GameHint.OnHintCreated, RegisterHint);
        if (Bootstrap.Systems.Contains(typeof(UnlockSystem)))
            ListenUntilDestroyed(Bootstrap.GetSystem<UnlockSystem>().OnZoneUnlocked, SkipStep);
        ListenUntilDestroyed(OnSafePointingDone, ForwardSafePointing);
        if (tutorialArrow is null)
        {
            Debug.LogWarning("The scene has no tutorial arrow: the tutorial does not start.");
            return;
        }
        tutorialArrow.GameObject.SetActive(false);
        player.TutorialVersion = typeof(TutorialSystem).Assembly.GetName().Version?.ToString(3) ?? "";
        steps = new TutorialStep[stepEntries.Count];
        for (var i = 0; i < steps.Length; i++)
            steps[i] = TutorialStepCatalog.Create(stepEntries[i]);
        skippingDictionary.Clear();
        foreach (var row in skippingArray)
            skippingDictionary.Add(row.UnlockName, TutorialStepCatalog.Create(row.SkipStep));
        StartRoutine(BeginAfterDelay());
    }

    private IEnumerator BeginAfterDelay()
    {
        yield return new WaitForSeconds(StartDelay);
        BeginStep();
    }

    /// <summary>Begins the step at the saved stage, unless the tutorial is completed or the stage is past the list.</summary>
    public void BeginStep()
    {
        if (player.TutorialCompleted || player.TutorialStage < 0 || player.TutorialStage >= steps.Length)
            return;
        var step = steps[player.TutorialStage];
        Attach(step);
        step.Begin(this, game, player);
        currentStep = player.TutorialStage;
    }

    /// <summary>The current step completed: report the safe pointing, move the stage on, begin the next step and save.</summary>
    public void CompleteStep()
    {
        Detach();
        if (player.TutorialStage == SafePointingStage)
            OnSafePointingDone.Invoke();
        var stage = ++player.TutorialStage;
        HideArrow();
        if (player.TutorialStage < steps.Length || player.TutorialCompleted)
        {
            BeginStep();
        }
        else
        {
            player.TutorialCompleted = true;
            Debug.Log("End of tutorial");
        }
        OnStepCompleted.Invoke(stage);
        Bootstrap.SaveGame();
    }

    /// <summary>A zone was unlocked: in the first banks, away from the unlock steps, jump to the step of its row.</summary>
    public void SkipStep(string unlockName)
    {
        if (player.CurrentBank > 1 || noSkipStages.Contains(player.TutorialStage))
            return;
        if (CurrentStepObject is not { } current || !skippingDictionary.TryGetValue(unlockName, out var target))
            return;
        current.Unsubscribe();
        Detach();
        SetDesiredStep(target);
        // A jump past the step that brings the missions up leaves them to show here.
        if (Bootstrap.Systems.Contains(typeof(MissionSystem)))
            Bootstrap.GetSystem<MissionSystem>().CheckMissionOnStart();
    }

    /// <summary>Sets the stage to the first step of <paramref name="step"/>'s class and begins it; nothing is saved.</summary>
    /// <exception cref="InvalidOperationException">No step of that class is in the list.</exception>
    public void SetDesiredStep(TutorialStep step)
    {
        var index = Array.FindIndex(steps, s => s.GetType() == step.GetType());
        if (index < 0)
            throw new InvalidOperationException($"The tutorial's step list has no {step.GetType().Name}.");
        player.TutorialStage = index;
        BeginStep();
    }

    /// <summary>Stores <paramref name="hint"/> under <paramref name="hintName"/>, replacing an earlier one.</summary>
    public void RegisterHint(string hintName, GameObject hint) => game.GameObjects[hintName] = hint;

    private void Attach(TutorialStep step)
    {
        Detach();
        step.CompleteEvent += completeStep ??= CompleteStep;
        attachedStep = step;
    }

    private void Detach()
    {
        if (attachedStep is null)
            return;
        attachedStep.CompleteEvent -= completeStep!;
        attachedStep = null;
    }

    private static void ForwardSafePointing() => SdkSystem.i?.OnSafePointingDone();
}
