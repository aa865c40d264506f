namespace Kestle;

/// <summary>A signal without arguments; see <see cref="SignalBase{TListener}"/> for order and removal rules.</summary>
public class Signal : SignalBase<Action>
{
    public void Dispatch() => Dispatch(0, static (listener, _) => listener());
}
