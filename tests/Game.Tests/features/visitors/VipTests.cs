using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Visitors;

public sealed class VipTests : VisitorsFloorTest
{
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0, 0, 1500)]
    [InlineData(new[] { 1, 2, 3 }, 4000, 3999, 4000)]
    [InlineData(new[] { 1, 2, 3 }, 4000, 4000, 1500)]
    [InlineData(new[] { 0 }, 0, 0, 0)]
    [InlineData(new[] { 0, 0, 2 }, 0, 0, 500)]
    [InlineData(new[] { 0 }, 300, 0, 300)]
    public void TheMoneyOfferSumsTheSafesNoneBelowZeroAndIsRaisedToAnUnaffordableSecurityPrice(int[] levels, int securityPrice, int money, int offer)
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var safes = levels.Select((level, i) => MakeStorage(cash, uniqueId: i, level: level)).ToList();
        var upgradables = new Dictionary<string, UpgradeComponent>();
        if (securityPrice > 0)
        {
            var security = new GameObject("Security").AddComponent<UpgradeComponent>();
            security.startingPrice = securityPrice;
            security.priceProgression = 1f;
            upgradables["Security"] = security;
        }

        Assert.Equal(offer, VipOffers.MoneyOffer(safes, upgradables, price => money >= price));
    }

    [Fact]
    public void AFreeVipAtItsQueuesHeadOpensTheOfferAndAcceptingPaysAtOnceWithoutTheAcceptedEvent()
    {
        StartVisitors();
        Player.IsFreeVipsEnabled = true;
        var closedPanels = 0;
        VipSystem.OnVipInteraction += () => closedPanels++;
        var dispatched = new List<ClientComponent>();
        VipSystem.OnVipDispatched += dispatched.Add;
        Vips.SetNextVipTime(0f);

        WaitForVipOffer();
        var vip = Vips.GetCurrentVip()!;
        Assert.Equal([Vips.vipTemplate!], dispatched);
        Assert.True(Vector3.Distance(vip.Transform.Position, Queue.Transform.Position) < 1f);
        Assert.True(Game.IsInteracting && Game.IsInteractingNpc);
        Assert.Equal(1, closedPanels);
        Assert.True(VipPanel.IsPanelShown());
        Assert.True(VipPanel.GetVipOfferContent(EVipOffer.Money)!.ContentObject!.ActiveSelf);
        Assert.False(VipPanel.GetVipOfferContent(EVipOffer.Safes)!.ContentObject!.ActiveSelf);
        Assert.Equal("+500$", VipPanel.GetVipOfferContent(EVipOffer.Money)!.Text!.Value);

        var money = Items.GetItemAmount(ItemType.Salary);
        Assert.True(VipPanel.advertButton!.Press());
        Assert.Equal(money + 500, Items.GetItemAmount(ItemType.Salary));
        Assert.Null(Vips.GetCurrentVip());
        Assert.Null(vip.GetClient()!.GetQueueTransform());
        Assert.False(Game.IsInteracting || Game.IsInteractingNpc);
        Assert.Equal(Time.TimeSinceStart + 100f, Vips.GetNextVipTime(), 3);
        Assert.Equal(["vipoffer_received Money"], VipEvents());
        Assert.Empty(Ads.Shown);
    }

    [Fact]
    public void AVideoPaysTheSafesOfferOnlyForItsPlacementAndTheExtraLevelsAreSaved()
    {
        StartVisitors();
        Vips.vipOffersArray = [EVipOffer.Safes];
        Vips.SetNextVipTime(0f);
        WaitForVipOffer();
        Assert.Equal("+2 levels", VipPanel.GetVipOfferContent(EVipOffer.Safes)!.Text!.Value);

        // No video ready: the no-video element shows and accepting does nothing.
        Assert.Equal(Vector3.One, VipPanel.NoAdvertButton!.LocalScale);
        Assert.True(VipPanel.advertButton!.Press());
        Assert.Empty(Ads.Shown);
        Assert.NotNull(Vips.GetCurrentVip());

        Ads.Ready = true;
        Assert.True(VipPanel.advertButton.Press());
        Assert.Equal(["RV_Vip"], Ads.Shown);
        Game.AdvertPlacement = "RV_Other";
        Ads.Succeed();
        Assert.Equal(0, Safe.GetExtraLevels());
        Game.AdvertPlacement = "RV_Vip";
        Ads.Succeed();

        Assert.Equal(2, Safe.GetExtraLevels());
        Assert.Contains("\"StorageExtraLevels\":[2", SavedText());
        Assert.Equal(["vipoffer_received Safes", "vipoffer_accepted Safes"], VipEvents());
        Assert.Null(Vips.GetCurrentVip());
    }

    [Fact]
    public void RefusingOrGivingUpEndsTheVisitAndARefuseWithoutAVisitChangesNothing()
    {
        StartVisitors();
        Vips.SetNextVipTime(0f);
        WaitForVipOffer();
        var vip = Vips.GetCurrentVip()!;
        Assert.True(VipPanel.refuseButton!.Press());
        Assert.False(VipPanel.IsPanelShown());
        Assert.Null(Vips.GetCurrentVip());
        Assert.False(Game.IsInteracting);
        Assert.Null(vip.GetClient()!.GetQueueTransform());

        var next = Vips.GetNextVipTime();
        Engine.StepSeconds(1);
        QueueSystem.OnVipLeft.Invoke();
        Assert.Equal(next, Vips.GetNextVipTime());
    }

    [Fact]
    public void AVipWhoseVisitEndedComesBackFromThePoolSparklingAndGetsItsOfferAgain()
    {
        StartVisitors();
        Player.IsFreeVipsEnabled = true;
        var sparkles = Vips.vipTemplate!.GameObject.AddComponent<ParticleSystem>();
        sparkles.PlayOnAwake = true;
        Vips.SetNextVipTime(0f);
        WaitForVipOffer();
        var vip = Vips.GetCurrentVip()!;
        Assert.True(VipPanel.advertButton!.Press());
        Assert.True(vip.IsDone());
        var particles = vip.GetComponent<ParticleSystem>()!;
        Assert.False(particles.Loop);
        StepUntil(() => VipComponent.Hashset.Count == 0, 10, "the VIP leaves the floor");
        Assert.True(vip, "pooled, not destroyed");

        Vips.SetNextVipTime(0f);
        StepUntil(() => VipComponent.Hashset.Count == 1, 2, "the next VIP");

        Assert.Same(vip, VipComponent.Hashset.Single());
        Assert.False(vip.IsDone());
        Assert.True(particles.Loop && particles.IsEmitting);
        WaitForVipOffer();
        Assert.Same(vip, Vips.GetCurrentVip());
        Assert.Equal(["vipoffer_received Money", "vipoffer_received Money"], VipEvents());
    }

    [Fact]
    public void AVipWaitsAtTheHeadWhileAMenuIsOpenAndNoSecondVipComesMeanwhile()
    {
        StartVisitors();
        Game.IsLoansMenuOpen = true;
        Vips.SetNextVipTime(0f);
        StepUntil(() => VipComponent.Hashset.Count == 1, 2, "the VIP's arrival");
        for (var i = 0; i < 5; i++)
        {
            Vips.SetNextVipTime(0f);
            Engine.StepSeconds(1);
        }
        Assert.Single(VipComponent.Hashset);
        Assert.Null(Vips.GetCurrentVip());

        Game.IsLoansMenuOpen = false;
        Engine.Step();
        Engine.Step();
        Assert.NotNull(Vips.GetCurrentVip());
    }

    [Fact]
    public void TheFreeButtonTakesItsFreeLook()
    {
        StartVisitors();
        Assert.False(VipPanel.IsFreeLook());
        Vips.EnableFreeButton();
        Assert.True(VipPanel.IsFreeLook());
        Assert.False(VipPanel.buttonAdvertTexts!.ActiveSelf);
    }
}
