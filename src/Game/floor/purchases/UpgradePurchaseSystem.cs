using Brannoc;
using Kestle;

/// <summary>
/// What the upgrade zone, hub and shop systems share: a purchase with money when the player can pay, otherwise a
/// rewarded video under <see cref="advertName"/> (never with the no-video option bought), and the grant of one level
/// with its sound, haptics, "upgrade" event, save and extra-reward update.
/// </summary>
/// <typeparam name="T">The system's screen.</typeparam>
/// <remarks>Main thread only; a video's grant runs inside the ads facade's success event.</remarks>
public abstract class UpgradePurchaseSystem<T> : GameSystemWithScreen<T>, IIniting where T : UIScreen
{
    /// <summary>The rewarded-video placement of this system's offers.</summary>
    public string advertName = "";

    /// <summary>The audio source on the system's own object; plays the upgrade sounds.</summary>
    protected AudioSource? audioSource;

    protected ItemsSystem? itemsSystem;

    public virtual void OnInit()
    {
        audioSource = GetComponent<AudioSource>();
        itemsSystem = ItemsSystem.i;
        ListenUntilDestroyed(services.VideoSucceeded, OnVideoSuccess);
    }

    /// <summary>
    /// Buys the next level of <paramref name="upgrade"/> with money when the balance covers its price and returns
    /// true; otherwise asks for a video (unless the no-video option is bought) and returns false.
    /// </summary>
    protected bool TryBuyWithMoney(UpgradeComponent upgrade)
    {
        var price = upgrade.GetPrice();
        if (itemsSystem is not null && itemsSystem.HasItemAmount(ItemType.Salary, price))
        {
            Grant(upgrade, "money", price);
            return true;
        }
        if (!player.IsNoRvsEnabled)
            RewardedVideo.Request(game, advertName);
        return false;
    }

    /// <summary>
    /// One level of <paramref name="upgrade"/>: sound and haptics, the "upgrade" event (sent before the level
    /// changes, so it carries the level being bought and its price), then the grant of the level with the payment of
    /// <paramref name="cost"/> (<see cref="UpgradeGrant"/>), saved as one record.
    /// </summary>
    protected void Grant(UpgradeComponent upgrade, string currency, int cost)
    {
        if (audioSource && upgrade.GetUpgradeSound() is { } sound)
        {
            audioSource!.Pitch = GameRandom.Range(0.9f, 1.1f);
            audioSource.PlayOneShot(sound);
        }
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        SdkSystem.i?.SendEvent(upgrade, currency);
        UpgradeGrant.Grant(upgrade, isPurchase: true, cost);
    }

    /// <summary>Counts a purchase of <paramref name="upgrade"/> for the missions.</summary>
    protected static void CountForMissions(UpgradeComponent upgrade) => GameSignals.Missions.Dispatch(upgrade.type, 1);

    /// <summary>A video of this system's placement was watched: grant the level that was asked for.</summary>
    protected abstract void OnVideoGranted();

    private void OnVideoSuccess()
    {
        if (RewardedVideo.IsFor(game, advertName))
            OnVideoGranted();
    }
}
