namespace Kestle;

/// <summary>
/// A tween callback without a closure: a plain <see cref="Action"/>, or an <see cref="Action{T}"/> with the state
/// it is called with, so callers can pass a static lambda and their own object instead of capturing it.
/// </summary>
internal struct TweenCallback
{
    private Delegate? handler;
    private object? state;
    private Action<Delegate, object?>? invoker;

    public readonly bool IsSet => handler != null;

    public static TweenCallback Of(Action action) => new() { handler = action };

    public static TweenCallback Of<T>(T state, Action<T> action) where T : class =>
        new() { handler = action, state = state, invoker = Invoker<T>.Instance };

    public readonly void Invoke()
    {
        if (handler == null)
            return;
        if (invoker != null)
            invoker(handler, state);
        else
            ((Action)handler)();
    }

    private static class Invoker<T> where T : class
    {
        public static readonly Action<Delegate, object?> Instance = static (d, s) => ((Action<T>)d)((T)s!);
    }
}
