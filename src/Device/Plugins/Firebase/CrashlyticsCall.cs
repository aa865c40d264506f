namespace Device.Plugins.Firebase;

/// <summary>One call the crash-report plugin received: the Java method name and its arguments.</summary>
public sealed record CrashlyticsCall(string Method, IReadOnlyList<object?> Arguments);
