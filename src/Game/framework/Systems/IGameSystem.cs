namespace Brannoc;

/// <summary>Marker of a game system that its state calls; the four role interfaces derive from it.</summary>
public interface IGameSystem
{
}
