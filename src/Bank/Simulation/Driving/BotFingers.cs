using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's fingers in one place. It hands out their ids, each id once: the joystick thumb and every errand's taps
/// and holds take theirs here, so no two share one (two fingers on one id are one finger to the engine: both touching
/// in a frame makes it jump between them, and one's lift ends the other's hold). And it lifts quick taps left down: a
/// tap is lifted by its errand on the next frame, but when a higher errand takes the player in that frame, the
/// tapping errand is not asked again, and its finger would rest on the screen under everything that follows.
/// </summary>
/// <remarks>Ids are taken from any thread; taps are pressed and lifted on the main thread.</remarks>
public static class BotFingers
{
    /// <summary>The first id handed out: well above those the page's fingers take (ten to a page).</summary>
    public const int First = 1_000_000;

    private static readonly List<IQuickTap> Down = [];
    private static int last = First - 1;

    /// <summary>An id no other finger of the bot has.</summary>
    public static int Take() => Interlocked.Increment(ref last);

    /// <summary>Lifts every quick tap still down from an earlier frame; the bot calls it at the end of each of its frames.</summary>
    public static void LiftLeftOverTaps()
    {
        var frame = Time.FrameCount;
        for (var i = Down.Count - 1; i >= 0; i--)
        {
            if (Down[i].DownFrame != frame)
                Down[i].Lift(); // leaves the list through Lifted
        }
    }

    internal static void Pressed(IQuickTap tap) => Down.Add(tap);

    internal static void Lifted(IQuickTap tap) => Down.Remove(tap);
}

/// <summary>A finger that goes down on one frame and up on the next.</summary>
internal interface IQuickTap
{
    /// <summary>The frame it went down on.</summary>
    int DownFrame { get; }

    void Lift();
}
