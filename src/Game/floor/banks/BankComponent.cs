using Brannoc;
using Kestle;

/// <summary>
/// A bank's scene root: its stages and the scene parts they open, its unlock point, and the objects of its player
/// upgrades. Stage changes raise <see cref="OnStageProgress"/>, <see cref="OnUpgradesProgress"/> and
/// <see cref="OnStoragesProgress"/>, through which the loaders restore what the newly active parts hold.
/// </summary>
public class BankComponent : Behaviour
{
    /// <summary>Played when prestige arrives at this bank; may be empty.</summary>
    public ParticleSystem? particleEffect;

    public UnlockComponent? unlockComponent;

    public List<BankStageData> bankStages = [];

    /// <summary>Parent of the zone-lock objects; every stage change hides them all first.</summary>
    public Transform? zonelocksRoot;

    public PlayerSpeedComponent? playerSpeed;

    public PlayerCapacityComponent? playerCapacity;

    public static ClassEvent OnStageProgress = new();

    public static ClassEvent OnUpgradesProgress = new();

    public static ClassEvent OnStoragesProgress = new();

    /// <summary>The last stage's index: the number of stages - 1.</summary>
    public int GetMaxStages() => bankStages.Count - 1;

    public bool HasStages() => bankStages.Count > 0;

    /// <summary>The stage at <paramref name="index"/> clamped into the list; null for a bank without stages.</summary>
    public BankStageData? GetStageData(int index) => HasStages() ? bankStages[Math.Clamp(index, 0, bankStages.Count - 1)] : null;

    public IReadOnlyList<BankStageData> GetAllStagesData() => bankStages;

    /// <summary>The cutscene point of stage <paramref name="stage"/> (clamped into the list).</summary>
    public Transform? GetCameraPoint(int stage) => GetStageData(stage)?.CameraTransform;

    public UpgradeComponent? GetPlayerSpeed() => playerSpeed ? playerSpeed!.GetComponent<UpgradeComponent>() : null;

    public UpgradeComponent? GetPlayerCapacity() => playerCapacity ? playerCapacity!.GetComponent<UpgradeComponent>() : null;

    public UnlockComponent? GetUnlockComponent() => unlockComponent;

    public ParticleSystem? GetParticleSystem() => particleEffect;

    /// <summary>Opens the parts of stages 0 to <paramref name="stage"/>, shows the stage's lock, and raises the stage events.</summary>
    public void ProgressToStage(int stage)
    {
        ActivateUsableZones(stage);
        ActivateLockedZones(stage);
        DispatchProgressEvent();
    }

    /// <summary>Shows the current part of every stage from 0 to <paramref name="stage"/> (none for a negative one), then hides every zone lock.</summary>
    public void ActivateUsableZones(int stage)
    {
        if (!HasStages())
            return;
        var last = Math.Min(stage, bankStages.Count - 1);
        for (var index = 0; index <= last; index++)
        {
            if (bankStages[index].CurPart is { } part && part)
                part.SetActive(true);
        }
        HideZoneLocks();
    }

    /// <summary>Hides every zone lock, then shows the next part of stage <paramref name="stage"/> (clamped into the list) if it has one.</summary>
    public void ActivateLockedZones(int stage)
    {
        if (!HasStages())
            return;
        HideZoneLocks();
        if (GetStageData(stage)?.NextPart is { } part && part)
            part.SetActive(true);
    }

    /// <summary>Raises the stage, upgrade and storage progress events, in that order.</summary>
    public void DispatchProgressEvent()
    {
        OnStageProgress.Invoke();
        OnUpgradesProgress.Invoke();
        OnStoragesProgress.Invoke();
    }

    /// <summary>Plays the particles of stage <paramref name="stage"/> (clamped into the list), if it has some.</summary>
    public void CreateParticles(int stage)
    {
        if (GetStageData(stage)?.SpawnParticles is { } particles && particles)
            particles.Play();
    }

    private void HideZoneLocks()
    {
        if (zonelocksRoot is null)
            return;
        for (var index = 0; index < zonelocksRoot.ChildCount; index++)
            zonelocksRoot.GetChild(index).GameObject.SetActive(false);
    }
}
