using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// Skins: the entries of the skins list (widgets under <see cref="skinsRoot"/>) bound to their saved records, the
/// tap that equips an owned skin or plays a video towards a locked one, and the model the player wears.
/// </summary>
/// <remarks>
/// Skin 0 is always owned. The worn model is rebuilt from <see cref="PlayerData.CurrentSkin"/> one frame after
/// initialization; a saved skin without an active entry falls back to skin 0. Main thread only.
/// </remarks>
public class SkinSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Seconds between two checks of video readiness.</summary>
    public const float AdvertCheckInterval = 1f;

    /// <summary>The highest skin id.</summary>
    public int skinSlots = 10;

    public Transform? skinsRoot;
    public AudioClip? equipSound;

    /// <summary>Rewarded-video placement of skins.</summary>
    public string advertName = "";

    private readonly Dictionary<int, SkinItemUI> skinsInIds = [];
    private float nextUpdate;
    private SkinItemUI? currentSkinUI;
    private AudioSource? audioSource;

    /// <summary>The player now wears the skin of this id.</summary>
    public static ClassEvent<int> OnSkinChanged = new();

    /// <summary>A video towards a skin was watched: the skin's id.</summary>
    public static ClassEvent<int> OnSkinVideoWatched = new();

    public IReadOnlyDictionary<int, SkinItemUI> GetEntries() => skinsInIds;

    public SkinItemUI? GetEntry(int skinId) => skinsInIds.GetValueOrDefault(skinId);

    public void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        while (player.SkinsList.Count <= skinSlots)
            player.SkinsList.Add(new SkinData());
        if (skinsRoot)
        {
            // The list may be closed at the start: entries count when their own object is switched on.
            foreach (var entry in skinsRoot!.GameObject.GetComponentsInChildren<SkinItemUI>(includeInactive: true))
            {
                if (!entry.GameObject.ActiveSelf)
                    continue;
                if (entry.id < 0 || entry.id >= player.SkinsList.Count)
                    throw new InvalidOperationException($"Skin entry '{entry.Name}' has id {entry.id}, outside 0 to {skinSlots}.");
                skinsInIds.Add(entry.id, entry);
                entry.Bind(player.SkinsList[entry.id]);
                entry.UpdateStatus();
                entry.UpdateCounter();
                if (entry.id == 0)
                    player.SkinsList[0].IsUnlocked = true;
            }
        }
        StartRoutine(EquipSavedSkin());
        ListenUntilDestroyed(services.VideoSucceeded, RewardSuceess);
        ListenUntilDestroyed(SkinItemUI.OnButtonPressed, OnButtonPressed);
    }

    public void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        if (now < nextUpdate)
            return;
        nextUpdate = now + AdvertCheckInterval;
        EnableAdverts(RewardedVideo.IsAnyReady());
    }

    /// <summary>Locked, non-premium entries show the advert look while a video is ready, the no-advert look while not.</summary>
    public void EnableAdverts(bool ready)
    {
        foreach (var entry in skinsInIds.Values)
        {
            if (!entry.SkinData.IsUnlocked && !entry.isPremium && entry.Status != ESkinStatus.Equipped)
                entry.SetStatus(ready ? ESkinStatus.AdsRequired : ESkinStatus.AdsNotLoaded);
        }
    }

    /// <summary>Redraws the entry of <paramref name="skinID"/> after the shop changed its record; the worn one is left as it is.</summary>
    public void UpdateSkinPanel(int skinID)
    {
        if (!skinsInIds.TryGetValue(skinID, out var entry) || entry.Status == ESkinStatus.Equipped)
            return;
        entry.UpdateStatus();
        entry.UpdateCounter();
    }

    /// <summary>Puts the entry's model on the player and marks the entry worn; does not save.</summary>
    public void ChangeSkin(SkinItemUI entry)
    {
        if (skinsInIds.TryGetValue(player.CurrentSkin, out var worn) && worn != entry)
            worn.UpdateStatus();
        player.CurrentSkin = entry.id;
        entry.SetStatus(ESkinStatus.Equipped);
        if (game.PlayerTransform is not { } node || !node)
            return;
        if (node.GameObject.GetComponentInChildren<SkinComponent>(includeInactive: true) is { } old)
        {
            old.GameObject.SetActive(false);
            Destroy(old.GameObject);
        }
        if (entry.skinObject)
        {
            var model = Instantiate(entry.skinObject!, node);
            model.SetActive(true);
            model.Transform.SetAsFirstSibling();
        }
        foreach (var user in node.GameObject.GetComponentsInChildren<ISkinUser>(includeInactive: true))
            user.OnSkinUpdated();
        OnSkinChanged.Invoke(entry.id);
    }

    private IEnumerator EquipSavedSkin()
    {
        yield return new WaitForEndOfFrame();
        if (!skinsInIds.TryGetValue(player.CurrentSkin, out var entry))
        {
            // A saved skin without an active entry (an entry removed, a record from elsewhere): wear skin 0.
            Debug.LogWarning($"No skin entry for the saved skin {player.CurrentSkin}: wearing skin 0.");
            player.CurrentSkin = 0;
            if (!skinsInIds.TryGetValue(0, out entry))
                yield break;
        }
        ChangeSkin(entry);
    }

    private void OnButtonPressed(SkinItemUI entry)
    {
        switch (entry.Status)
        {
            case ESkinStatus.AdsRequired:
                currentSkinUI = entry;
                RewardedVideo.Request(game, advertName);
                break;
            case ESkinStatus.Owned:
                ChangeSkin(entry);
                PlayEquipFeedback();
                break;
        }
        Bootstrap.SaveGame();
    }

    private void RewardSuceess()
    {
        if (!RewardedVideo.IsFor(game, advertName) || currentSkinUI is not { } entry)
            return;
        PlayEquipFeedback();
        var data = entry.SkinData;
        data.AdsWatched++;
        if (data.AdsWatched >= entry.requiredAds)
            data.IsUnlocked = true;
        SdkSystem.i?.SendSkinEvent(entry.SkinName, data.AdsWatched, data.IsUnlocked);
        entry.UpdateStatus();
        entry.UpdateCounter();
        currentSkinUI = null;
        OnSkinVideoWatched.Invoke(entry.id);
        Bootstrap.SaveGame();
    }

    private void PlayEquipFeedback()
    {
        if (audioSource && equipSound)
            audioSource!.PlayOneShot(equipSound!);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
    }
}
