using System.Collections.Concurrent;
using System.Reflection;
using Device.Messaging;
using Kestle;

namespace Tavrin.NativeMessages;

/// <summary>
/// Delivers plugins' native messages to the engine: each is posted to the engine's main thread, where the active
/// object of that name gets the call on every behaviour with a method of that name taking one text (or nothing).
/// Attach it to the phone's message bridge.
/// </summary>
public sealed class KestleNativeMessageSink : INativeMessageSink
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private readonly Engine engine;

    public KestleNativeMessageSink(Engine engine) => this.engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>Any thread; the delivery runs at the engine's next main-thread drain.</summary>
    public void SendMessage(string objectName, string methodName, string message) =>
        engine.Post(() => Deliver(objectName, methodName, message));

    /// <summary>Calls the method on the named active object's behaviours now (main thread); false when nothing received it.</summary>
    public static bool Deliver(string objectName, string methodName, string message)
    {
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            Kestle.Debug.LogWarning($"Native message '{methodName}' for '{objectName}' dropped: no active object of that name.");
            return false;
        }
        var received = false;
        foreach (var behaviour in target.GetComponents<Behaviour>())
        {
            if (MethodOf(behaviour.GetType(), methodName) is not { } method)
                continue;
            received = true;
            try
            {
                method.Invoke(behaviour, method.GetParameters().Length == 1 ? [message] : null);
            }
            catch (TargetInvocationException failure)
            {
                Kestle.Debug.LogException(failure.InnerException ?? failure, behaviour);
            }
        }
        if (!received)
            Kestle.Debug.LogWarning($"Native message '{methodName}' for '{objectName}' has no receiver.");
        return received;
    }

    private static MethodInfo? MethodOf(Type type, string methodName) =>
        methods.GetOrAdd((type, methodName), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            return key.Item1.GetMethod(key.Item2, flags, [typeof(string)]) ?? key.Item1.GetMethod(key.Item2, flags, Type.EmptyTypes);
        });
}
