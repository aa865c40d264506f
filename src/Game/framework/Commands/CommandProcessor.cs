namespace Brannoc;

/// <summary>Runs commands and keeps them queued; an undo takes back the oldest queued one.</summary>
public class CommandProcessor
{
    private readonly Queue<ICommand> commands;

    /// <param name="capacity">The queue's starting size; not a bound.</param>
    public CommandProcessor(int capacity = 0) => commands = new Queue<ICommand>(capacity);

    public int Count => commands.Count;

    /// <summary>Queues <paramref name="command"/> and executes it.</summary>
    public void Process(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        commands.Enqueue(command);
        command.Execute();
    }

    /// <summary>Takes the oldest queued command off the queue and undoes it; nothing when the queue is empty.</summary>
    public void Undo()
    {
        if (commands.TryDequeue(out var command))
            command.Undo();
    }
}
