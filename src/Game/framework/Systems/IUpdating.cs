namespace Brannoc;

/// <summary>A game system that runs every frame while a state holding it is current.</summary>
public interface IUpdating : IGameSystem
{
    /// <summary>Once per frame, from the frame after its state's activation on; main thread.</summary>
    void OnUpdate();
}
