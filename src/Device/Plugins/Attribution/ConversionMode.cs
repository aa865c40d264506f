namespace Device.Plugins.Attribution;

/// <summary>How the attribution SDK answers a start.</summary>
public enum ConversionMode
{
    /// <summary>onConversionDataSuccess with <see cref="AttributionPlugin.ConversionData"/>, after <see cref="AttributionPlugin.ConversionDelay"/>.</summary>
    Success,

    /// <summary>onConversionDataFail with <see cref="AttributionPlugin.FailureMessage"/>, after the delay.</summary>
    Failure,

    /// <summary>No answer at all, so the caller's own time-out decides.</summary>
    Silent,
}
