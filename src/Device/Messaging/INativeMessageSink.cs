namespace Device.Messaging;

/// <summary>
/// The engine side of native messages: a plugin's text message to a scene object's method, by object name.
/// Called on plugin threads; an implementation hands the message to the engine's main thread and returns.
/// </summary>
public interface INativeMessageSink
{
    void SendMessage(string objectName, string methodName, string message);
}
