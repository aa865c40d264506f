namespace Tavrin.Privacy;

/// <summary>A configured view class with the union of the types configured for it.</summary>
public sealed class ConsentViewInfo
{
    public ConsentViewInfo(Type consentViewType) => this.consentViewType = consentViewType;

    public readonly Type consentViewType;

    public ConsentType consentType;
}
