using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Answers the visitors where the player stands: a VIP's offer is accepted when it is free or a video is ready,
/// else refused; an investor's gift is taken, and a weak bank first raises its security for free, then takes the
/// gift.
/// </summary>
public sealed class VisitorsErrand : IBotErrand
{
    /// <summary>Seconds after the panel showed before the first tap, while it slides in.</summary>
    private const float SettleSeconds = 0.6f;

    /// <summary>Game seconds an accepted video may take before the bot refuses instead.</summary>
    private const float VideoSeconds = 45f;

    private readonly ScreenTap tap = new();
    private readonly SceneSingleton<VipScreenUI> vipPanel = new();
    private readonly SceneSingleton<InvestorScreenUI> investorPanel = new();
    private readonly SceneSystem<VipSystem> vips = new();
    private readonly SceneSystem<InvestorSystem> investors = new();
    private float shownAt = -1f;
    private float acceptedAt = -1f;

    /// <summary>Before everything: an open offer holds the player still until it is answered.</summary>
    public int Priority => 500;

    public string Goal => "answering a visitor";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = floor.Player.Position;
        reach = float.MaxValue;
        if (OpenVip() is not null || OpenInvestor() is not null)
        {
            if (shownAt < 0f)
                shownAt = floor.Now;
            return true;
        }
        shownAt = -1f;
        acceptedAt = -1f;
        tap.Lift();
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        var now = floor.Now;
        if (now - shownAt < SettleSeconds && !tap.IsDown)
            return;
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (OpenVip() is { } vip)
        {
            AnswerVip(vip, now);
            return;
        }
        if (OpenInvestor() is { } investor && investor.GetInteractionData() is { } deal)
        {
            var button = deal.IsGood ? investor.getButton : investor.advertButton;
            if (button)
                tap.Step(button!);
        }
    }

    private void AnswerVip(VipScreenUI vip, float now)
    {
        if (acceptedAt >= 0f)
        {
            // A video plays; one that never paid leaves the offer open, and the bot refuses it.
            if (now - acceptedAt > VideoSeconds && vip.refuseButton)
                tap.Step(vip.refuseButton!);
            return;
        }
        var accept = vip.IsFreeLook() || RewardedVideo.IsAnyReady() || FreeVips();
        var button = accept ? vip.advertButton : vip.refuseButton;
        if (!button)
            return;
        tap.Step(button!);
        if (accept)
            acceptedAt = now;
    }

    private VipScreenUI? OpenVip() =>
        vips.Get() is { } system && system.GetCurrentVip() is not null &&
        vipPanel.Get() is { } panel && panel.IsPanelShown() ? panel : null;

    private InvestorScreenUI? OpenInvestor() =>
        investors.Get() is { } system && system.GetCurrentInvestor() is not null &&
        investorPanel.Get() is { } panel && panel.IsPanelShown() ? panel : null;

    private static bool FreeVips() =>
        Bootstrap.ItemsToInject.OfType<PlayerData>().LastOrDefault() is { } player && (player.IsFreeVipsEnabled || player.IsNoRvsEnabled);
}
