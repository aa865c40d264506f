using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Makes tall stacks sway: the model node of every item of a stack taller than <see cref="minStackHeight"/> eases
/// towards a circling offset that grows with its height, faster while the carrier moves. The items stay in their slots.
/// The shake comes from a generator of its own, so the sway changes no seeded game; a headless engine skips it.
/// </summary>
public class SwaySystem : GameSystem, IUpdating
{
    public int minStackHeight = 8;

    public float integrityPerItem = 0.15f;

    public float swayLerp = 2f;

    public float swaySpeed = 1f;

    public float swayShake = 0.1f;

    public float swayStrength = 2f;

    public float swaySpeedScale = 4f;

    private readonly CosmeticRandom shake = new();

    public void OnUpdate()
    {
        // Only the models move: a headless run has no one to show them to.
        if (Engine.Current.IsHeadless)
            return;
        var time = Time.TimeSinceStart;
        var delta = Time.DeltaTime;
        foreach (var stack in StackComponent.Hashset)
        {
            if (stack.Count > minStackHeight)
                Sway(stack, time, delta);
        }
    }

    private void Sway(StackComponent stack, float time, float delta)
    {
        var factor = stack.IsMoving() ? swaySpeedScale : 1f;
        var phase = stack.GetSway() + time * swaySpeed;
        var sin = MathF.Sin(phase);
        var cos = MathF.Cos(phase);
        var contents = stack.GetContents();
        for (var index = contents.Count - 1; index >= 0; index--)
        {
            var item = contents[index];
            if (!item || item.Transform.ChildCount == 0)
                continue;
            var integrity = integrityPerItem * (index + 1);
            var shakeX = shake.Range(-swayShake, swayShake);
            var shakeZ = shake.Range(-swayShake, swayShake);
            var target = new Vector3(
                factor * (integrity * swayStrength * sin + shakeX),
                0f,
                factor * (integrity * swayStrength * cos + shakeZ));
            var t = Math.Clamp(integrity * factor * swayLerp * delta, 0f, 1f);
            var model = item.Transform.GetChild(0);
            model.LocalPosition = Vector3.Lerp(model.LocalPosition, target, t);
        }
    }
}
