namespace Device.Messaging;

/// <summary>One native message a plugin sent to a named scene object.</summary>
public readonly record struct NativeMessage(string ObjectName, string MethodName, string Message);
