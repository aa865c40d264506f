using Brannoc;
using System.Globalization;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

// The game's analytics events: each sends one event through the analytics service (when there is one) with text
// parameters, then writes one line to the log.
public partial class SdkSystem
{
    /// <summary>"upgrade": a purchase of <paramref name="upgrade"/> with "money", "ad" or "milestone".</summary>
    public void SendEvent(IUpgradeEventSource upgrade, string currency)
    {
        var visible = upgrade.GetLevel();
        var name = upgrade.IsUnlockable() && visible <= 0
            ? upgrade.GetEventName() + "_unlock"
            : upgrade.GetEventName() + "_lvl" + Text(visible + 1);
        var price = upgrade.GetPrice();
        var parameters = new Dictionary<string, object>
        {
            ["bank"] = Text(player.CurrentBank),
            ["max_level_id"] = "0",
            ["upgrade_name"] = name,
            ["upgrade_currency"] = currency,
        };
        if (currency == "money")
            parameters["upgrade_cost"] = Text(price);
        Send("upgrade", parameters, "[EVENT] " + name + "; " + currency + ": " + Text(price));
    }

    /// <summary>"zone_unlocked" for a stage's event name.</summary>
    public void SendUnlockEvent(string name) =>
        Send("zone_unlocked", new Dictionary<string, object> { ["name"] = name, ["bank"] = Text(player.CurrentBank) },
            "[EVENT] Unlocked new zone: " + name + "!");

    /// <summary>"boost_activated" for a boost's event name.</summary>
    public void SendBoostEvent(string eventName) =>
        Send("boost_activated", new Dictionary<string, object> { ["name"] = eventName }, "[EVENT] Activated boost: " + eventName + "!");

    /// <summary>"skin_rewarded_watched" for a skin's name and its saved entry's counts.</summary>
    public void SendSkinEvent(string skinName, int adsWatched, bool isUnlocked) =>
        Send("skin_rewarded_watched",
            new Dictionary<string, object> { ["name"] = skinName, ["watched"] = Text(adsWatched), ["unlocked"] = Text(isUnlocked) },
            "[EVENT] Watched a rewarded video for " + skinName + " skin!");

    public void SendMissionEvent(string name) =>
        Send("mission_complete", new Dictionary<string, object> { ["name"] = name }, "[EVENT] Completed '" + name + "' mission!");

    /// <summary>Status 0: "&lt;name&gt;_minigame_started"; 1: "&lt;name&gt;_minigame_completed" with "advert"; other statuses send nothing.</summary>
    public void SendMinigameEvent(string name, int status, bool isMultiplied)
    {
        if (status == 0)
            Send(name + "_minigame_started", null, "[EVENT] Started '" + name + "' minigame!");
        else if (status == 1)
            Send(name + "_minigame_completed", new Dictionary<string, object> { ["advert"] = Text(isMultiplied) },
                "[EVENT] Completed '" + name + "' minigame! Multiplied: " + Text(isMultiplied));
    }

    public void SendBonusroomEvent(int reward) =>
        Send("bonusroom_completed", new Dictionary<string, object> { ["reward"] = Text(reward) },
            "[EVENT] Completed bonus room and received: " + Text(reward));

    public void SendCollectionEvent(int reward) =>
        Send("collectors_request", new Dictionary<string, object> { ["reward"] = Text(reward) },
            "[EVENT] Requested collectors with reward amount: " + Text(reward));

    /// <summary>"loan" with a status word ("recieved", "accepted", "rejected", "skipped") and the desk's loan terms.</summary>
    public void SendLoanEvent(string status, float waitTime, float returnModifier) =>
        Send("loan",
            new Dictionary<string, object>
            {
                ["bank"] = Text(player.CurrentBank),
                ["status"] = status,
                ["waittime"] = Text(waitTime),
                ["modifier"] = Text(returnModifier),
            },
            "[EVENT] Loan " + status + " with time " + Text(waitTime));

    /// <summary>Status 0: "vipoffer_received"; 1: "vipoffer_accepted"; other statuses send nothing.</summary>
    public void SendVipofferEvent(string name, int status)
    {
        if (status == 0)
            Send("vipoffer_received", new Dictionary<string, object> { ["name"] = name }, "[EVENT] Vip offer '" + name + "' received!");
        else if (status == 1)
            Send("vipoffer_accepted", new Dictionary<string, object> { ["name"] = name }, "[EVENT] Vip offer '" + name + "' accepted!");
    }

    public void SendRateUsEvent(int placement) =>
        Send("rateus_shown", new Dictionary<string, object> { ["placement"] = Text(placement) }, "[EVENT] We are showing 'Rate us' event!");

    public void SendBankprestigeEvent(int bank) =>
        Send("bank_upgrade", new Dictionary<string, object> { ["level"] = Text(bank + 1) }, "[EVENT] Bank level upgraded to " + Text(bank + 1) + "!");

    /// <summary>"security_level_changed", except in the first seconds after initialization.</summary>
    public void SendSecuritychangeEvent(int level)
    {
        if (Time.TimeSinceStart >= nextSecurityEvent)
            Send("security_level_changed", new Dictionary<string, object> { ["level"] = Text(level + 1) },
                "[EVENT] Security level changed to " + Text(level + 1) + "!");
    }

    /// <summary>"security_level_changed" for a drop, except in the first seconds after initialization.</summary>
    public void SendSecuritydropEvent(int level)
    {
        if (Time.TimeSinceStart >= nextSecurityEvent)
            Send("security_level_changed", new Dictionary<string, object> { ["level"] = Text(level + 1) },
                "[EVENT] Security dropped to level " + Text(level + 1) + "!");
    }

    /// <summary>
    /// Sends through the analytics service found at this call (nothing without one), without parameters when there
    /// are none, then logs the line.
    /// </summary>
    private static void Send(string eventName, Dictionary<string, object>? parameters, string logLine)
    {
        var analytics = GameServices.Current.Analytics;
        if (parameters is null)
            analytics?.LogEvent(eventName);
        else
            analytics?.LogEvent(eventName, parameters);
        Debug.Log(logLine);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(bool value) => value ? "True" : "False";
}
