using Brannoc;
using Kestle;

// The waits' count-down bubbles, their skip, the return they lead to, and the bubbles' places on the screen.
public partial class LoansSystem
{
    /// <summary>A desk's wait started: its count-down bubble, unless it has one.</summary>
    public void WaitingStarted(LoandeskComponent desk)
    {
        if (cooldownsInLoandesks.ContainsKey(desk))
            return;
        game.LoanBubbles.Add(desk);
        if (cooldownTemplate is null)
            return;
        var bubble = Instantiate(cooldownTemplate, screen.GetTimersHolder()).GetComponent<CooldownBubbleUI>();
        if (!bubble)
            return;
        bubble!.GameObject.SetActive(true);
        bubble.SetTime(desk.GetTimeLeft());
        // Its look (and whether a tap skips) from the first frame, not from the next refresh.
        SetLook(bubble, IsSkipFree(), RewardedVideo.Ads.IsRewardedReady(advertName) || player.IsNoRvsEnabled);
        PlaceOnScreen(bubble.Transform, desk.GetCooldownPoint().Position);
        cooldownsInLoandesks[desk] = bubble;
    }

    /// <summary>A desk's wait is over (or skipped): its bubble shrinks away and an applicant brings the return.</summary>
    public void WaitingEnded(LoandeskComponent desk)
    {
        if (!cooldownsInLoandesks.TryGetValue(desk, out var bubble))
            return;
        cooldownsInLoandesks.Remove(desk);
        if (bubble)
        {
            bubble.SetClickable(false);
            Tweening.Kill(bubble.Transform);
            bubble.Transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(bubble, static b =>
            {
                if (b)
                    Destroy(b.GameObject);
            });
        }
        if (desk.GetLoan() is not { } loan || CreateApplicant() is not { } applicant)
            return;
        applicant.GetStack()?.SetCapacity(loan.ReturnedItems);
        applicant.GetNavAgent()?.SetDestination(desk.GetApplicantPoint().Position);
        if (loan.Item is not null)
            applicant.AddItems(loan.Item);
        applicant.SetLoandesk(desk);
        applicant.SetReturning(true);
        desk.OccupyWith(applicant);
    }

    /// <summary>A clickable bubble was tapped: the skip at once when free, else a rewarded video.</summary>
    public void AdvertButtonPressed(CooldownBubbleUI bubble)
    {
        advertLoandesk = null;
        foreach (var (desk, shown) in cooldownsInLoandesks)
        {
            if (shown == bubble)
                advertLoandesk = desk;
        }
        if (advertLoandesk is null)
            return;
        if (IsSkipFree())
        {
            SkipWait(advertLoandesk);
            return;
        }
        RewardedVideo.Request(game, advertName);
    }

    /// <summary>A video succeeded: the remembered desk's wait is skipped when it was this system's video.</summary>
    public void SkipCooldownReward()
    {
        if (RewardedVideo.IsFor(game, advertName) && advertLoandesk is { } desk)
            SkipWait(desk);
    }

    private bool IsSkipFree() => player.IsNoRvsEnabled || game.ActiveBoosts.Contains(EBoostType.SkipLoanTimers);

    private void SkipWait(LoandeskComponent desk)
    {
        SendLoanEvent(desk, "skipped");
        desk.StopTimers();
        WaitingEnded(desk);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        advertLoandesk = null;
    }

    private void UpdateTimersPositions()
    {
        var now = Time.TimeSinceStart;
        if (nextTimer < now)
        {
            // The bubbles' look is refreshed with their time, so the ads are asked only then.
            var adsLoaded = RewardedVideo.Ads.IsRewardedReady(advertName) || player.IsNoRvsEnabled;
            var free = IsSkipFree();
            foreach (var (desk, bubble) in cooldownsInLoandesks)
            {
                if (!bubble)
                    continue;
                bubble.SetTime(desk.GetTimeLeft());
                SetLook(bubble, free, adsLoaded);
            }
            nextTimer = now + TimerInterval;
        }
        foreach (var (desk, bubble) in cooldownsInLoandesks)
        {
            if (!bubble || !desk)
                continue;
            // A hidden desk (its bank left) keeps its wait: its bubble hides with it and cannot be tapped.
            var shown = desk.GameObject.ActiveInHierarchy;
            if (bubble.GameObject.ActiveSelf != shown)
                bubble.GameObject.SetActive(shown);
            if (shown)
                PlaceOnScreen(bubble.Transform, desk.GetCooldownPoint().Position);
        }
    }

    private static void SetLook(CooldownBubbleUI bubble, bool free, bool advert)
    {
        if (free)
            bubble.SetFree();
        else if (advert)
            bubble.SetAdvert();
        else
            bubble.SetNormal();
    }

    private void UpdateBubblesPositions()
    {
        foreach (var (applicant, bubble) in bubblesInApplicants)
        {
            if (applicant && bubble)
                PlaceItemBubble(applicant, bubble);
        }
    }

    private void PlaceItemBubble(ApplicantComponent applicant, ItemBubbleUI bubble)
    {
        var anchor = applicant.GetReaction() is { } reaction && reaction ? reaction.Transform.Position : applicant.Transform.Position;
        PlaceOnScreen(bubble.Transform, anchor + bubbleAdjustPosition);
    }

    private void PlaceOnScreen(Transform widget, System.Numerics.Vector3 world)
    {
        if (!mainCamera)
            mainCamera = Camera.Main;
        if (!mainCamera || !mainCamera!.Enabled)
            return;
        var point = mainCamera.WorldToScreenPoint(world);
        widget.Position = point with { Z = widget.Position.Z };
    }
}
