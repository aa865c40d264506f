using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>Moves a pushing character straight away from what its push trigger touches, at <see cref="pushSpeed"/>.</summary>
public sealed class PushingSystem : GameSystem
{
    /// <summary>Units per second of the push.</summary>
    public float pushSpeed = 1f;

    public void Push(Transform pusher, Transform touched)
    {
        var away = pusher.Position - touched.Position;
        if (away.LengthSquared() < 1e-12f || pusher.GetComponent<MoveComponent>() is not { } mover)
            return;
        var direction = Vector3.Normalize(away);
        mover.MoveCustom(new Vector3(direction.X, 0f, direction.Z), pushSpeed);
    }

    protected override void OnEnable()
    {
        Listen(PushComponent.OnPushAction, Push);
    }

}
