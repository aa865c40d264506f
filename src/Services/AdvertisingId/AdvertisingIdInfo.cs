using Tavrin.Privacy;

namespace Tavrin.AdvertisingId;

/// <summary>
/// One answer about the device's advertising identifier. <see cref="IsSupported"/> is false, and the status
/// <see cref="Privacy.ConsentStatus.Unknown"/>, when the platform could not tell (an error, no identifier, no answer in time).
/// </summary>
public sealed class AdvertisingIdInfo
{
    public bool IsSupported { get; init; }

    /// <summary>The identifier; all zeros when the user limits ad tracking, empty when unknown.</summary>
    public string Id { get; init; } = "";

    /// <summary>The user's limit-ad-tracking choice: Denied when on, Granted when off.</summary>
    public ConsentStatus ConsentStatus { get; init; }

    /// <summary>The platform's error text; null or empty without an error.</summary>
    public string? ErrorMessage { get; init; }

    /// <summary>An answer that tells nothing about the identifier or the user's choice.</summary>
    public static AdvertisingIdInfo Unsupported(string? errorMessage) =>
        new() { IsSupported = false, ConsentStatus = ConsentStatus.Unknown, ErrorMessage = errorMessage };
}
