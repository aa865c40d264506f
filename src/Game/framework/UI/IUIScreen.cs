namespace Brannoc;

/// <summary>A screen keyed by the game state it belongs to.</summary>
public interface IUIScreen : IUIElement
{
    EGamestate Type { get; }

    void Open();

    void Close();
}
