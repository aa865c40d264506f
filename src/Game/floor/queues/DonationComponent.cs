using Brannoc;
using Kestle;

/// <summary>
/// The donation zone on a child of every client: hands the client's items, top first, to a grab box that touches
/// it. A client whose stack becomes empty turns to the grabber, cheers and leaves.
/// </summary>
public sealed class DonationComponent : Behaviour
{
    /// <summary>Seconds of the client's turn towards the grabber after its last item.</summary>
    public const float TurnSeconds = 0.2f;

    private static readonly Action<ClientComponent> ThankAndLeave = static client =>
    {
        if (!client)
            return;
        client.PlayReaction(ReactionType.Happy);
        client.PlayHappyAnimation();
        client.LeaveQueue(1f);
    };

    private StackComponent? stackComponent;
    private ClientComponent? clientComponent;

    public StackComponent? GetStack() => stackComponent;

    public ClientComponent? GetClient() => clientComponent;

    /// <summary>
    /// Hands the client's top item to <paramref name="grabber"/>, unless the grabber's stack is full or refuses it
    /// (a forbidden kind, or its stacking cooldown): then the item stays with the client, and since only the top is
    /// ever offered, the donation stops there.
    /// </summary>
    public void DonateFromStack(GrabComponent grabber)
    {
        var grabberStack = grabber.GetStack();
        if (!grabberStack || grabberStack!.IsFull() || !stackComponent || stackComponent!.GetContents().Count == 0)
            return;
        var item = stackComponent.GetTopItem();
        if (!item || grabber.IsForbiddenItem(item!))
            return;
        item!.Free();
        if (!grabberStack.CanAddToStack(item))
        {
            item.Occupy();
            return;
        }
        stackComponent.GetFromStackTopSimple();
        grabber.GrabItem(item);
        stackComponent.UpdateCarryAnimation();
        if (stackComponent.GetContents().Count == 0 && clientComponent)
            TurnAndLeave(grabber.Transform);
    }

    protected override void Awake()
    {
        var parent = Transform.Parent;
        stackComponent = parent ? parent!.GetComponent<StackComponent>() : null;
        clientComponent = parent ? parent!.GetComponent<ClientComponent>() : null;
    }

    private void TurnAndLeave(Transform grabber)
    {
        var client = clientComponent!;
        client.GetNavAgent()?.ResetPath();
        client.Transform.TurnTowards(grabber.Position, TurnSeconds).OnComplete(client, ThankAndLeave);
    }
}
