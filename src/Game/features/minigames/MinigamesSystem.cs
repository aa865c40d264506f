using System.Globalization;
using Brannoc;
using Kestle;

/// <summary>
/// The minigame launcher. Floor and feature events ask for their minigame; when the gates allow (no boost, tutorial
/// stage 4 or later, no minigame running, minigames enabled, both cooldowns over) the curtain falls, the state changes
/// to the minigame's (200 to 205) and the minigame plays behind its own camera; its <see cref="BaseMinigame.Finish"/>
/// brings up the reward screen, whose claim closes the curtain, restarts the cooldowns and returns to
/// <see cref="EGamestate.Gameplay"/>.
/// </summary>
/// <remarks>
/// A set-up or close asked for while the full-screen fader runs waits for the fader to complete and then runs once.
/// Nothing is saved. Main thread only.
/// </remarks>
public sealed partial class MinigamesSystem : GameSystemWithScreen<MinigamesScreenUI>, IIniting, IUpdating
{
    public const string EnabledKey = "MINIGAMES_ENABLED";
    public const string CooldownKey = "MINIGAMES_COOLDOWN";
    public const string NothanksInterstitialKey = "MINIGAMES_NOTHANKS_INTERSTITIAL";

    /// <summary>The follow camera's size while the curtain falls, and on the floor.</summary>
    public const float LaunchZoom = 3f;
    public const float FloorZoom = 11f;

    public List<MinigameData> minigamesArray = [];

    /// <summary>Seconds after any claim (and after the scene starts) before any minigame may run.</summary>
    public float defaultCooldown = 120f;

    /// <summary>The floor's camera, switched off while a minigame runs.</summary>
    public GameObject? mainCamera;

    /// <summary>The minigame of <see cref="DebugLaunchMinigame"/>.</summary>
    public EGamestate debugMinigame = EGamestate.LoansMinigame;

    private readonly Dictionary<EGamestate, float> timersInStates = [];
    private readonly Dictionary<EGamestate, GameObject?> transformsInStates = [];
    private readonly Dictionary<EGamestate, MinigameData> datasInStates = [];
    private readonly Dictionary<EGamestate, MinigameComponent> minigamesInStates = [];
    private float nextMinigame;
    private MinigamesRoot? minigamesRoot;
    private MinigameComponent? currentMinigame;
    private CameraSystem? cameraSystem;
    private RemoteConfigSubscription? remote;
    private Action? setup;
    private Action? remove;
    private bool setupDeferred;
    private bool closeDeferred;

    /// <summary>Hints shrink away (true) while a minigame runs and come back (false) after it; the hints system hears it.</summary>
    public static ClassEvent<bool> OnHideHints = new();

    /// <summary>A minigame passed the gates and its curtain falls.</summary>
    public static ClassEvent<EGamestate> OnMinigameLaunched = new();

    public MinigameComponent? CurrentMinigame => currentMinigame;

    public float NextMinigame => nextMinigame;

    public float GetTimer(EGamestate state) => timersInStates.GetValueOrDefault(state);

    public MinigameData? GetData(EGamestate state) => datasInStates.GetValueOrDefault(state);

    public bool HasMinigame(EGamestate state) => minigamesInStates.ContainsKey(state);

