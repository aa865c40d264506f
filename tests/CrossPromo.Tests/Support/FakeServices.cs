/*
 * Supplies in-memory consent, advertising-identifier and metadata services that report themselves
 * initialised from construction, so a test decides what they answer. Consent is looked up in a
 * dictionary the test fills, the identifier comes from one shared task the test completes, and the
 * metadata is a constructor argument. Initialize and Deinitialize do nothing, so these answers
 * survive both calls.
 */
using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Privacy;

namespace CrossPromo.Tests.Support;

/// <summary>Consent answers set by the test; <see cref="Change"/> announces one.</summary>
public sealed class FakeConsentService : IConsentService
{
    /// <summary>
    /// Writing here directly raises no event; a type without an entry reads as the default enum
    /// value.
    /// </summary>
    public Dictionary<ConsentType, ConsentStatus> Statuses { get; } = new();

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public bool IsInitialized => true;

    /// <summary>
    /// The event is null while nobody is subscribed, which counts as 0.
    /// </summary>
    public int Subscribers => ConsentStatusChanged?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Stores the status before raising the event, so a handler that asks GetConsentStatus already
    /// sees the new answer.
    /// </summary>
    public void Change(ConsentType type, ConsentStatus status)
    {
        Statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType) => Statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => Statuses[consentType] = consentStatus;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}

/// <summary>An advertising-identifier service whose answer the test gives (<see cref="Answer"/>).</summary>
public sealed class FakeAdvertisingIdService : IAdvertisingIdService
{
    /// <summary>
    /// Continuations are queued elsewhere, so code awaiting the identifier does not run inside the
    /// test's call to Answer.
    /// </summary>
    private readonly TaskCompletionSource<AdvertisingIdInfo> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

#pragma warning disable CS0067 // the connector does not listen to it
    public event Action<ConsentStatus>? ConsentStatusChanged;
#pragma warning restore CS0067

    public bool IsInitialized => true;

    public int Requests { get; private set; }

    /// <summary>
    /// Works once per instance, before or after the first request; a second call throws
    /// InvalidOperationException.
    /// </summary>
    public void Answer(AdvertisingIdInfo info) => answer.SetResult(info);

    /// <summary>
    /// Hands every caller the same task, which stays pending until Answer is called; only the count
    /// tells the calls apart.
    /// </summary>
    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Requests++;
        return answer.Task;
    }

    public ConsentStatus GetCachedConsentStatus() => ConsentStatus.Unknown;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}

public sealed class FakeMetadataService(string storeApplicationIdentifier) : IApplicationMetadataService
{
    public string StoreApplicationIdentifier => storeApplicationIdentifier;

    public bool IsInitialized => true;

    public string GetPrivacyPolicyUrl() => "";

    public string GetTermsOfServiceUrl() => "";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}
