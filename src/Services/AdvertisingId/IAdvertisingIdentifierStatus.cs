namespace Tavrin.AdvertisingId;

/// <summary>What the advertisements plugin reports about the advertising identifier.</summary>
public interface IAdvertisingIdentifierStatus
{
    bool IsSupported { get; }

    string AdvertisingIdentifier { get; }

    string? ErrorMessage { get; }
}
