using Device.Threading;

namespace Bank.Startup;

/// <summary>Settings of the simulated phone the program starts.</summary>
public sealed class PhoneStartupOptions
{
    /// <summary>
    /// Whether nobody-watching runs accept the privacy popup (after the simulated user's reading time). Default
    /// true; false holds it open until a presenter (the browser page) or a test answers.
    /// </summary>
    public bool AcceptPrivacyPopup { get; init; } = true;

    /// <summary>How long the plugins take to answer. Default <see cref="PluginDelays.Realistic"/>.</summary>
    public PluginDelays Delays { get; init; } = PluginDelays.Realistic;

    /// <summary>Seeds the phone's ids; null picks a random seed.</summary>
    public int? Seed { get; init; }
}
