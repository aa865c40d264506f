/*
 * Tests the skin panel: what status each entry shows, how videos or a purchase unlock a skin, and
 * how a tap puts it on. ConfigureScene builds a player with a model, three entries and their
 * template models, and StartSkins writes a saved record and starts the floor on that scene. The
 * tests then press entry buttons and compare the entry's texts, the player's record and the model
 * found under the player. A test that needs another saved skin must set savedSkin before it calls
 * StartSkins.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Skins;

public sealed class SkinSystemTests : FloorTest
{
    private SkinSystem Skins => Bootstrap.GetSystem<SkinSystem>();

    /// <summary>
    /// Goes into the saved record as CurrentSkin. Left at 0 it gives a player who wears skin 0.
    /// </summary>
    private int savedSkin;

    /// <summary>Entries by id: (required videos, premium).</summary>
    private readonly (int Id, int Required, bool Premium)[] entries = [(0, 0, false), (1, 2, false), (2, 2, true)];

    /// <summary>
    /// An unlocked record or enough watched videos makes a skin owned, even a premium one: 3
    /// watched of 2 required is owned. Short of that, premium comes before the count of videos.
    /// Whether the skin is worn plays no part here.
    /// </summary>
    [Theory]
    [InlineData(0, false, 2, false, ESkinStatus.AdsRequired)]
    [InlineData(1, false, 2, false, ESkinStatus.AdsRequired)]
    [InlineData(2, false, 2, false, ESkinStatus.Owned)]
    [InlineData(0, true, 2, false, ESkinStatus.Owned)]
    [InlineData(0, false, 2, true, ESkinStatus.Premium)]
    [InlineData(0, true, 2, true, ESkinStatus.Owned)]
    [InlineData(3, false, 2, true, ESkinStatus.Owned)]
    public void AnEntrysStatusComesFromItsRecord(int watched, bool unlocked, int required, bool premium, ESkinStatus status) =>
        Assert.Equal(status, SkinItemUI.StatusOf(new SkinData { AdsWatched = watched, IsUnlocked = unlocked }, required, premium));

    [Fact]
    public void AFreshRecordWearsSkinZeroAndTwoVideosUnlockASkinThatATapThenPutsOn()
    {
        StartSkins();
        // The list has a record for ids without an entry too: eleven records stand against three
        // entries.
        Assert.Equal(11, Player.SkinsList.Count);
        Assert.True(Player.SkinsList[0].IsUnlocked);
        Assert.Equal(ESkinStatus.Equipped, Skins.GetEntry(0)!.Status);
        Assert.Equal("Skin 0", WornModel());
        Assert.True(SkinUser.Updates > 0);

        var locked = Skins.GetEntry(1)!;
        Assert.Equal("0/2", locked.GetCounterText());
        // The entry is given a little over a second to notice whether a video is ready, here and
        // again after Ready is set.
        Engine.StepSeconds(1.1);
        Assert.Equal(ESkinStatus.AdsNotLoaded, locked.Status);
        Ads.Ready = true;
        Engine.StepSeconds(1.1);
        Assert.Equal(ESkinStatus.AdsRequired, locked.Status);
        // The first video brings the count to 1 of 2 and the second to 2 of 2, which unlocks the
        // skin. The button works for the second one without a new wait.
        for (var video = 1; video <= 2; video++)
        {
            locked.button!.Press();
            Assert.Equal("RV_Skin", Game.AdvertPlacement);
            Ads.Succeed();
        }
        Assert.Equal(["RV_Skin", "RV_Skin"], Ads.Shown);
        Assert.True(Player.SkinsList[1].IsUnlocked);
        Assert.Equal(ESkinStatus.Owned, locked.Status);
        Assert.Equal("PURCHASED", locked.GetMainText());
        Assert.False(locked.IsCounterShown());
        // Unlocking does not change what the player wears; that takes one more press.
        Assert.Equal(0, Player.CurrentSkin);

        locked.button!.Press();
        Assert.Equal(1, Player.CurrentSkin);
        Assert.Equal("EQUIPPED", locked.GetMainText());
        Assert.Equal(ESkinStatus.Owned, Skins.GetEntry(0)!.Status);
        // A frame passes before the model is read. WornModel returns the first active model, so an
        // old one left in place would be reported instead.
        Engine.Step();
        Assert.Equal("Skin 1", WornModel());
        Assert.Contains("\"CurrentSkin\":1", SavedText());
    }

    [Fact]
    public void APremiumSkinWaitsForTheShopAndTheWornSkinIgnoresARefresh()
    {
        StartSkins();
        var premium = Skins.GetEntry(2)!;
        Ads.Ready = true;
        // A video is ready, yet the press on a locked premium entry must not show it.
        premium.button!.Press();
        Assert.Empty(Ads.Shown);
        Assert.Equal("PREMIUM", premium.GetMainText());
        // Writing to the record does not redraw the entry, so the panel is told to update it, as
        // after a purchase.
        Player.SkinsList[2].IsUnlocked = true;
        Skins.UpdateSkinPanel(2);
        Assert.Equal("PURCHASED", premium.GetMainText());
        // Skin 0 is unlocked, so its record alone would make it merely owned. The refresh must
        // keep it equipped because it is the worn one.
        Skins.UpdateSkinPanel(0);
        Assert.Equal(ESkinStatus.Equipped, Skins.GetEntry(0)!.Status);
        // No entry has id 7, and the call must pass without an exception.
        Skins.UpdateSkinPanel(7);
    }

    [Fact]
    public void ASavedSkinWithoutAnEntryFallsBackToSkinZero()
    {
        // Id 9 lies within the eleven records but has no entry, so there is no model to wear.
        savedSkin = 9;
        StartSkins();
        Assert.Equal(0, Player.CurrentSkin);
        Assert.Equal("Skin 0", WornModel());
        Assert.Empty(Errors);
    }

    private void StartSkins()
    {
        // The record must be in the preferences before the floor starts, since the player's data
        // is read from there.
        Preferences.SetString(PlayerDataInstaller.SaveKey, "{\"CurrentSkin\":" + savedSkin + "}");
        StartFloor(typeof(PlayerNodeSystem), typeof(SkinSystem));
        Engine.Step();
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        // Setting Extra replaces the earlier action, so that action is kept and run first;
        // otherwise the scene would lose whatever it adds.
        var earlier = scene.Extra;
        scene.Extra = () =>
        {
            earlier?.Invoke();
            var player = new GameObject("Player");
            player.AddComponent<SkinUser>();
            // The player starts with a model of its own, so the tests can tell whether it was
            // replaced by the skin's model.
            new GameObject("Model").AddComponent<SkinComponent>().Transform.SetParent(player.Transform, false);
            var root = new GameObject("Skins").AddComponent<RectTransform>();
            // The templates hang under an inactive parent, so they stay out of sight until one is
            // used for the player.
            var templates = Inactive("Skin Models");
            foreach (var (id, required, premium) in entries)
            {
                var entry = UiParts.Element("Entry " + id, root).GameObject.AddComponent<SkinItemUI>();
                entry.id = id;
                entry.requiredAds = required;
                entry.isPremium = premium;
                entry.button = UiParts.MakeButton("Button", entry.Transform);
                entry.mainText = UiParts.Element("Main", entry.Transform).GameObject.AddComponent<Text>();
                entry.counterText = UiParts.Element("Counter", entry.Transform).GameObject.AddComponent<Text>();
                entry.adsCounter = entry.counterText.GameObject;
                var model = new GameObject("Skin " + id);
                model.AddComponent<SkinComponent>();
                model.Transform.SetParent(templates.Transform, false);
                entry.skinObject = model;
            }
            // The system is already in the scene when Extra runs, so its root and advert name can
            // be filled in before the tests use it.
            var system = EngineObject.FindFirstObjectByType<SkinSystem>()!;
            system.skinsRoot = root;
            system.advertName = "RV_Skin";
        };
    }

    /// <summary>
    /// Looks only under the player and only at models active in the scene, so the templates never
    /// count. Gives null when none is active.
    /// </summary>
    private string? WornModel() =>
        Game.PlayerTransform!.GameObject.GetComponentsInChildren<SkinComponent>().FirstOrDefault(skin => skin.GameObject.ActiveInHierarchy)?.Name;

    /// <summary>Puts the scene's player node into the runtime record, as the input system does.</summary>
    public sealed class PlayerNodeSystem : GameSystem, IIniting
    {
        public void OnInit() => game.PlayerTransform = GameObject.Find("Player")!.Transform;
    }

    public sealed class SkinUser : Behaviour, ISkinUser
    {
        public static int Updates;

        /// <summary>
        /// The count is static so that tests can read it without the instance; each new instance
        /// sets it back to zero, which keeps one test's updates out of the next.
        /// </summary>
        public SkinUser() => Updates = 0;

        public void OnSkinUpdated() => Updates++;
    }
}
