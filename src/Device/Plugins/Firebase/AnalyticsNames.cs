namespace Device.Plugins.Firebase;

/// <summary>The analytics rules for event and parameter names: 1 to 40 letters, digits and underscores, starting with a letter, no reserved prefix.</summary>
internal static class AnalyticsNames
{
    public const int MaxLength = 40;
    private static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>Why the name is not allowed; null when it is.</summary>
    public static string? Problem(string? name, string what)
    {
        if (string.IsNullOrEmpty(name))
            return $"{what} is empty";
        if (name.Length > MaxLength)
            return $"{what} \"{name}\" is longer than {MaxLength} characters";
        if (!char.IsAsciiLetter(name[0]))
            return $"{what} \"{name}\" does not start with a letter";
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return $"{what} \"{name}\" holds '{c}'; only letters, digits and underscores are allowed";
        }
        foreach (var prefix in ReservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
                return $"{what} \"{name}\" uses the reserved prefix \"{prefix}\"";
        }
        return null;
    }
}
