namespace Brannoc;

/// <summary>A game system that runs every fixed step while a state holding it is current.</summary>
public interface IFixedUpdating : IGameSystem
{
    /// <summary>Once per fixed step, from the frame after its state's activation on; main thread.</summary>
    void OnFixedUpdate();
}
