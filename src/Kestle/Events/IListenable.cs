namespace Kestle;

/// <summary>A source of calls that a behaviour can listen to for part of its life (<see cref="Behaviour.Listen{THandler}"/>).</summary>
public interface IListenable
{
    /// <summary>Removes one registration of <paramref name="handler"/>; nothing happens when it is not listening.</summary>
    void RemoveListener(Delegate handler);
}

/// <summary>An <see cref="IListenable"/> whose listeners are <typeparamref name="THandler"/> delegates.</summary>
public interface IListenable<in THandler> : IListenable where THandler : Delegate
{
    void Add(THandler handler);

    void Remove(THandler handler);
}
