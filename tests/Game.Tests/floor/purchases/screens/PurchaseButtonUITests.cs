/*
 * Checks how the purchase button picks its look, price text and usability from the upgrade it is
 * given and from the state around it. StartBank must run before a button is built, and money,
 * options and looks are set before Initialize, which works out the first state. After that the
 * button follows changes by itself: tests deposit money or end a video and read the state again
 * without another Initialize. MakeUpgrade's usual price of 100 is the border that most amounts
 * here are chosen around.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Purchases.Screens;

public sealed class PurchaseButtonUITests : BankFloorTest
{
    /// <summary>
    /// The rows show the order of the choice. Reaching the price gives Buy whatever the rest says.
    /// Below it, the no-video option or a look with a purpose gives NoMoney, even with a video
    /// ready. Only when neither applies does readiness decide between Advert and NoAdvert.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, ButtonState> Looks => new()
    {
        // money, no-video option bought, video ready, current look has a purpose -> look
        { 100, false, false, false, ButtonState.Buy },
        { 100, true, true, true, ButtonState.Buy },
        { 99, false, true, false, ButtonState.Advert },
        { 99, false, false, false, ButtonState.NoAdvert },
        { 99, true, true, false, ButtonState.NoMoney },
        { 99, true, false, false, ButtonState.NoMoney },
        { 99, false, true, true, ButtonState.NoMoney },
        { 99, false, false, true, ButtonState.NoMoney },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheLookFollowsMoneyTheNoVideoOptionVideoReadinessAndTheLooksPurpose(int money, bool noVideos, bool videoReady, bool withPurpose, ButtonState expected)
    {
        StartBank(typeof(UpgradeSystem));
        Player.IsNoRvsEnabled = noVideos;
        Ads.Ready = videoReady;
        SetMoney(money);
        var upgrade = MakeUpgrade("Cash I", configure: root => AddLooks(root, withPurpose ? "ui.purpose.hire" : ""));
        var button = UpgradeScreens.BuildButton(null);

        button.Initialize(upgrade);

        Assert.Equal(expected, button.GetState());
        // NoAdvert still counts as usable although no video is ready; only NoMoney turns the
        // button off.
        Assert.Equal(expected != ButtonState.NoMoney, button.IsUsable());
        var image = button.GetComponent<Image>()!;
        // NoAdvert shares the "nomoney" sprite, so the sprite alone does not tell the two apart. A
        // sprite that was never set counts as the buy look.
        Assert.Equal(expected switch { ButtonState.Buy => "buy", ButtonState.Advert => "advert", _ => "nomoney" }, image.Sprite ?? "buy");
        // Exactly one of the three presets is on in every state: Buy and NoMoney share the price,
        // and the two advert states have one each.
        Assert.Equal(expected is ButtonState.Buy or ButtonState.NoMoney, button.pricePreset!.ActiveSelf);
        Assert.Equal(expected == ButtonState.Advert, button.advertPreset!.ActiveSelf);
        Assert.Equal(expected == ButtonState.NoAdvert, button.noAdvertPreset!.ActiveSelf);
        Assert.Equal("100", button.priceTexts[0].Value);
    }

    [Fact]
    public void ADepositThatReachesThePriceTurnsTheVideoOfferIntoBuy()
    {
        StartBank(typeof(UpgradeSystem));
        Ads.Ready = true;
        SetMoney(90);
        var button = UpgradeScreens.BuildButton(null);
        button.Initialize(MakeUpgrade("Cash I"));
        Assert.Equal(ButtonState.Advert, button.GetState());

        // 90 + 10 reaches the price of 100. The button must hear of the deposit itself, as nothing
        // here initialises it again.
        Items.AddMoney(10);

        Assert.Equal(ButtonState.Buy, button.GetState());
    }

    [Fact]
    public void ThePriceLabelFollowsThePriceAndTheFormatAcrossMoneyChanges()
    {
        StartBank(typeof(UpgradeSystem));
        SetMoney(10);
        var button = UpgradeScreens.BuildButton(null);
        button.Initialize(MakeUpgrade("Cash I"));
        Assert.Equal("100", button.priceTexts[0].Value);

        // The amount stays below the price, so the state does not change. The label must still be
        // written anew on a money change, or "stale" would remain.
        button.priceTexts[0].Value = "stale";
        Items.AddMoney(5);
        Assert.Equal("100", button.priceTexts[0].Value);
        // A new format shows at the next money change. SetupPrice then puts a new price through
        // the same format, with 2500 shortened to 2.5K.
        button.currentFormat = "<sprite=0>{0}";
        Items.AddMoney(5);
        Assert.Equal("<sprite=0>100", button.priceTexts[0].Value);
        button.SetupPrice(2500);
        Assert.Equal("<sprite=0>2.5K", button.priceTexts[0].Value);
    }

    [Fact]
    public void TheLookFollowsVideoReadiness0Point4SecondsAfterAVideoEnds()
    {
        StartBank(typeof(UpgradeSystem));
        Ads.Ready = true;
        var button = UpgradeScreens.BuildButton(null);
        button.Initialize(MakeUpgrade("Cash I"));
        // Readiness drops without the button noticing. It looks again only 0.4 seconds after the
        // video has ended: at 0.3 it still offers the video, at 0.3 + 0.15 = 0.45 it no longer
        // does.
        Ads.Ready = false;

        Ads.Fail();
        Seconds(0.3f);
        Assert.Equal(ButtonState.Advert, button.GetState());
        Seconds(0.15f);

        Assert.Equal(ButtonState.NoAdvert, button.GetState());
    }

    [Fact]
    public void AMaxedUpgradeShowsTheMaxedTextWithTheBuyLook()
    {
        StartBank(typeof(UpgradeSystem));
        Ads.Ready = true;
        var button = UpgradeScreens.BuildButton(null);

        // Level 1 of 1 is maxed. There is no money for the 5000 and a video is ready, so being
        // maxed must win over both the NoMoney and the Advert look.
        button.Initialize(MakeUpgrade("Loans Department", startingPrice: 5000, startingLevel: 1, maxLevel: 1));

        Assert.Equal(ButtonState.Buy, button.GetState());
        Assert.Equal("ui.button.maxed", button.priceTexts[0].Value);
    }

    [Fact]
    public void AFreePriceReadsAsFree()
    {
        StartBank(typeof(UpgradeSystem));
        var button = UpgradeScreens.BuildButton(null);

        // No money is set, yet a starting price of 5 gives the Buy look and the free text.
        button.Initialize(MakeUpgrade("Cash I", startingPrice: 5));

        Assert.Equal(ButtonState.Buy, button.GetState());
        Assert.Equal("ui.button.free", button.priceTexts[0].Value);
    }

    [Fact]
    public void OnlyEnabledButtonsAreInTheClassWideSet()
    {
        StartBank(typeof(UpgradeSystem));
        var button = UpgradeScreens.BuildButton(null);
        // The set belongs to the class and not to one screen, so the test looks for its own button
        // in it and makes no claim about the size. A button leaves the set as soon as its object
        // is switched off.
        Assert.Contains(button, PurchaseButtonUI.Hashset);

        button.GameObject.SetActive(false);

        Assert.DoesNotContain(button, PurchaseButtonUI.Hashset);
    }

    /// <summary>
    /// The look is picked by level: an upgrade at level 1 uses index 1, so the purpose sits on
    /// "Desk". On "Sign" or "Staff" it would not affect the button.
    /// </summary>
    private static void AddLooks(GameObject root, string purpose)
    {
        var looks = root.AddComponent<CosmeticsComponent>();
        looks.cosmeticDatas = [new CosmeticData { Name = "Sign" }, new CosmeticData { Name = "Desk", Purpose = purpose }, new CosmeticData { Name = "Staff" }];
    }
}
