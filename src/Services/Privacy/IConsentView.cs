namespace Tavrin.Privacy;

/// <summary>
/// Asks the user about some consent types. The consent service creates a new instance, with the parameterless
/// constructor, for every question. Called on the main thread.
/// </summary>
public interface IConsentView
{
    /// <summary>The types this view can ask about.</summary>
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Shows the view with the current states of its types; completes with the answered states or an error.</summary>
    Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates);
}
