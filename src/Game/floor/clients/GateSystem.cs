using Brannoc;
using Kestle;

/// <summary>Opens a door on every entry into it and closes it once the last one inside has left.</summary>
public sealed class GateSystem : GameSystem
{
    public const string OpenTrigger = "triggerOpen";
    public const string CloseTrigger = "triggerClose";

    public void OpenGates(GateComponent gate, Transform node)
    {
        gate.Clients.Add(node);
        gate.Animator?.SetTrigger(OpenTrigger);
    }

    public void CloseGates(GateComponent gate, Transform node)
    {
        gate.Clients.Remove(node);
        if (gate.Clients.Count == 0)
            gate.Animator?.SetTrigger(CloseTrigger);
    }

    protected override void OnEnable()
    {
        Listen(GateComponent.OnGateEntered, OpenGates);
        Listen(GateComponent.OnGateExited, CloseGates);
    }

}
