/*
 * Exercises the settings panel and its system on a running floor, from button presses and ad
 * events to mixer volumes, haptics, saved preferences and input blocking. The local Start prepares
 * the mixer, the services and an optional saved record before it starts the floor. ConfigureScene
 * supplies the screen, built by BuildPanel, and gives the system its mixer and page addresses. The
 * Settings and Panel properties look their objects up on each use, so after a restart they give
 * the new scene's objects.
 */
using System.Reflection;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Monetisation.Support;
using Game.Tests.Support;
using Kestle;
using Velmora.Ostrel;

namespace Game.Tests.Framework.Settings;

public sealed class SettingsTests : FloorTest
{
    private readonly AudioMixer mixer = new();

    private SettingsSystem Settings => Bootstrap.GetSystem<SettingsSystem>();

    private SettingsScreenUI Panel => UIManager.GetUIScreen<SettingsScreenUI>();

    /// <summary>
    /// A parameter the mixer doesn't expose reads as NaN, which matches neither the muted -80 nor
    /// the full 0 that the tests compare with.
    /// </summary>
    private float Volume(string parameter) => mixer.GetFloat(parameter, out var decibels) ? decibels : float.NaN;

    [Fact]
    public void WithMusicOffAnAdMutesBothChannelsAndItsCloseBringsBackOnlyTheEffects()
    {
        Start(record => record.MusicEnabled = false);
        Assert.Equal((-80f, 0f), (Volume("Music"), Volume("Effects")));

        // The ad events are raised through the SDK's own methods, so the system reacts by its
        // normal subscription.
        Raise("RaiseInterstitialDisplayEvent");
        Assert.Equal((-80f, -80f), (Volume("Music"), Volume("Effects")));
        Raise("RaiseInterstitialCloseEvent");

        // Closing the ad goes back to the player's settings rather than to full volume: music was
        // off before and stays at -80.
        Assert.Equal((-80f, 0f), (Volume("Music"), Volume("Effects")));
        Assert.False(Player.MusicEnabled);
        Assert.Contains("Muted all audio!", Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void HapticsTurnedOnVibrateAtOnceAndTurnedOffDoNot()
    {
        Start(record => record.HapticsEnabled = false);
        Panel.settingsButton!.Press();

        // This press turns haptics on and plays one Success pattern. The second press turns them
        // off, and the count has to stay at 1.
        Panel.hapticsButton!.Press();
        Assert.Equal((1, HapticPattern.Success), (Haptics.PatternCount, Haptics.LastPattern));
        Panel.hapticsButton.Press();

        Assert.Equal(1, Haptics.PatternCount);
        Assert.False(SettingsScreenUI.IsToggleOn(Panel.hapticsButton));
    }

    [Fact]
    public void AToggleSavesAtOnceAndShowsOnItsButtonAfterARestart()
    {
        Start();
        Assert.True(SettingsScreenUI.IsToggleOn(Panel.soundButton));
        Panel.settingsButton!.Press();

        Panel.soundButton!.Press();

        // No save is requested here, so the press itself must have written the record.
        Assert.Contains("\"SoundEnabled\":false", Preferences.GetString(PlayerDataInstaller.SaveKey));
        Bootstrap.GameRestart(0);
        // The restart reloads the scene over the next frames; the panel read below is already the
        // new one.
        Engine.StepFrames(2);
        Assert.False(SettingsScreenUI.IsToggleOn(Panel.soundButton));
        Assert.Equal(-80f, Volume("Effects"));
    }

    [Fact]
    public void RestoreAsksTheStoreAndTheLegalButtonsOpenTheirPages()
    {
        Start();
        var opened = new List<string>();
        // The event is static and shared, which is why the test ends with a reset.
        SystemUrl.Opening += opened.Add;
        Panel.settingsButton!.Press();

        Panel.purchasesButton!.Press();
        Panel.tosButton!.Press();
        Panel.privacyButton!.Press();

        Assert.Equal(["RestorePurchases"], FakeStore.Current!.Calls);
        Assert.Equal(["https://terms.example/", "https://privacy.example/"], opened);
        SystemUrl.Reset();
    }

    [Fact]
    public void AVisitorsInteractionBlocksThePanelUnlessTheShopIsOpenAndClosingThenKeepsInputBlocked()
    {
        Start();
        Game.IsInteractingNpc = true;
        Game.IsInteracting = true;

        Panel.settingsButton!.Press();
        // While a visitor is being served and the shop is closed, the press is ignored.
        Assert.False(Panel.IsPanelOpen);

        // An open shop lifts the refusal, although both interaction flags are still set.
        Game.IsShopMenuOpen = true;
        Panel.settingsButton.Press();
        Assert.True(Panel.IsPanelOpen && Panel.mainPanel!.GameObject.ActiveSelf);
        Panel.exitButton!.Press();

        Assert.False(Panel.IsPanelOpen);
        // Input was already blocked when the panel opened, so closing it must not free input that
        // someone else still holds.
        Assert.True(Game.IsInteracting);
        // The visit ends as the visitor systems end it, freeing both flags; the panel then blocks and frees input.
        (Game.IsInteractingNpc, Game.IsInteracting) = (false, false);
        Panel.settingsButton.Press();
        Assert.True(Game.IsInteracting);
        Panel.exitButton.Press();
        Assert.False(Game.IsInteracting);
    }

    [Fact]
    public void ClosingThePanelFreesOnlyTheInputItBlocked()
    {
        Start();
        // A notification popup (or the shop) holds input and releases it itself.
        Game.IsInteracting = true;
        Panel.settingsButton!.Press();
        Panel.exitButton!.Press();
        Assert.True(Game.IsInteracting);

        // Now input is free when the panel opens, so the panel blocks it itself and has to free it
        // on closing.
        Game.IsInteracting = false;
        Panel.settingsButton.Press();
        Assert.True(Game.IsInteracting);
        Panel.exitButton.Press();
        Assert.False(Game.IsInteracting);
    }

    /// <summary>
    /// Calls a non-public static method of the SDK by reflection. A wrong name makes GetMethod
    /// return null, and the test fails with a null reference.
    /// </summary>
    private static void Raise(string method) =>
        typeof(OstrelSDK).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>
    /// Order matters: the mixer parameters must be exposed, the services started and the record
    /// saved before StartFloor, because the scene picks them up as it starts. Without a prepare
    /// action no record is written here.
    /// </summary>
    private void Start(Action<PlayerData>? prepare = null)
    {
        mixer.ExposeParameter("Music");
        mixer.ExposeParameter("Effects");
        TestServices.Start(typeof(FakeStore));
        if (prepare is not null)
        {
            var record = new PlayerData();
            prepare(record);
            SaveExtension.Save(record, PlayerDataInstaller.SaveKey);
        }
        StartFloor(typeof(SettingsSystem));
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.Settings, typeof(SettingsScreenUI), screen => BuildPanel((SettingsScreenUI)screen));
        // The screen has to be listed for the gameplay state as well as registered with the scene.
        gameplay.WithScreens(EGamestate.Settings);
        scene.Extra = () =>
        {
            // Single fails the setup unless there is exactly one SettingsSystem to receive the
            // mixer and addresses.
            var settings = EngineObject.FindObjectsByType<SettingsSystem>(true).Single();
            settings.audioMixerSound = mixer;
            settings.termsOfServiceUrl = "https://terms.example/";
            settings.privacyPolicyUrl = "https://privacy.example/";
        };
    }

    /// <summary>
    /// Needs a screen that already has a first child, under which everything is built. The settings
    /// button sits outside the main panel, so it can still be pressed while the panel is closed.
    /// </summary>
    private static void BuildPanel(SettingsScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.settingsButton = UiParts.MakeButton("Settings Button", root);
        UiParts.Element("Icon", screen.settingsButton.Transform);
        screen.mainPanel = UiParts.Element("Panel", root);
        screen.exitButton = UiParts.MakeButton("Close", screen.mainPanel);
        screen.musicButton = Toggle("Music", screen.mainPanel);
        screen.soundButton = Toggle("Sound", screen.mainPanel);
        screen.hapticsButton = Toggle("Haptics", screen.mainPanel);
        screen.tosButton = UiParts.MakeButton("Terms", screen.mainPanel);
        screen.privacyButton = UiParts.MakeButton("Privacy", screen.mainPanel);
        screen.purchasesButton = UiParts.MakeButton("Restore", screen.mainPanel);
        screen.showPurchasesButton = true;
    }

    /// <summary>
    /// Adds the children Label, Off and On in that order. IsToggleOn is given only the button, so
    /// the shown state has to be found on the button or below it.
    /// </summary>
    private static Button Toggle(string name, Transform parent)
    {
        var button = UiParts.MakeButton(name, parent);
        UiParts.Element("Label", button.Transform);
        UiParts.Element("Off", button.Transform);
        UiParts.Element("On", button.Transform);
        return button;
    }
}
