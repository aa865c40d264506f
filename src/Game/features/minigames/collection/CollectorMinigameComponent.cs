using Kestle;

/// <summary>A collector of the collection minigame: where its bag hangs and its animator.</summary>
public sealed class CollectorMinigameComponent : Behaviour
{
    public Transform? bagPoint;
    public Animator? animator;

    public Transform BagPoint => bagPoint ?? Transform;

    public void Put() => animator?.SetTrigger("Put");

    public void Moving(bool isWalking) => animator?.SetBool("IsWalking", isWalking);

    public void Fail() => animator?.SetTrigger("Fail");
}
