/*
 * Three handlers, bound in OnEnable to the zone events, share the Armed filter and keep no state
 * of their own. Entering sets the aiming flag and twists the model, staying turns the bandit's
 * root, and leaving clears the flag and the twist. Model and root turn separately, so the two
 * rotations add up.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Drives armed bandits at their posts: something entering a bandit's danger zone makes an idle bandit aim and turn
/// towards the player while anything stays inside; when it leaves the bandit relaxes.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class DangerSystem : GameSystem
{
    /// <summary>Radians per second an aiming bandit turns at most.</summary>
    public const float TurnRate = 8f;

    public void AngryBandit(DangerComponent danger, Transform other)
    {
        // A bandit still walking to its post is skipped, so aiming does not disturb its walk.
        if (Armed(danger) is not { } bandit || CastAnimator.GetBool(bandit.GetAnimator(), MoveComponent.MovingFlag))
            return;
        CastAnimator.SetBool(bandit.GetAnimator(), BanditComponent.AimingFlag, true);
        var model = bandit.GetModel();
        // Ends a relax turn still running on the model, which would otherwise compete with the new
        // one.
        Tweening.Kill(model);
        model.LocalRotateTo(new Vector3(0f, 45f, 0f), 0.2f).SetTarget(model);
        bandit.GetReaction()?.Play(ReactionType.Angry);
    }

    public void AimBandit(DangerComponent danger, Transform other)
    {
        if (Armed(danger) is not { } bandit || CastAnimator.GetBool(bandit.GetAnimator(), MoveComponent.MovingFlag))
            return;
        // The target is the player, whatever collider is in the zone.
        if (game.PlayerTransform is not { } target || !target)
            return;
        var transform = bandit.Transform;
        var toPlayer = target.Position - transform.Position;
        toPlayer.Y = 0f;
        // With no horizontal distance there is no direction, and Atan2 would give yaw 0.
        if (toPlayer.LengthSquared() < 1e-6f)
            return;
        var forward = transform.Forward;
        forward.Y = 0f;
        var from = MathF.Atan2(forward.X, forward.Z);
        var to = MathF.Atan2(toPlayer.X, toPlayer.Z);
        // Wraps the difference to the short way round: from 3.0 to -3.0 is -6.0, which becomes
        // about 0.28. With a frame of 0.02 s the step is 0.16, so yaw becomes 3.16.
        var delta = MathF.IEEERemainder(to - from, MathF.Tau);
        var step = Time.DeltaTime * TurnRate;
        var yaw = from + Math.Clamp(delta, -step, step);
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    public void RelaxBandit(DangerComponent danger, Transform other)
    {
        // There is no moving check here, so a bandit that has begun to walk still lowers its aim.
        if (Armed(danger) is not { } bandit)
            return;
        CastAnimator.SetBool(bandit.GetAnimator(), BanditComponent.AimingFlag, false);
        var model = bandit.GetModel();
        Tweening.Kill(model);
        model.LocalRotateTo(Vector3.Zero, 0.2f).SetTarget(model);
    }

    protected override void OnEnable()
    {
        Listen(DangerComponent.OnDangerEntered, AngryBandit);
        Listen(DangerComponent.OnDangerStay, AimBandit);
        Listen(DangerComponent.OnDangerExited, RelaxBandit);
    }

    /// <summary>
    /// Null for a zone without a bandit, a destroyed bandit or a thief.
    /// </summary>
    private static BanditComponent? Armed(DangerComponent danger) =>
        danger.GetBandit() is { } bandit && bandit && bandit.IsAiming() ? bandit : null;
}
