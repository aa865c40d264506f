namespace Device.Plugins.Firebase;

/// <summary>
/// One analytics event as the plugin received it: its name, its parameters in the order put (bool, int, long,
/// float, double or string values; a null string is kept as null), when it was logged, and the ids it carries.
/// </summary>
public sealed record AnalyticsEvent(
    string Name,
    IReadOnlyList<KeyValuePair<string, object?>> Parameters,
    DateTimeOffset Time,
    string AppInstanceId,
    string? UserId)
{
    /// <summary>The value of a parameter; null when the event has none of that name.</summary>
    public object? Parameter(string key)
    {
        foreach (var parameter in Parameters)
        {
            if (parameter.Key == key)
                return parameter.Value;
        }
        return null;
    }

    public bool HasParameter(string key) => Parameters.Any(p => p.Key == key);
}
