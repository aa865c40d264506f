namespace Brannoc;

/// <summary>An action that can be done and undone.</summary>
public interface ICommand
{
    void Execute();

    void Undo();
}
