using Brannoc;
using Kestle;

// The full-safe offer: standing at a full safe, the player is offered one free level of that safe's upgrade for a
// rewarded video. Never shown to a player who bought the removal of video offers.
public partial class StorageSystem
{
    /// <summary>Rewarded-video placement of the offer.</summary>
    public string advertName = "";

    private StorageComponent? currentStorage;
    private AudioSource? audioSource;

    /// <summary>The safe the offer is about: the main safe of the drop zone the player entered last; none outside zones.</summary>
    public StorageComponent? GetCurrentStorage() => currentStorage;

    /// <summary>
    /// The player entered a drop zone: its main safe becomes the offer's safe, and the offer opens when that safe is
    /// full and nothing else holds the player.
    /// </summary>
    /// <remarks>Workers entering zones leave the player's offer alone.</remarks>
    public void OnDropzoneEnter(DropzoneComponent zone, StackComponent stack)
    {
        if (!stack.IsPlayer())
            return;
        currentStorage = zone.GetStorage();
        if (CanOffer(currentStorage) && currentStorage!.IsFull())
            screen.Show(currentStorage);
    }

    /// <summary>The player left a drop zone: no offer's safe, and the panel closes.</summary>
    public void OnDropzoneExit(DropzoneComponent zone, StackComponent stack)
    {
        if (!stack.IsPlayer())
            return;
        currentStorage = null;
        screen.Hide();
    }

    /// <summary>The player filled a safe: the offer opens for the zone's main safe.</summary>
    public void AttemptToShow()
    {
        if (CanOffer(currentStorage))
            screen.Show(currentStorage!);
    }

    /// <summary>The offer's advert button: a rewarded video under <see cref="advertName"/> when one is ready.</summary>
    public void AdvertButton()
    {
        game.AdvertPlacement = advertName;
        if (RewardedVideo.IsAnyReady())
            RewardedVideo.Ads.ShowRewarded(advertName);
    }

    public void RefuseButton() => screen.Hide();

    /// <summary>A video succeeded: the free level is granted when it was the offer's video.</summary>
    public void AdvertRewardSuccess()
    {
        if (RewardedVideo.IsFor(game, advertName))
            UpgradeStorage();
    }

    /// <summary>
    /// One free level of the offer's safe's upgrade, with its sound, animation and haptic; every upgrade level is saved
    /// (which recomputes the extra item reward) and the panel closes.
    /// </summary>
    public void UpgradeStorage()
    {
        if (currentStorage is null || currentStorage.GetUpgrade() is not { } upgrade || upgrade.IsMaxed())
            return;
        if (audioSource && upgrade.GetUpgradeSound() is { } sound)
        {
            audioSource!.Pitch = GameRandom.Range(0.9f, 1.0f);
            audioSource.PlayOneShot(sound);
        }
        // Saved at once, so the granted level survives a restart and counts towards the extra item reward.
        UpgradeGrant.Grant(upgrade, isPurchase: false, 0);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        screen.Hide();
    }

    // A safe whose upgrade is at its maximum has no level to give.
    private bool CanOffer(StorageComponent? storage) =>
        storage is not null && !(storage.GetUpgrade() is { } upgrade && upgrade.IsMaxed())
        && !player.IsNoRvsEnabled && !game.IsInteracting && !game.IsRobberyInProgress;

    private void UpdateOfferButton() => screen.UpdateButton(RewardedVideo.IsAnyReady());

    // Made at initialization and kept for the scene; ended when the system goes.
    private void ListenToOffer()
    {
        audioSource = GetComponent<AudioSource>();
        ListenUntilDestroyed(DropzoneSystem.OnDropzoneEnter, OnDropzoneEnter);
        ListenUntilDestroyed(DropzoneSystem.OnDropzoneExit, OnDropzoneExit);
        ListenUntilDestroyed(StorageComponent.OnStorageFilledByPlayer, AttemptToShow);
        ListenUntilDestroyed(services.VideoSucceeded, AdvertRewardSuccess);
        ListenUntilDestroyed(screen.OnAdvertClicked, AdvertButton);
        ListenUntilDestroyed(screen.OnRefuseClicked, RefuseButton);
    }
}
