namespace Kestle;

/// <summary>A signal with two arguments; see <see cref="SignalBase{TListener}"/> for order and removal rules.</summary>
public class Signal<T1, T2> : SignalBase<Action<T1, T2>>
{
    public void Dispatch(T1 first, T2 second) => Dispatch((first, second), static (listener, a) => listener(a.first, a.second));
}
