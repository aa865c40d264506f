using System.Numerics;
using Brannoc;

namespace Bank.Simulation;

/// <summary>
/// Plays the counting and safes minigames through the input feed while one of them is in play: drags the stacks to
/// their machines, turns the dial to the code. The curtain and the reward panel it leaves to <see cref="MinigameErrand"/>.
/// </summary>
public sealed class CountingSafesErrand : IBotErrand
{
    private readonly MinigamesView view = new();
    private readonly CountingPlay counting = new();
    private readonly SafesPlay safes = new();
    // Off a minigame nothing plays (no kind without a running minigame) and the fingers, once lifted, stay up.
    private bool lifted;

    /// <summary>Just above <see cref="MinigameErrand"/>, which keeps the reward panel.</summary>
    public int Priority => 1001;

    public string Goal => "playing the counting or safes minigame";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = float.PositiveInfinity;
        target = floor.Player.Position;
        if (lifted && !view.IsPlaying)
            return false;
        var kind = view.IsRewardShown || view.IsCurtainDown ? null : view.Playing;
        lifted = kind is not (EGamestate.CountingMinigame or EGamestate.SafesMinigame);
        if (kind is not EGamestate.CountingMinigame)
            counting.Lift();
        if (kind is not EGamestate.SafesMinigame)
            safes.Lift();
        return kind is EGamestate.CountingMinigame or EGamestate.SafesMinigame;
    }

    public void Arrived(BotFloor floor)
    {
        if (view.Playing == EGamestate.CountingMinigame)
            counting.Step(floor.Now);
        else
            safes.Step();
    }
}
