namespace Kestle;

/// <summary>A signal with three arguments; see <see cref="SignalBase{TListener}"/> for order and removal rules.</summary>
public class Signal<T1, T2, T3> : SignalBase<Action<T1, T2, T3>>
{
    public void Dispatch(T1 first, T2 second, T3 third) =>
        Dispatch((first, second, third), static (listener, a) => listener(a.first, a.second, a.third));
}
