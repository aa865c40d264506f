/*
 * Carries one identifier answer in writable fields, filled by an object initializer where the
 * answer is made and read through the interface's get-only properties.
 */
namespace Tavrin.AdvertisingId;

/// <summary>A plain <see cref="IAdvertisingIdentifierStatus"/>.</summary>
public sealed class AdvertisingIdentifierStatus : IAdvertisingIdentifierStatus
{
    public string advertisingIdentifier = "";
    public string? errorMessage;
    public bool isSupported;

    public bool IsSupported => isSupported;

    public string AdvertisingIdentifier => advertisingIdentifier;

    public string? ErrorMessage => errorMessage;
}
