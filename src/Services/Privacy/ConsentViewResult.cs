namespace Tavrin.Privacy;

/// <summary>
/// What a consent view or an ask answered: either the states (with an empty <see cref="Error"/>) or an error text
/// (with no states).
/// </summary>
public sealed class ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        Error = "";
        ConsentsStates = consentsStates;
    }

    public ConsentViewResult(string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        Error = error;
    }

    /// <summary>Empty when the view answered.</summary>
    public string Error { get; }

    /// <summary>The answered states; null when <see cref="Error"/> is set.</summary>
    public IReadOnlyList<ConsentState>? ConsentsStates { get; }

    public bool HasError => Error.Length > 0;
}
