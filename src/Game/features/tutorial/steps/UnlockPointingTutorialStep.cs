/*
 * Holds on to the unlock system it subscribed to in OnBegin, so OnComplete detaches from that same
 * instance.
 */
using Brannoc;

/// <summary>Points at the unlock point until any zone is unlocked.</summary>
public class UnlockPointingTutorialStep : TutorialStep
{
    public const string Marker = "Unlock";

    private UnlockSystem? unlocks;
    /// <summary>
    /// Kept so that -= gets the very delegate += added; a new lambda would not match.
    /// </summary>
    private Action<string>? unlocked;

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.OnZoneUnlocked += unlocked ??= _ => Complete();
    }

    protected override void OnComplete()
    {
        if (unlocks is not null)
            unlocks.OnZoneUnlocked -= unlocked!;
        unlocks = null;
    }
}
