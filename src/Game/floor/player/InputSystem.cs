using Brannoc;
using Kestle;

/// <summary>
/// Reads the joystick every frame and broadcasts it to the input components; while the player is in an
/// interaction the joystick is transparent and the broadcast is (0, 0). F1 wipes the progress and restarts (debug).
/// </summary>
public sealed class InputSystem : GameSystemWithScreen<GameplayScreenUI>, IIniting, IUpdating
{
    private CustomJoystick? customJoystick;

    /// <summary>Raised every frame with the horizontal and vertical input, each in -1..1; main thread.</summary>
    public static ClassEvent<float, float> OnInputReceived = new();

    public CustomJoystick? Joystick => customJoystick;

    public void OnInit()
    {
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        customJoystick = screen.inputJoystick ? screen.inputJoystick : FindFirstObjectByType<CustomJoystick>();
        var playerComponent = FindFirstObjectByType<PlayerComponent>();
#pragma warning restore RS0030
        game.PlayerComponent = playerComponent;
        game.PlayerTransform = playerComponent ? playerComponent!.Transform : null;
    }

    public void OnUpdate()
    {
        BroadcastInput();
        if (Input.GetKeyDown(Key.F1))
            WipeProgress();
    }

    public void BroadcastInput()
    {
        var h = 0f;
        var v = 0f;
        if (customJoystick)
        {
            if (game.IsInteracting)
                customJoystick!.SetAlpha(0f);
            else
            {
                customJoystick!.SetAlpha(1f);
                h = customJoystick.Horizontal;
                v = customJoystick.Vertical;
            }
        }
        OnInputReceived.Invoke(h, v);
    }

    /// <summary>Sets the joystick's input to zero, hides its ring and returns its handle to the centre.</summary>
    public void ResetInput()
    {
        if (customJoystick)
            customJoystick!.ResetPointer();
    }

    /// <summary>Debug: tutorial stage 0, money 0, no saved storages or upgrades, then the game starts over.</summary>
    private void WipeProgress()
    {
        player.TutorialStage = 0;
        Bootstrap.SaveGame();
        ItemsSystem.i?.SetItem(ItemType.Salary, 0, isTweening: false);
        player.StorageData.Clear();
        Bootstrap.SaveGame();
        player.UpgradeData.Clear();
        Bootstrap.SaveGame();
        Bootstrap.GameRestart(0);
    }
}
