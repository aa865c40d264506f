/*
 * Turns the "consent" node into a list of view entries, one for each view class, and runs asks
 * against that list. Initialize builds the storage controller, then the view list, then starts the
 * automatic ask, which waits for storage before it decides what is still unknown. Explicit sets,
 * asks and the management view all end in ApplyConsentStatusChange, which compares the answers
 * with a snapshot taken beforehand, stores and announces the differences, and saves once. Changes
 * coming from the advertising-identifier service bypass that path and are only relayed to
 * listeners.
 */
using System.Text;
using Tavrin.ApplicationMetadata;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Privacy;

/// <summary>
/// Keeps the user's answers to the five consent questions, asks them through the views named in the "consent"
/// node (once automatically at start for the configured types still unknown), announces changes and stores the
/// answers through the configured backend. Main thread: asks started there resume there.
/// </summary>
[InitializeAfterServices(typeof(IApplicationMetadataService), typeof(IDataService))]
public sealed class ConsentService : CoreService, IConsentService
{
    public const string UnsupportedTypeError = "Unable to ask for consent. Unsupported consent type.";
    public const string InvalidViewError = "Configuration error. Invalid consent type for view.";
    public const string NoManagementViewError = "Configuration consent view is not configured.";

    private ConsentConfigNode? configNode;
    private ConsentStatusController? consentStatusController;
    /// <summary>
    /// One entry for each resolved view class, sorted by ConsentPriority. Null before Initialize
    /// has built it and again after Deinitialize, and AskForConsentAsync refuses to ask while it is
    /// null.
    /// </summary>
    private List<ConsentViewInfo>? consentViewsInfo;
    /// <summary>
    /// Grows only from entries whose view class was found, so a type with a misspelt view name
    /// stays out and asking for it is refused.
    /// </summary>
    private ConsentType supportedConsentTypes;
    /// <summary>
    /// Null when no management view is named or its class was not found; OpenConsentManagementAsync
    /// then answers NoManagementViewError.
    /// </summary>
    private ConsentViewInfo? consentConfigurationView;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The automatic ask started at <see cref="Initialize"/>; null when the service has no "consent" node.</summary>
    public Task? AutomaticAsk { get; private set; }

