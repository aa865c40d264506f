using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Plays the minigames as a person does, through the input feed: while one runs it has the player stand still and
/// plays the kind on screen; on the reward panel it keeps the reward with a video when one is offered, else says
/// "no thanks", then claims. A kind it does not know it leaves to run out.
/// </summary>
public sealed class MinigameErrand : IBotErrand
{
    /// <summary>Seconds between two taps on the reward panel, as a person reads before pressing.</summary>
    private const float ReadSeconds = 0.8f;

    private readonly MinigamesView view = new();
    private readonly ScreenTap tap = new();
    private readonly CollectionPlay collection = new();
    private readonly PrintingPlay printing = new();
    private readonly LoansPlay loans = new();
    private float nextTap;
    // The fingers are put down only on arrival, which follows a want: once lifted off a minigame they stay up.
    private bool lifted;

    /// <summary>Above everything on the floor: a minigame holds the whole screen.</summary>
    public int Priority => 1000;

    public string Goal => "playing a minigame";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = float.PositiveInfinity;
        target = floor.Player.Position;
        if (view.IsPlaying)
        {
            lifted = false;
            return true;
        }
        if (lifted)
            return false;
        tap.Lift();
        collection.Lift();
        printing.Lift();
        loans.Lift();
        lifted = true;
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        var now = floor.Now;
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (view.IsRewardShown)
        {
            collection.Lift();
            if (now >= nextTap && view.RewardChoice() is { } button)
            {
                tap.Step(button);
                nextTap = now + ReadSeconds;
            }
            return;
        }
        if (view.IsCurtainDown)
        {
            nextTap = now + ReadSeconds;
            return;
        }
        switch (view.Playing)
        {
            case EGamestate.CollectionMinigame:
                collection.Step(now);
                break;
            case EGamestate.PrintingMinigame:
                printing.Step(now);
                break;
            case EGamestate.LoansMinigame:
                loans.Step();
                break;
        }
    }
}
