/// <summary>Marks a client as a VIP visitor: a queue tells (<see cref="QueueSystem.OnVipLeft"/>) when one gives up waiting.</summary>
public interface IVipVisitor;
