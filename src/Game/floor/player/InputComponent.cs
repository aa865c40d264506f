using Kestle;

/// <summary>Passes the joystick's input to the mover on the same object while enabled.</summary>
public sealed class InputComponent : Behaviour
{
    private MoveComponent? moveComponent;

    protected override void Awake() => moveComponent = GetComponent<MoveComponent>();

    protected override void OnEnable()
    {
        Listen(InputSystem.OnInputReceived, OnInput);
    }


    private void OnInput(float h, float v)
    {
        if (moveComponent)
            moveComponent!.SetMovement(h, v);
    }
}
