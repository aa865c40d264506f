namespace Tavrin.ApplicationMetadata;

/// <summary>The application's store identifier and its policy addresses, chosen by the device language.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    /// <summary>The application's package identifier, captured at start.</summary>
    string StoreApplicationIdentifier { get; }

    string GetPrivacyPolicyUrl();

    string GetTermsOfServiceUrl();
}
