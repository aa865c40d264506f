using Brannoc;
using Brannoc.Pooling;
using Brannoc.Timing;

/// <summary>
/// Every process-wide static of the game in one reset: the bootstrap and its states, the screen manager, the fader,
/// the pools, every class-wide set and class-wide event (they register themselves), the signal hub, the real-time
/// timers, the number format's once-per-run culture, the floor's texts and live instances, and the services object.
/// After it the next scene starts as the first one of the process did.
/// </summary>
/// <remarks>
/// A class with a static of another kind adds its own reset here. Injection points that the caller sets for a run
/// stay as they are: the calendar clock (<see cref="WallClock"/>), the random generator's seed and the console's
/// sinks. Main thread, with no scene of the game left.
/// </remarks>
public static class GameStatics
{
    public static void Reset()
    {
        ResetFramework();
        ResetFloor();
        GameServices.ResetStatics();
        SdkSystem.ResetStatics();
        RatingSystem.ResetStatics();
        NoConnectionSystem.ResetStatics();
        ShopSystem.ResetStatics();
        SettingsSystem.ResetStatics();
    }

    private static void ResetFramework()
    {
        Bootstrap.ResetStatics();
        UIManager.ResetStatics();
        FadingScreenUI.ResetStatics();
        PoolingSystem.ResetStatics();
        ClassWideSets.ClearAll();
        ClassEvents.ClearAll();
        GameSignals.ResetStatics();
        RealtimeTimers.ResetStatics();
        PopupSystem.ResetStatics();
        VibrationsSystem.ResetStatics();
        MessageSystem.ResetStatics();
        BigNumbersExtensions.ResetStatics();
    }

    private static void ResetFloor()
    {
        FloorTexts.ResetStatics();
        ItemsSystem.ResetStatics();
        ProgressionSystem.ResetStatics();
        QueueSystem.ResetStatics();
    }
}
