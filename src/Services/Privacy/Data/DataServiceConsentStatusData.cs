/*
 * Maps each consent type to a property in the default local container and looks the service and
 * property up again on each call, keeping no reference of its own. Reads, writes and saves all
 * pass through Usable, which logs and answers null when the container cannot be addressed.
 * WaitForInitialization should complete before statuses are read.
 */
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Privacy.Data;

/// <summary>
/// Consent statuses as properties of the data service's default local container, under the same keys as
/// <see cref="PlayerPrefsConsentStatusData"/>. Without a data service, or without a default container key,
/// reads answer Unknown and writes do nothing (each logged).
/// </summary>
public sealed class DataServiceConsentStatusData : IConsentStatusData
{
    /// <summary>
    /// An exception leaving this constructor is caught by ConsentStatusController, which logs it
    /// and carries on without a backend.
    /// </summary>
    public DataServiceConsentStatusData()
    {
        if (Core.GetService<IDataService>() is null)
        {
            Exceptions.Throw(new InvalidOperationException(
                "DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'."));
        }
    }

    public async Task WaitForInitialization()
    {
        if (Usable() is not { } dataService)
            return;
        var container = dataService.DefaultLocalContainerKey;
        if (dataService.IsContainerInitialized(container))
            return;
        // Asynchronous continuations keep the waiting code from running inside the data service's
        // event call.
        var initialized = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnInitialized(string key)
        {
            // The event reports other containers too, so only the key captured above ends the
            // wait.
            if (key == container)
                initialized.TrySetResult();
        }
        dataService.ContainerInitialized += OnInitialized;
        try
        {
            // Checked again after subscribing: a container that became ready between the first
            // check and the subscription would raise no further event, and the wait would not end.
            if (!dataService.IsContainerInitialized(container))
                await initialized.Task;
        }
        finally
        {
            dataService.ContainerInitialized -= OnInitialized;
        }
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType) =>
        Property(consentType)?.Value ?? ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (Property(consentType) is { } property)
            property.Value = consentStatus;
    }

    /// <summary>
    /// Saves the whole default container, so other properties kept there are written along with the
    /// consents.
    /// </summary>
    public Task<bool> SaveConsentStatuses() =>
        Usable() is { } dataService ? dataService.SaveContainer(dataService.DefaultLocalContainerKey) : Task.FromResult(false);

    /// <summary>
    /// Unknown is passed as the default value, so a type without a stored answer counts as not yet
    /// asked.
    /// </summary>
    private SmartProperty<ConsentStatus>? Property(ConsentType consentType) =>
        Usable() is { } dataService
            ? dataService.GetProperty(ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType), ConsentStatus.Unknown, dataService.DefaultLocalContainerKey)
            : null;

    private static IDataService? Usable()
    {
        var dataService = Core.GetService<IDataService>();
        if (dataService is null)
        {
            Log.ErrorFormat("{0} not found. Make sure Data module is installed when using '{1}'.", nameof(IDataService), nameof(DataServiceConsentStatusData));
            return null;
        }
        if (string.IsNullOrEmpty(dataService.DefaultLocalContainerKey))
        {
            Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.",
                nameof(DataServiceConsentStatusData), nameof(IDataService.DefaultLocalContainerKey));
            return null;
        }
        return dataService;
    }
}
