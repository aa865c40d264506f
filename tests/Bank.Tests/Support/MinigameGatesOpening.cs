using Brannoc;
using Kestle;

namespace Bank.Tests.Support;

/// <summary>
/// Opens a minigame's gates in the loaded scene without waiting out its own cooldown: once the launcher has read the
/// remote values, a fetch of a one-second cooldown for the kind, then the scene's first global cooldown passes (a
/// notification popup that holds the floor meanwhile is dismissed).
/// </summary>
public static class MinigameGatesOpening
{
    public static void Open(Engine engine, LogCapture log, EGamestate kind)
    {
        var launcher = Bootstrap.GetSystem<MinigamesSystem>();
        var fetched = $"Fetched {kind} minigame";
        for (var second = 0; second < 60 && !log.Messages(LogSeverity.Info).Any(m => m.StartsWith(fetched, StringComparison.Ordinal)); second++)
            engine.StepSeconds(1);
        launcher.FetchMinigamesData(new Dictionary<string, string> { [launcher.GetData(kind)!.FirebaseName] = "1" });
        var notifications = Bootstrap.GetSystem<NotificationsSystem>();
        for (var second = 0; second < launcher.defaultCooldown + 5f && launcher.CheckGates(kind) != MinigameGate.Open; second++)
        {
            // A notification popup holds the floor until its button, which a player presses.
            if (notifications.Popup.IsOpen)
                notifications.HideNotification();
            engine.StepSeconds(1);
        }
        Assert.Equal(MinigameGate.Open, launcher.CheckGates(kind));
    }
}