    /// <summary>The union of the types a configured view can ask.</summary>
    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    protected override void Initialize()
    {
        // Without the node the controller stays null, and the other methods rely on that: reads
        // answer Unknown, sets do nothing and asks return an error result.
        if (Core.Config?.GetPropertyTree(ConsentConfigNode.ConfigKey) is null)
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", nameof(ConsentConfigNode), nameof(ConsentService));
            return;
        }
        configNode = Core.Config.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey);
        consentStatusController = new ConsentStatusController(configNode.consentStatusDataTypeName);
        consentStatusController.ConsentStatusChanged += OnControllerConsentStatusChanged;
        CreateViewsInfos();
        // Must come last: an async method runs synchronously up to its first unfinished await, so
        // the ask may need the controller, the view list and the supported mask before this call
        // returns.
        AutomaticAsk = RunAutomaticAsk();
    }

    /// <summary>
    /// Emptying the view list and the mask makes later asks end in UnsupportedTypeError. The
    /// controller itself is kept, so statuses can still be read and set; only the relay of its
    /// event stops.
    /// </summary>
    protected override void Deinitialize()
    {
        consentViewsInfo = null;
        supportedConsentTypes = ConsentType.None;
        if (consentStatusController is not null)
            consentStatusController.ConsentStatusChanged -= OnControllerConsentStatusChanged;
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        // None and combinations are refused because a mask such as 3 (PrivacyPolicy and Analytics)
        // may cover two different answers.
        if (!ConsentTypes.IsSingle(consentType))
        {
            Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.",
                nameof(ConsentService), nameof(GetConsentStatus), "consentType");
            return ConsentStatus.Unknown;
        }
        return consentStatusController?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    /// <summary>
    /// Stores the status of every single type of the mask, announcing and saving each that changed, so a
    /// withdrawal is honoured at once. The advertising-identifier status follows the platform: it is stored only.
    /// </summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentStatusController is null)
            return;
        // Has to be taken before anything is stored, since ApplyConsentStatusChange finds the
        // changes by comparing with it.
        var previous = GetConsentStatuses();
        var states = new List<ConsentState>();
        foreach (var single in ConsentTypes.In(consentType))
        {
            // Reads of this type return the advertising service's cached status and not the stored
            // one, so passing it on as a change would announce a value that GetConsentStatus does
            // not report.
            if (single == ConsentType.AdvertisingIdentifier)
                consentStatusController.SetConsentStatus(single, consentStatus);
            else
                states.Add(new ConsentState(single, consentStatus));
        }
        ApplyConsentStatusChange(previous, states);
    }

    public async Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        // Bits asked for that no view covers. With views for types 1 and 2 (mask 3), asking for 6
        // gives 6 & ~3 = 4, so Profiling is named in the log and the whole ask is refused before a
        // view is shown.
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None || consentStatusController is null || consentViewsInfo is null)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                nameof(ConsentService), nameof(AskForConsentAsync), unsupported == ConsentType.None ? consentType : unsupported, supportedConsentTypes, nameof(ConsentConfigNode));
            return new ConsentViewResult(UnsupportedTypeError);
        }

        // The snapshot below is only meaningful once the backend can be read; taken earlier,
        // stored answers could appear as Unknown and count as changed.
        await consentStatusController.WaitForInitialization();
        var previous = GetConsentStatuses();
        var results = new List<ConsentState>();
        foreach (var info in consentViewsInfo.ToArray())
        {
            // One shared bit is enough to show a view, and it is then shown all its configured
            // types. Asking for Analytics (2) through a view configured for 3 also presents
            // PrivacyPolicy, and both answers are applied.
            if ((info.consentType & consentType) == 0)
                continue;
            var viewName = info.consentViewType.Name;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", nameof(ConsentService), nameof(AskForConsentAsync), info.consentType, viewName);
            var view = (IConsentView)ReflectionUtility.CreateInstance(info.consentViewType)!;
            // Checks the configuration against what the class says it can ask. A view configured
            // for 10 that supports 23 leaves 10 & ~23 = 8, so AdvertisingIdentifier is reported
            // and the ask ends. Views earlier in the order may already have been answered by then;
            // their answers are dropped.
            var notSupported = info.consentType & ~view.SupportedConsentTypes;
            if (notSupported != ConsentType.None)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    nameof(ConsentService), nameof(AskForConsentAsync), info.consentViewType.FullName, notSupported, info.consentType, nameof(ConsentConfigNode));
                return new ConsentViewResult(InvalidViewError);
            }
            var result = await view.Show(GetConsentStatuses(info.consentType));
            Log.Info(Summary(info, result));
            // Leaving here discards the answers collected so far, because nothing is stored or
            // announced until the loop has finished.
            if (result.HasError)
                return result;
            results.AddRange(result.ConsentsStates!);
        }
        ApplyConsentStatusChange(previous, results);
        return new ConsentViewResult(results);
    }

    /// <summary>
    /// Shows one view with all five types, whatever types the other views are configured for. An
    /// error result is passed to the caller and leaves the statuses as they were.
    /// </summary>
    public async Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        if (consentConfigurationView is null || consentStatusController is null)
            return new ConsentViewResult(NoManagementViewError);
        var previous = GetConsentStatuses();
        var view = (IConsentView)ReflectionUtility.CreateInstance(consentConfigurationView.consentViewType)!;
        var result = await view.Show(GetConsentStatuses(ConsentType.All));
        if (!result.HasError)
            ApplyConsentStatusChange(previous, result.ConsentsStates!);
        return result;
    }

    /// <summary>Every single type with its current status.</summary>
    public Dictionary<ConsentType, ConsentStatus> GetConsentStatuses()
    {
        var statuses = new Dictionary<ConsentType, ConsentStatus>();
        foreach (var single in ConsentTypes.Singles)
            statuses[single] = consentStatusController?.GetConsentStatus(single) ?? ConsentStatus.Unknown;
        return statuses;
    }

    /// <summary>The single types of the mask with their current statuses, in value order.</summary>
    public List<ConsentState> GetConsentStatuses(ConsentType mask)
    {
        var states = new List<ConsentState>();
        foreach (var single in ConsentTypes.In(mask))
            states.Add(new ConsentState(single, consentStatusController?.GetConsentStatus(single) ?? ConsentStatus.Unknown));
        return states;
    }

    /// <summary>
    /// Merges the configured entries by view class before sorting, because the sort key depends on
    /// the complete mask. A view holding Over16YearsOld alone sorts at position 3; if another entry
    /// adds Analytics to it, it moves up to position 1.
    /// </summary>
    private void CreateViewsInfos()
    {
        var infos = new List<ConsentViewInfo>();
        var byName = new Dictionary<string, ConsentViewInfo?>(StringComparer.Ordinal);
        foreach (var configuration in configNode!.consentTypeViewConfigurations ?? [])
        {
            // a null entry (a damaged node) names no view
            if (configuration is null)
                continue;
            if (InfoFor(configuration.consentViewTypeName, byName, infos) is not { } info)
                continue;
            // Two entries naming the same view, one for Analytics (2) and one for Profiling (4),
            // give a single info with mask 6, so the user sees that view once and not twice.
            info.consentType |= configuration.consentType;
            supportedConsentTypes |= configuration.consentType;
        }
        // A stable sort: views of equal priority keep their configuration order.
        consentViewsInfo = infos.OrderBy(i => ConsentPriority.IndexOf(i.consentType)).ToList();
        // Resolved after ToList has copied infos, so a class named only as the management view
        // does not join the views that asks walk through. A class that also appears in the entries
        // shares its info object.
        if (!string.IsNullOrEmpty(configNode.consentManagementViewTypeName))
            consentConfigurationView = InfoFor(configNode.consentManagementViewTypeName, byName, infos);
    }

    /// <summary>
    /// Looks a view class up once for each name and adds a newly found one to infos. Failed lookups
    /// are remembered as null, so a wrong name used by several entries is logged a single time.
    /// </summary>
    private static ConsentViewInfo? InfoFor(string typeName, Dictionary<string, ConsentViewInfo?> byName, List<ConsentViewInfo> infos)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        if (byName.TryGetValue(typeName, out var known))
            return known;
        // Only view classes are accepted: the names come from configuration, which patches can change.
        var type = ReflectionUtility.GetOwnConcreteTypeOf<IConsentView>(typeName);
        ConsentViewInfo? info = null;
        if (type is null)
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", nameof(ConsentService), typeName, nameof(ConsentConfigNode));
        }
        else
        {
            info = new ConsentViewInfo(type);
            infos.Add(info);
        }
        byName[typeName] = info;
        return info;
    }

    /// <summary>
    /// Callers have checked that the controller exists. The snapshot in previous is updated while
    /// the loop runs, so the caller must not use it afterwards as the old state.
    /// </summary>
    private void ApplyConsentStatusChange(Dictionary<ConsentType, ConsentStatus> previous, IReadOnlyList<ConsentState> states)
    {
        var changed = false;
        foreach (var state in states)
        {
            // A view may answer a type twice or a type outside the single ones; the last known value counts.
            previous.TryGetValue(state.ConsentType, out var old);
            // A combination is missing from previous, so old falls back to Unknown; the IsSingle
            // test is what keeps such an answer out of storage.
            if (old == state.ConsentStatus || !ConsentTypes.IsSingle(state.ConsentType))
                continue;
            Log.InfoFormat("{0} {1} consent type '{2}' status changed from '{3}' to '{4}'.",
                nameof(ConsentService), nameof(ApplyConsentStatusChange), state.ConsentType, old, state.ConsentStatus);
            // Stored before it is announced, so a listener that reads the status back from storage
            // finds the new value.
            consentStatusController!.SetConsentStatus(state.ConsentType, state.ConsentStatus);
            // Makes a repeated answer compare with the latest one: Unknown followed by Granted,
            // Granted announces once, while Granted, Denied announces twice and leaves Denied
            // stored.
            previous[state.ConsentType] = state.ConsentStatus;
            RaiseConsentStatusChanged(state.ConsentType, state.ConsentStatus);
            changed = true;
        }
        // One save covers the whole batch. It is not awaited, so the caller may continue before
        // the backend has finished, and its outcome is not reported.
        if (changed)
            _ = consentStatusController!.SaveConsentStatuses();
    }

    private async Task RunAutomaticAsk()
    {
        try
        {
            await AskForConsentAutomatically();
        }
        catch (Exception failure)
        {
            // Nobody awaits the automatic ask: its failure goes to the engine's error reporting.
            Kestle.Debug.LogException(failure);
        }
    }

    private async Task AskForConsentAutomatically()
    {
        Log.InfoFormat("{0} {1}", nameof(ConsentService), nameof(AskForConsentAutomatically));
        var configurations = configNode!.consentTypeViewConfigurations;
        var automatic = ConsentType.None;
        foreach (var configuration in configurations ?? [])
        {
            // An entry without a view name is left out because AskForConsentAsync refuses the
            // whole mask when a single type has no view.
            if (configuration is { askForConsentAutomatically: true } && !string.IsNullOrEmpty(configuration.consentViewTypeName))
                automatic |= configuration.consentType;
        }
        if (configurations is null)
            automatic = ConsentType.All;

        // Waiting comes before the filter: a backend that is still loading could answer Unknown
        // for a stored type, and the user would be asked again.
        await consentStatusController!.WaitForInitialization();
        var toAsk = ConsentType.None;
        foreach (var single in ConsentTypes.In(automatic))
        {
            // With automatic types 7 and Analytics already granted, toAsk becomes 1 | 4 = 5.
            if (consentStatusController.GetConsentStatus(single) == ConsentStatus.Unknown)
                toAsk |= single;
        }
        if (toAsk != ConsentType.None)
            await AskForConsentAsync(toAsk);
    }

    /// <summary>
    /// Relays without storing, as the controller reads this status from the advertising service.
    /// Its SetConsentStatus raises no event, so a set does not come back through here.
    /// </summary>
    private void OnControllerConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus) =>
        RaiseConsentStatusChanged(consentType, consentStatus);

    // A listener that throws is logged and the others still hear the change: a withdrawal must reach every one of
    // them, and the rest of the change must still be stored and saved.
    private void RaiseConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (ConsentStatusChanged is not { } handlers)
            return;
        // The invocation list is a fixed array, so a listener may subscribe or unsubscribe during
        // the loop without disturbing it.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<ConsentType, ConsentStatus>)handler)(consentType, consentStatus);
            }
            catch (Exception failure)
            {
                Log.ErrorFormat("{0} A listener of {1} failed:\n{2}", nameof(ConsentService), nameof(ConsentStatusChanged), failure);
            }
        }
    }

    /// <summary>
    /// Runs before the caller has tested for an error, so it handles both forms; the states are
    /// non-null exactly when HasError is false.
    /// </summary>
    private static string Summary(ConsentViewInfo info, ConsentViewResult result)
    {
        var text = new StringBuilder()
            .Append(nameof(ConsentService)).Append(' ').Append(nameof(AskForConsentAsync))
            .Append(" for type ").Append(info.consentType).Append(" using view ").Append(info.consentViewType.Name).Append(". Result is ");
        if (result.HasError)
        {
            text.Append("an error: '").Append(result.Error).Append("'.");
        }
        else
        {
            foreach (var state in result.ConsentsStates!)
                text.Append('\n').Append(state.ConsentType).Append(" : ").Append(state.ConsentStatus);
        }
        return text.ToString();
    }
}
