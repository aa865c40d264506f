/*
 * Tests the arithmetic and display rules of loans: how the wait and the number of items are drawn,
 * how a desk counts its time down, and what the offer panel and the bubbles show. The wait rule is
 * checked on LoanDraw alone; the other tests call StartLoans first, then work on a bare desk, the
 * panel or a cloned template. Together they fix the rounding and clamping that the other loan
 * tests rely on.
 */
using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Features.Loans;

public sealed class LoanRulesTests : LoansFloorTest
{
    /// <summary>
    /// The drawn value is multiplied by the factor and the units are dropped, never rounded up: 39
    /// x 3 = 117 gives 110, and 3 x 2 = 6 gives 0, a wait of no length.
    /// </summary>
    [Theory]
    [InlineData(37, 3, 110)]
    [InlineData(3, 2, 0)]
    [InlineData(20, 1, 20)]
    [InlineData(39, 3, 110)]
    public void TheWaitGrowsWithTheReturnFactorCutToTens(int drawn, int modifier, int expected) =>
        Assert.Equal(expected, LoanDraw.WaitTime(drawn, modifier));

    [Fact]
    public void TheItemsAskedStartFromTheKindsTwoSafeUpgrades()
    {
        StartLoans();
        // The levels of the two Cash upgrades are added, 2 + 1 = 3. A kind without entries in the
        // data counts as 0 and does not fail.
        Game.UpgradablesData["Cash I"] = MakeStorage(MakeRecord(ItemType.Cash), uniqueId: 0, level: 2).GetUpgrade()!;
        Game.UpgradablesData["Cash II"] = MakeStorage(MakeRecord(ItemType.Cash), uniqueId: 1, level: 1).GetUpgrade()!;
        Assert.Equal(3, LoanDraw.BaseItems(ItemType.Cash, Game.UpgradablesData));
        Assert.Equal(0, LoanDraw.BaseItems(ItemType.Gold, Game.UpgradablesData));
        Assert.Equal(0, LoanDraw.BaseItems(ItemType.Jewelry, Game.UpgradablesData));
        // Cash is the only kind a safe announced; a draw of 3 items on top of the base.
        var loan = Loans.GetRandomLoanData();
        Assert.Equal((ItemType.Cash, 6, 2, 20), (loan.ItemType, loan.RequiredItems, loan.ReturnModifier, loan.WaitTime));
    }

    [Fact]
    public void TimeLeftIsOneSecondShortOfTheTrueRemainder()
    {
        StartLoans();
        var desk = MakeDesk(Vector3.Zero);
        desk.SetLoan(new LoanData { WaitTime = 20 });
        desk.StartupWaiting();
        // About 10.5 s left (within a frame).
        StepSeconds(9.5f);
        // With 10.5 s left the whole seconds are 10, and one less is shown. Near the end, with 0.5
        // s left, the result stops at 0 and does not go negative.
        Assert.Equal(9, desk.GetTimeLeft());
        StepSeconds(10f);
        Assert.Equal(0, desk.GetTimeLeft());
    }

    [Fact]
    public void AZeroWaitEndsOnALaterFrameNotAtOnce()
    {
        StartLoans();
        var desk = MakeDesk(Vector3.Zero);
        desk.SetLoan(new LoanData { WaitTime = 0 });
        var ended = 0;
        // Subscribed before the wait starts, so an end raised inside StartupWaiting would be
        // counted and fail the check for 0.
        LoandeskComponent.OnWaitingEnded += _ => ended++;
        desk.StartupWaiting();
        Assert.Equal(0, ended);
        Assert.True(desk.IsBusy());
        Engine.Step();
        Engine.Step();
        Assert.Equal(1, ended);
        Assert.False(desk.IsWaiting());
        Assert.True(desk.GetCurrentApplicant()!.IsReturning());
    }

    /// <summary>
    /// Minutes wrap at the hour: 3700 s is 61 min 40 s and shows as 01:40.
    /// </summary>
    [Theory]
    [InlineData(110, "01:50")]
    [InlineData(3700, "01:40")]
    [InlineData(0, "00:00")]
    public void ThePanelShowsTheOfferWithTheWaitsMinutesAndSeconds(int wait, string shown)
    {
        StartLoans();
        var record = MakeRecord(ItemType.Cash);
        record.Icon = "icon_cash";
        Panel.ShowPanel(Loan(record, 7, modifier: 3, wait: wait));
        Assert.Equal(("Lend 7 Cash", shown, "x3"), (Panel.GetMainText(), Panel.GetTimeText(), Panel.GetBenefitText()));
        Assert.Equal("icon_cash", Panel.itemIcon!.Sprite);
        Assert.True(Panel.IsPanelShown());
    }

    [Fact]
    public void BubblesShowTheirLooksAndOnlyAClickableOneReportsATap()
    {
        StartLoans();
        var bubbleObject = Instantiate(Loans.cooldownTemplate!);
        bubbleObject.SetActive(true);
        var bubble = bubbleObject.GetComponent<CooldownBubbleUI>()!;
        Engine.Step();
        var taps = 0;
        CooldownBubbleUI.OnAdvertClicked += _ => taps++;
        bubble.SetNormal();
        // Press returns true because the button itself works; the bubble in its normal look just
        // raises no event.
        Assert.True(bubble.mainButton!.Press());
        Assert.Equal(0, taps);
        bubble.SetAdvert();
        Assert.True(bubble.advertIconObject!.ActiveSelf);
        Assert.Equal("bubble_video", bubble.mainImage!.Sprite);
        bubble.mainButton.Press();
        bubble.SetFree();
        Assert.False(bubble.advertIconObject.ActiveSelf);
        bubble.mainButton.Press();
        Assert.Equal(2, taps);

        var items = Instantiate(Loans.itemBubbleTemplate!).GetComponent<ItemBubbleUI>()!;
        items.SetMax(4);
        // SetAmount takes what is still missing, and the text shows what has arrived: 4 - 1 = 3.
        // More missing than the maximum, 9 of 4, shows 0.
        items.SetAmount(1);
        Assert.Equal("3/4", items.GetText());
        items.SetAmount(9);
        Assert.Equal("0/4", items.GetText());
    }

    private static GameObject Instantiate(GameObject template) => EngineObject.Instantiate(template);
}
