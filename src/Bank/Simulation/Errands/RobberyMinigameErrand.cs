using System.Numerics;
using Brannoc;

namespace Bank.Simulation;

/// <summary>
/// Plays the robbery minigame as a person does, through the input feed: it watches the bandit and, a moment after he
/// looks away, taps an alarm button not yet pressed. The reward panel after the alarm is <see cref="MinigameErrand"/>'s.
/// </summary>
public sealed class RobberyMinigameErrand : IBotErrand
{
    /// <summary>Seconds a person takes to see the bandit has looked away.</summary>
    private const float ReactionSeconds = 0.35f;

    private readonly MinigamesView view = new();
    private readonly WorldTap tap = new();
    private float freeSince = float.NaN;
    // Off a minigame the tap, once lifted, stays up (it goes down only on arrival).
    private bool lifted;

    /// <summary>Above the minigames' own errand, which keeps the reward panel.</summary>
    public int Priority => 1001;

    public string Goal => "sounding the alarm";

    /// <summary>Taps that reached a button (pressed or not).</summary>
    public int Taps { get; private set; }

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = float.PositiveInfinity;
        target = floor.Player.Position;
        if (lifted && !view.IsPlaying)
            return false;
        lifted = false;
        if (view.Playing == EGamestate.RobberyMinigame && !view.IsCurtainDown && !view.IsRewardShown
            && MinigamesView.System<RobberyMinigame>() is { IsComplete: false })
            return true;
        tap.Lift();
        freeSince = float.NaN;
        lifted = true;
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (MinigamesView.System<RobberyMinigame>() is not { } minigame || !minigame.mainCamera)
            return;
        var now = floor.Now;
        if (!minigame.Alarm.CanPress || minigame.IsPressing)
        {
            freeSince = float.NaN;
            return;
        }
        if (float.IsNaN(freeSince))
            freeSince = now;
        if (now - freeSince < ReactionSeconds)
            return;
        for (var i = 0; i < minigame.buttonTransforms.Length; i++)
        {
            if (minigame.Alarm.IsPressed(i) || !minigame.buttonTransforms[i])
                continue;
            tap.Step(minigame.mainCamera!, minigame.buttonTransforms[i]);
            Taps++;
            freeSince = float.NaN;
            return;
        }
    }
}