    public void OnInit()
    {
        setup = SetupMinigame;
        remove = RemoveMinigame;
#pragma warning disable RS0030 // scene-wide find, once at initialization
        minigamesRoot = FindFirstObjectByType<MinigamesRoot>();
#pragma warning restore RS0030
        if (minigamesRoot)
        {
            var root = minigamesRoot!.Transform;
            for (var i = 0; i < root.ChildCount; i++)
            {
                if (root.GetChild(i).GameObject.GetComponent<MinigameComponent>() is not { } minigame)
                    continue;
                timersInStates[minigame.GetState()] = 0f;
                minigamesInStates[minigame.GetState()] = minigame;
            }
        }
        foreach (var data in minigamesArray)
        {
            datasInStates[data.Name] = data;
            transformsInStates[data.Name] = data.SystemTransform;
        }
        cameraSystem = Bootstrap.Systems.Contains(typeof(CameraSystem)) ? Bootstrap.GetSystem<CameraSystem>() : null;
        remote?.Dispose();
        remote = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), FetchMinigamesData);
        SubscribeReward();
        ListenUntilDestroyed(FadingScreenUI.OnFadeComplete, RunDeferredSteps);
        nextMinigame = Time.TimeSinceStart + defaultCooldown;
        ListenUntilDestroyed(LoansSystem.OnLoanAccepted, LaunchLoansMinigame);
        ListenUntilDestroyed(LoansSystem.OnLoanRejected, LaunchLoansMinigame);
        ListenUntilDestroyed(DropzoneSystem.OnPlayerDeposit, LaunchSafesMinigame);
        ListenUntilDestroyed(RobberySystem.OnRobberyRepelled, LaunchRobberyMinigame);
        ListenUntilDestroyed(StockpileComponent.OnDonatedItems, LaunchPrintingMinigame);
        ListenUntilDestroyed(GrabComponent.OnPlayerStackFilled, LaunchCountingMinigame);
        ListenUntilDestroyed(CollectionSystem.OnCollectorsCalled, LaunchCollectionMinigame);
    }

    public void OnUpdate()
    {
        UpdateRewardScreen();
        if (!Debug.IsDebugBuild)
            return;
        if (Input.GetKeyDown(Key.F3))
            SelectNextDebugMinigame();
        if (Input.GetKeyDown(Key.F2))
            DebugLaunchMinigame();
    }

    /// <summary>A developer control (F3 in a development build): the debug minigame becomes the next one that has a root.</summary>
    public void SelectNextDebugMinigame()
    {
        for (var step = 1; step <= 6; step++)
        {
            var next = EGamestate.LoansMinigame + ((int)debugMinigame - (int)EGamestate.LoansMinigame + step) % 6;
            if (!minigamesInStates.ContainsKey(next))
                continue;
            debugMinigame = next;
            Debug.Log("Debug minigame: " + next);
            return;
        }
    }

    public void LaunchLoansMinigame() => LaunchMinigame(EGamestate.LoansMinigame, false);

    public void LaunchSafesMinigame() => LaunchMinigame(EGamestate.SafesMinigame, false);

    /// <summary>Handler of a repelled robbery.</summary>
    public void LaunchRobberyMinigame() => LaunchMinigame(EGamestate.RobberyMinigame, false);

    public void LaunchPrintingMinigame() => LaunchMinigame(EGamestate.PrintingMinigame, false);

    public void LaunchCountingMinigame() => LaunchMinigame(EGamestate.CountingMinigame, false);

    public void LaunchCollectionMinigame() => LaunchMinigame(EGamestate.CollectionMinigame, false);

    /// <summary>A developer control (F2 in a development build): the debug minigame past every gate.</summary>
    public void DebugLaunchMinigame() => LaunchMinigame(debugMinigame, true);

    /// <summary>The first gate that keeps <paramref name="state"/> from starting now.</summary>
    public MinigameGate CheckGates(EGamestate state) =>
        MinigameGates.Check(game, player, timersInStates.GetValueOrDefault(state), nextMinigame, Time.TimeSinceStart);

    /// <summary>Starts the minigame of <paramref name="state"/> when the gates allow (or when forced) and it has a root.</summary>
    public void LaunchMinigame(EGamestate state, bool isForced)
    {
        if (!isForced && CheckGates(state) != MinigameGate.Open)
            return;
        if (!minigamesInStates.TryGetValue(state, out var minigame))
            return;
        isMultiplied = false;
        isDeclined = false;
        game.IsInteracting = true;
        game.IsPlayingMinigame = true;
        currentMinigame = minigame;
        OnHideHints.Invoke(true);
        SdkSystem.i?.SendMinigameEvent(minigame.GetEventName(), 0, isMultiplied);
        OnMinigameLaunched.Invoke(state);
        // A curtain without an image completes its fade at once: the step behind it listens first.
        screen.ResetRewardScreen();
        screen.OnFadeInComplete -= setup!;
        screen.OnFadeInComplete += setup!;
        screen.FadeIn();
        cameraSystem?.ZoomIn(LaunchZoom);
    }

    /// <summary>Behind the opaque curtain: the minigame's state, its camera and a new play.</summary>
    public void SetupMinigame()
    {
        screen.OnFadeInComplete -= setup!;
        if (game.IsFading)
        {
            setupDeferred = true;
            return;
        }
        RunSetup();
    }

    /// <summary>The claim: the curtain falls, then the floor comes back; both cooldowns restart now.</summary>
    public void CloseMinigame()
    {
        if (game.IsFading)
        {
            closeDeferred = true;
            return;
        }
        RunClose();
    }

    /// <summary>Behind the opaque curtain: the floor, its camera and state come back.</summary>
    public void RemoveMinigame()
    {
        screen.OnFadeInComplete -= remove!;
        screen.FadeOut();
        if (mainCamera)
            mainCamera!.SetActive(true);
        game.IsInteracting = false;
        game.IsPlayingMinigame = false;
        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        UIManager.FindUIScreen<InterstitialBreakScreen>()?.ResumeAfterAd();
        OnHideHints.Invoke(false);
        foreach (var stack in StackComponent.Hashset)
            stack.UpdateCarryAnimation();
        if (currentMinigame is { } minigame && minigame)
        {
            SdkSystem.i?.SendMinigameEvent(minigame.GetEventName(), 1, isMultiplied);
            minigame.GameObject.SetActive(false);
        }
        currentMinigame = null;
        cameraSystem?.ZoomIn(FloorZoom);
    }

    /// <summary>Remote values: the switch, the global cooldown, the no-thanks ad break, then each minigame's cooldown; a bad value stops the reading there.</summary>
    public void FetchMinigamesData(IReadOnlyDictionary<string, string> values)
    {
        var enabled = game.IsMinigamesEnabled;
        if (!TryReadBool(values, EnabledKey, ref enabled))
            return;
        game.IsMinigamesEnabled = enabled;
        if (!RemoteValues.TryReadFloat(values, CooldownKey, ref defaultCooldown))
            return;
        var interstitial = game.IsShowingMinigameInterstitial;
        if (!TryReadBool(values, NothanksInterstitialKey, ref interstitial))
            return;
        game.IsShowingMinigameInterstitial = interstitial;
        Debug.Log("Minigames are enabled and running: " + Text(game.IsMinigamesEnabled));
        Debug.Log("Interstitial in minigame 'no thanks' screen: " + Text(game.IsShowingMinigameInterstitial));
        var now = Time.TimeSinceStart;
        foreach (var data in minigamesArray)
        {
            if (string.IsNullOrEmpty(data.FirebaseName) || !values.ContainsKey(data.FirebaseName))
                continue;
            if (!RemoteValues.TryReadFloat(values, data.FirebaseName, ref data.Cooldown))
                return;
            timersInStates[data.Name] = now + GameRandom.Range(0.5f * data.Cooldown, data.Cooldown);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Fetched {0} minigame with {1}s cooldown", data.Name, data.Cooldown));
        }
    }

    protected override void OnDestroy()
    {
        remote?.Dispose();
        remote = null;
    }

    private void RunSetup()
    {
        if (currentMinigame is not { } minigame || !minigame)
            return;
        var state = minigame.GetState();
        screen.FadeOut();
        // The state change closes every screen: an ad break left open opens again on the floor, where it still pays.
        UIManager.FindUIScreen<InterstitialBreakScreen>()?.HoldForAd();
        Bootstrap.ChangeGameState(state);
        if (mainCamera)
            mainCamera!.SetActive(false);
        if (transformsInStates.GetValueOrDefault(state) is { } system && system && system.GetComponent<BaseMinigame>() is { } play)
            play.Prepare();
        minigame.GameObject.SetActive(true);
    }

    private void RunClose()
    {
        var now = Time.TimeSinceStart;
        nextMinigame = now + defaultCooldown;
        if (currentMinigame)
        {
            var state = currentMinigame!.GetState();
            timersInStates[state] = now + (datasInStates.TryGetValue(state, out var data) ? data.Cooldown : 0f);
        }
        screen.OnFadeInComplete -= remove!;
        screen.OnFadeInComplete += remove!;
        screen.FadeIn();
    }

    /// <summary>The fader completed: a set-up or close skipped while it ran goes ahead now, once.</summary>
    private void RunDeferredSteps()
    {
        if (setupDeferred)
        {
            setupDeferred = false;
            RunSetup();
        }
        if (closeDeferred)
        {
            closeDeferred = false;
            RunClose();
        }
    }

    private static bool TryReadBool(IReadOnlyDictionary<string, string> values, string key, ref bool value)
    {
        if (!values.TryGetValue(key, out var text))
            return true;
        if (!bool.TryParse(text.Trim(), out var parsed))
        {
            Debug.LogError($"The remote value '{key}' is not a truth value: '{text}'.");
            return false;
        }
        value = parsed;
        return true;
    }

    private static string Text(bool value) => value ? "True" : "False";
}
