using Kestle;
using Tavrin.InAppPurchases;
using Velmora.Ostrel;

namespace Brannoc;

/// <summary>
/// The player's settings: the music, effects and haptics switches kept in the saved record and applied to the audio
/// mixer, all audio muted while a full-screen ad shows, input blocked while the panel is open, the legal pages and
/// the purchase restore. Reached through <see cref="i"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class SettingsSystem : GameSystemWithScreen<SettingsScreenUI>, IIniting
{
    public const string MusicParameter = "Music";
    public const string EffectsParameter = "Effects";

    public AudioMixer? audioMixerSound;

    /// <summary>Used when the application metadata gives no address.</summary>
    public string termsOfServiceUrl = "";

    /// <summary>Used when the application metadata gives no address.</summary>
    public string privacyPolicyUrl = "";

    private IInAppPurchasesService? inappPurchases;
    private bool subscribedToAds;
    private bool blocksInput;

    /// <summary>The switches after every change: music, sound, haptics.</summary>
    public static ClassEvent<bool, bool, bool> OnSettingsChanged = new();

    /// <summary>The live instance, set when it initializes.</summary>
    public static SettingsSystem? i { get; private set; }

    public void OnInit()
    {
        inappPurchases = services.Store;
        i = this;
        ListenUntilDestroyed(SettingsScreenUI.OnSettingsOpen, (Action)StopInput);
        ListenUntilDestroyed(SettingsScreenUI.OnSettingsClosed, (Action)ResumeInput);
        screen.CanOpen = CanOpenSettings;
        screen.OnMusicClicked = ToggleMusic;
        screen.OnSoundClicked = ToggleSound;
        screen.OnHapticsClicked = ToggleHaptics;
        screen.OnTosClicked = ShowTosInfo;
        screen.OnPrivacyClicked = ShowPrivacyInfo;
        screen.OnPurchasesClicked = RestoreUserPurchases;
        if (!subscribedToAds)
        {
            subscribedToAds = true;
            OstrelSDK.VideoDisplayEvent += MuteSound;
            OstrelSDK.InterstitialDisplayEvent += MuteSound;
            OstrelSDK.VideoFailEvent += UnmuteSound;
            OstrelSDK.VideoCancelEvent += UnmuteSound;
            OstrelSDK.VideoSuccessEvent += UnmuteSound;
            OstrelSDK.InterstitialFailEvent += UnmuteSound;
            OstrelSDK.InterstitialCloseEvent += UnmuteSound;
        }
        UpdateSettingsPanel();
    }

    public void UpdateSettingsPanel()
    {
        SetVolume(MusicParameter, player.MusicEnabled);
        SetVolume(EffectsParameter, player.SoundEnabled);
        Bootstrap.SaveGame();
        OnSettingsChanged.Invoke(player.MusicEnabled, player.SoundEnabled, player.HapticsEnabled);
    }

    public void ToggleMusic()
    {
        player.MusicEnabled = !player.MusicEnabled;
        UpdateSettingsPanel();
    }

    public void ToggleSound()
    {
        player.SoundEnabled = !player.SoundEnabled;
        UpdateSettingsPanel();
    }

    public void ToggleHaptics()
    {
        player.HapticsEnabled = !player.HapticsEnabled;
        UpdateSettingsPanel();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
    }

    public void MuteSound() => MuteAudio(true);

    public void UnmuteSound() => MuteAudio(false);

    public void MuteAudio(bool mute)
    {
        if (mute)
        {
            SetVolume(MusicParameter, false);
            SetVolume(EffectsParameter, false);
            Debug.Log("Muted all audio!");
            return;
        }
        SetVolume(MusicParameter, player.MusicEnabled);
        SetVolume(EffectsParameter, player.SoundEnabled);
        Debug.Log("Unmuted all audio!");
    }

    /// <summary>Blocks input while the panel is open, unless something else (a popup, the shop, a visitor) already does.</summary>
    public void StopInput()
    {
        if (game.IsInteracting)
            return;
        game.IsInteracting = true;
        blocksInput = true;
    }

    /// <summary>Frees the input the panel blocked; a block set by something else is left to its owner.</summary>
    public void ResumeInput()
    {
        if (!blocksInput)
            return;
        blocksInput = false;
        if (!game.IsInteractingNpc)
            game.IsInteracting = false;
    }

    public void ShowTosInfo() => OpenPage(services.Metadata?.GetTermsOfServiceUrl(), termsOfServiceUrl);

    public void ShowPrivacyInfo() => OpenPage(services.Metadata?.GetPrivacyPolicyUrl(), privacyPolicyUrl);

    /// <summary>Asks the store to restore the player's purchases; the shop applies what it reports.</summary>
    public void RestoreUserPurchases()
    {
        if (inappPurchases is null)
        {
            Debug.LogWarning("SettingsSystem :: no store to restore purchases from.");
            return;
        }
        inappPurchases.RestorePurchases();
    }

    /// <summary>True unless the player interacts with a visitor while the shop is closed.</summary>
    public bool CanOpenSettings() => !game.IsInteractingNpc || game.IsShopMenuOpen;

    /// <summary>Forgets the live instance. For tests.</summary>
    internal static void ResetStatics() => i = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
        if (!subscribedToAds)
            return;
        OstrelSDK.VideoDisplayEvent -= MuteSound;
        OstrelSDK.InterstitialDisplayEvent -= MuteSound;
        OstrelSDK.VideoFailEvent -= UnmuteSound;
        OstrelSDK.VideoCancelEvent -= UnmuteSound;
        OstrelSDK.VideoSuccessEvent -= UnmuteSound;
        OstrelSDK.InterstitialFailEvent -= UnmuteSound;
        OstrelSDK.InterstitialCloseEvent -= UnmuteSound;
    }

    private void SetVolume(string parameter, bool on)
    {
        if (audioMixerSound is not null && !audioMixerSound.SetFloat(parameter, on ? 0f : AudioMixer.SilentDecibels))
            Debug.LogWarning("The audio mixer exposes no '" + parameter + "'.");
    }

    private static void OpenPage(string? address, string fallback)
    {
        var url = string.IsNullOrEmpty(address) ? fallback : address;
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogWarning("No address to open.");
            return;
        }
        SystemUrl.Open(url);
    }
}
