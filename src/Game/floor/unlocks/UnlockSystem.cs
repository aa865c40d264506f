using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// Pays the next stage of the loaded bank while the player stands on its unlock point: an instalment every
/// <see cref="DepositInterval"/> seconds, growing by 5 % of the price each time, then a camera cutscene that opens the
/// next stage. Paying the last stage hands over to <see cref="BankSystem.AttemptProgressBank"/>.
/// </summary>
/// <remarks>
/// With enough money a price of 1000 is paid in 29 instalments (1, 3, 6, 8, 11, 13, ...), about 3.6 s; leaving the
/// point starts the instalments small again. Nothing is paid during a cutscene, an interaction or a robbery. Main
/// thread only.
/// </remarks>
public class UnlockSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Seconds between two instalments.</summary>
    public const float DepositInterval = 0.125f;

    /// <summary>Share of the price each instalment adds to the next one.</summary>
    public const float ModifierStep = 0.05f;

    /// <summary>Orthographic size of the cutscene camera.</summary>
    public const float CutsceneCameraSize = 8f;

    public AudioClip? unlockSound;

    public AudioClip? depositSound;

    /// <summary>Debug: the stage <see cref="DebugStage"/> moves to.</summary>
    public int debugStage;

    private int depositAmount = 1;
    private bool isInCutscene;
    private float depositModifier;
    private float nextDeposit;
    private float nextZoneEnter;
    private AudioSource? audioSource;

    /// <summary>Raised in the cutscene with the event name of the stage just unlocked.</summary>
    public GameEvent<string> OnZoneUnlocked = new();

    /// <summary>A bank's stage data was loaded (the hints are rebuilt).</summary>
    public static ClassEvent OnUnlockDataLoaded = new();

    /// <summary>The last instalment paid (1 at the start of a visit).</summary>
    public int GetDepositAmount() => depositAmount;

    public bool IsInCutscene() => isInCutscene;

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        ListenUntilDestroyed(BankComponent.OnStageProgress, UpdateStageLabel);
        ListenUntilDestroyed(UnlockComponent.OnUnlockEnter, OnUnlockEnter);
        ListenUntilDestroyed(UnlockComponent.OnUnlockExit, OnUnlockExit);
    }

    /// <summary>After a bank load: shows its open stages (restoring their upgrades and safes) and the unlock label.</summary>
    public void LoadUnlockData()
    {
        game.BankComponent?.ProgressToStage(player.CurrentBankStage);
        UpdateUnlockLabel();
        OnUnlockDataLoaded.Invoke();
    }

    /// <summary>The unlock point shows the current stage's title and what is left to pay; a stage of price 0 hides it.</summary>
    public void UpdateUnlockLabel()
    {
        var bank = game.BankComponent;
        if (bank is null || bank.GetStageData(player.CurrentBankStage) is not { } stage)
            return;
        if (bank.GetUnlockComponent() is { } unlock && unlock)
        {
            unlock.SetCurrencyText(player.CurrentPrestigeMoney, stage.Price, true);
            unlock.SetLocalizedTitleText(stage.LocalizationKey);
            unlock.GameObject.SetActive(stage.Price > 0);
        }
        game.UnlockMoneyLimit = stage.Price;
    }

    public void UpdateStageLabel() => UpdateUnlockLabel();

    /// <summary>Debug: jumps to <see cref="debugStage"/> and saves.</summary>
    public void DebugStage()
    {
        player.CurrentBankStage = debugStage;
        game.BankComponent?.ProgressToStage(debugStage);
        Bootstrap.SaveGame();
    }

    public void OnUpdate()
    {
        if (!game.IsUnlockingZone || isInCutscene || game.IsInteracting || game.IsRobberyInProgress)
            return;
        var now = Time.TimeSinceStart;
        var items = ItemsSystem.i;
        if (now < nextDeposit || items is null || !items.HasItemAmount(ItemType.Salary, 1))
            return;
        var price = game.UnlockMoneyLimit;
        if (player.CurrentPrestigeMoney < price)
            PayInstalment(items, price, now);
        nextDeposit = now + DepositInterval;
        if (player.CurrentPrestigeMoney < price)
            return;
        if (game.BankComponent is { } bank && player.CurrentBankStage < bank.GetMaxStages())
        {
            StartRoutine(ZoneCutscene(bank));
        }
        else
        {
            Bootstrap.GetSystem<BankSystem>().AttemptProgressBank();
            nextZoneEnter = now + 1f;
            ResetInstalments();
            game.IsUnlockingZone = false;
        }
        Bootstrap.SaveGame();
    }

    /// <summary>The instalment formula at a modifier of <paramref name="depositModifier"/> for a price of <paramref name="price"/>, before the money and the rest of the price limit it.</summary>
    public static int InstalmentSize(float depositModifier, int price) => (int)(depositModifier * ModifierStep * price + 1f);

    protected override void Awake()
    {
        ListenUntilDestroyed(LoadingUnlockSystem.OnStagePricesFetched, UpdateStageLabel);
    }

    protected override void OnDestroy()
    {
    }

    private void OnUnlockEnter(UnlockComponent unlock)
    {
        if (Time.TimeSinceStart >= nextZoneEnter)
            game.IsUnlockingZone = true;
    }

    private void OnUnlockExit(UnlockComponent unlock)
    {
        ResetInstalments();
        game.IsUnlockingZone = false;
    }

    private void PayInstalment(ItemsSystem items, int price, float now)
    {
        var paid = player.CurrentPrestigeMoney;
        var instalment = Math.Min(items.GetItemAmount(ItemType.Salary), Math.Min(InstalmentSize(depositModifier, price), price - paid));
        depositAmount = instalment;
        depositModifier += ModifierStep;
        // The paid share grows before the money leaves: taking the money saves the record, which then holds both.
        player.CurrentPrestigeMoney = paid + instalment;
        items.AddItem(ItemType.Salary, -instalment);
        VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.SoftImpact, DepositInterval);
        if (audioSource && depositSound is not null)
        {
            audioSource!.Pitch = paid * 0.6f / price + 0.4f;
            audioSource.PlayOneShot(depositSound);
        }
        game.BankComponent?.GetUnlockComponent()?.SetCurrencyText(player.CurrentPrestigeMoney, price, false);
        game.LastUnlocksDeposit = now + 5f;
    }

    private void ResetInstalments()
    {
        depositAmount = 1;
        depositModifier = 0f;
    }

    private IEnumerator ZoneCutscene(BankComponent bank)
    {
        var stage = player.CurrentBankStage;
        isInCutscene = true;
        game.IsInteracting = true;
        var camera = Bootstrap.GetSystem<CameraSystem>();
        if (bank.GetCameraPoint(stage) is { } point && point)
            camera.ChangeTarget(point, CutsceneCameraSize);
        yield return new WaitForSeconds(0.8f);
        if (audioSource && unlockSound is not null)
        {
            audioSource!.Pitch = 1f;
            audioSource.PlayOneShot(unlockSound);
        }
        bank.CreateParticles(stage);
        bank.ActivateUsableZones(stage + 1);
        var eventName = bank.GetStageData(stage)?.EventName ?? "";
        OnZoneUnlocked.Invoke(eventName);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        if (bank.HasStages())
            SdkSystem.i?.SendUnlockEvent(eventName);
        ResetInstalments();
        player.CurrentBankStage = Math.Min(stage + 1, bank.GetMaxStages());
        player.CurrentPrestigeMoney = 0;
        bank.DispatchProgressEvent();
        bank.CreateParticles(player.CurrentBankStage);
        bank.ActivateLockedZones(player.CurrentBankStage);
        bank.GetUnlockComponent()?.SetCurrencyText(0, game.UnlockMoneyLimit, false);
        yield return new WaitForSeconds(1.6f);
        isInCutscene = false;
        var now = Time.TimeSinceStart;
        nextDeposit = now + 1f;
        game.IsInteracting = false;
        game.LastUnlocksDeposit = now + 15f;
        camera.ResetTarget(0f);
        Bootstrap.SaveGame();
    }
}
