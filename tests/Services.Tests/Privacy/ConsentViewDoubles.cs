using Tavrin.Privacy;

namespace Services.Tests.Privacy;

/// <summary>What the view doubles were shown, in order: the view's name and the types it was shown.</summary>
public static class ViewJournal
{
    public static List<(string View, ConsentType Types)> Shown { get; } = new();

    /// <summary>The answer of <see cref="AnsweringView"/> for every type it is shown.</summary>
    public static ConsentStatus Answer { get; set; } = ConsentStatus.Granted;

    public static void Reset()
    {
        Shown.Clear();
        Answer = ConsentStatus.Granted;
    }

    public static void Record(IConsentView view, IReadOnlyList<ConsentState> states) =>
        Shown.Add((view.GetType().Name, states.Aggregate(ConsentType.None, (mask, s) => mask | s.ConsentType)));
}

/// <summary>Answers <see cref="ViewJournal.Answer"/> for privacy policy and analytics.</summary>
public sealed class AnsweringView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewJournal.Record(this, consentsStates);
        return Task.FromResult(new ConsentViewResult(consentsStates.Select(s => s with { ConsentStatus = ViewJournal.Answer }).ToList()));
    }
}

/// <summary>Asks about the advertising identifier and fails.</summary>
public sealed class FailingView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewJournal.Record(this, consentsStates);
        return Task.FromResult(new ConsentViewResult("the user closed the app"));
    }
}

/// <summary>The management view: answers <see cref="ViewJournal.Answer"/> for every type.</summary>
public sealed class ManagementView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewJournal.Record(this, consentsStates);
        return Task.FromResult(new ConsentViewResult(consentsStates.Select(s => s with { ConsentStatus = ViewJournal.Answer }).ToList()));
    }
}
