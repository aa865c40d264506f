namespace Brannoc;

/// <summary>A game system that is initialized when a state holding it is activated.</summary>
public interface IIniting : IGameSystem
{
    /// <summary>Once per scene for a non-restarting state, on every activation of a restarting one; main thread.</summary>
    void OnInit();
}
