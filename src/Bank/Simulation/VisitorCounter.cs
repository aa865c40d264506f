/*
 * Keeps running totals by handling static events of the bonus-room, VIP and investor systems
 * between Attach and Detach. Nothing resets the totals, so attaching again carries on from them.
 * Until Detach is called, those events keep this counter referenced and counting.
 */
using Brannoc;

namespace Bank.Simulation;

/// <summary>Counts the bonus-room visits, the VIP and investor visits, and the money each brought, while attached.</summary>
public sealed class VisitorCounter
{
    public int BonusVisits { get; private set; }

    public long BonusMoney { get; private set; }

    public int VipVisits { get; private set; }

    public int VipAccepted { get; private set; }

    public long VipMoney { get; private set; }

    public int InvestorDeals { get; private set; }

    public long InvestorGifts { get; private set; }

    public long InvestorFines { get; private set; }

    public void Attach()
    {
        // Removing an absent handler does nothing, while a second Attach without this would count
        // each event twice.
        Detach();
        BonusroomSystem.OnBonusroomStart += CountBonusVisit;
        BonusroomSystem.OnBonusroomEnd += CountBonusMoney;
        VipSystem.OnVipInteraction += CountVipVisit;
        VipSystem.OnVipRewarded += CountVipReward;
        InvestorSystem.OnInvestorSettled += CountDeal;
    }

    public void Detach()
    {
        BonusroomSystem.OnBonusroomStart -= CountBonusVisit;
        BonusroomSystem.OnBonusroomEnd -= CountBonusMoney;
        VipSystem.OnVipInteraction -= CountVipVisit;
        VipSystem.OnVipRewarded -= CountVipReward;
        InvestorSystem.OnInvestorSettled -= CountDeal;
    }

    private void CountBonusVisit() => BonusVisits++;

    /// <summary>
    /// The event carries no amount, so the reward is read from the system as the event fires.
    /// </summary>
    private void CountBonusMoney() => BonusMoney += Bootstrap.GetSystem<BonusroomSystem>().GetExchangeReward();

    private void CountVipVisit() => VipVisits++;

    private void CountVipReward(EVipOffer offer)
    {
        VipAccepted++;
        // Other offers raise only VipAccepted.
        if (offer == EVipOffer.Money)
            VipMoney += Bootstrap.GetSystem<VipSystem>().IncomeCount;
    }

    private void CountDeal(bool isGift, int amount)
    {
        InvestorDeals++;
        // A gift of 500 then a fine of 200 gives 2 deals, gifts 500 and fines 200, not a net 300.
        if (isGift)
            InvestorGifts += amount;
        else
            InvestorFines += amount;
    }
}
