namespace Brannoc;

/// <summary>A piece of user interface that can redraw itself from its data.</summary>
public interface IUIElement
{
    void Refresh();
}
