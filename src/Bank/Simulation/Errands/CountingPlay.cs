using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's hand on the counting minigame: presses the pile, holds while the stack comes up, and lets it go over
/// the shredder when it shows the fake sign, else over the counting machine.
/// </summary>
public sealed class CountingPlay
{
    /// <summary>Seconds the finger stays down on a picked stack, and between two stacks, as a person's pace.</summary>
    private const float HoldSeconds = 0.35f;
    private const float PauseSeconds = 0.3f;

    private static readonly Vector3 AbovePile = new(0f, 0.3f, 0f);

    private readonly WorldFinger finger = new();
    private float next;

    public void Step(float now)
    {
        if (MinigamesView.System<CountingMinigame>() is not { } minigame || minigame.IsComplete || !minigame.mainCamera || !minigame.moneyPoint)
        {
            Lift();
            return;
        }
        var camera = minigame.mainCamera!;
        if (finger.IsDown)
        {
            if (now < next)
                return;
            var stack = minigame.PickedMoney;
            var machine = stack is not null && CountingMinigame.IsFake(stack) ? minigame.shreddingMachine : minigame.countingMachine;
            finger.Lift(camera, machine ? machine!.Transform.Position : minigame.moneyPoint!.Position);
            next = now + PauseSeconds;
            return;
        }
        if (now < next || minigame.IsProcessing || minigame.PickedMoney is not null || minigame.Pile.Count == 0)
            return;
        finger.Hold(camera, minigame.moneyPoint!.Position + AbovePile);
        next = now + HoldSeconds;
    }

    public void Lift() => finger.Lift();
}
