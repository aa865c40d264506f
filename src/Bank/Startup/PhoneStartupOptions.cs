namespace Bank.Startup;

/// <summary>Settings of the simulated phone's services side.</summary>
public sealed class PhoneStartupOptions
{
    /// <summary>
    /// Whether nobody-watching runs accept the privacy popup (after the simulated user's reading time). Default
    /// true; false holds it open until a presenter (the browser page) or a test answers.
    /// </summary>
    public bool AcceptPrivacyPopup { get; init; } = true;

    /// <summary>Remote-configuration values that win over the defaults at every fetch, as a change on the remote console would.</summary>
    public IReadOnlyDictionary<string, string> RemoteValues { get; init; } = new Dictionary<string, string>();
}
