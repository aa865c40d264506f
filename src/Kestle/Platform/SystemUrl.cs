namespace Kestle;

/// <summary>
/// The system's URL opener: hands an address to the phone (its browser or store app). The stand-in has no system
/// to hand it to, so it raises <see cref="Opening"/> for whoever shows it (the browser page opens a new tab).
/// </summary>
public static class SystemUrl
{
    /// <summary>Raised on the calling thread with each address opened.</summary>
    public static event Action<string>? Opening;

    public static void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Debug.Log("Opening URL " + url);
        Opening?.Invoke(url);
    }

    /// <summary>Drops every listener. For tests.</summary>
    public static void Reset() => Opening = null;
}
