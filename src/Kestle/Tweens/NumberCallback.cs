/*
 * Stores a number callback in one of two forms behind a single Invoke. Passing the target
 * separately lets the action avoid capturing it in a closure. A default value has no handler, so
 * invoking it does nothing.
 */
namespace Kestle;

/// <summary>The per-step callback of a number tween: an <see cref="Action{Single}"/>, or an action with its target.</summary>
internal struct NumberCallback
{
    private Delegate? handler;
    private object? state;
    private Action<Delegate, object?, float>? invoker;

    public static NumberCallback Of(Action<float> action) => new() { handler = action };

    public static NumberCallback Of<T>(T state, Action<T, float> action) where T : class =>
        new() { handler = action, state = state, invoker = Invoker<T>.Instance };

    public readonly void Invoke(float value)
    {
        if (handler == null)
            return;
        if (invoker != null)
            invoker(handler, state, value);
        else
            ((Action<float>)handler)(value);
    }

    private static class Invoker<T> where T : class
    {
        /// <summary>
        /// Restores the types erased by Of, whose T matches both handler and state; created once
        /// per T.
        /// </summary>
        public static readonly Action<Delegate, object?, float> Instance = static (d, s, v) => ((Action<T, float>)d)((T)s!, v);
    }
}
