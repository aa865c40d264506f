namespace Brannoc;

/// <summary>A game system that is told when its restarting state is left, and at a game restart.</summary>
public interface IDisposing : IGameSystem
{
    void OnDispose();
}
