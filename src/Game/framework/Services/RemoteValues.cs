using Kestle;
using Tavrin.Firebase;

/// <summary>Reads tuning values from the remote-configuration dictionary, parsed by <see cref="RemoteConfigValues"/> (invariant culture).</summary>
public static class RemoteValues
{
    /// <summary>
    /// Replaces <paramref name="value"/> with the integer under <paramref name="key"/>. An absent key (or an empty one)
    /// leaves it and returns true; a value that is not an integer leaves it, logs an error and returns false, so the
    /// caller can stop where it stands.
    /// </summary>
    public static bool TryReadInt(IReadOnlyDictionary<string, string> values, string key, ref int value)
    {
        if (string.IsNullOrEmpty(key) || !values.TryGetValue(key, out var text))
            return true;
        if (!values.TryGetInt(key, out var parsed))
        {
            Debug.LogError($"The remote value '{key}' is not an integer: '{text}'.");
            return false;
        }
        value = parsed;
        return true;
    }

    /// <summary>
    /// Replaces <paramref name="value"/> with the finite decimal number under <paramref name="key"/>, with the same
    /// rules as <see cref="TryReadInt"/>.
    /// </summary>
    public static bool TryReadFloat(IReadOnlyDictionary<string, string> values, string key, ref float value)
    {
        if (string.IsNullOrEmpty(key) || !values.TryGetValue(key, out var text))
            return true;
        if (!values.TryGetFloat(key, out var parsed))
        {
            Debug.LogError($"The remote value '{key}' is not a number: '{text}'.");
            return false;
        }
        value = parsed;
        return true;
    }

    /// <summary>The remote handlers' wait: the position of the owner's object among its siblings x 100 ms.</summary>
    public static float SiblingDelay(Behaviour owner) => owner.Transform.GetSiblingIndex() * 0.1f;
}
