namespace Kestle;

/// <summary>A signal with one argument; see <see cref="SignalBase{TListener}"/> for order and removal rules.</summary>
public class Signal<T> : SignalBase<Action<T>>
{
    public void Dispatch(T value) => Dispatch(value, static (listener, v) => listener(v));
}
