namespace Tavrin.Localization;

/// <summary>Marks a field that holds a translation key (an editor pick list; empty at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public class LocalizedStringIdentifierSelectorAttribute : Attribute
{
    public virtual IReadOnlyList<string> Elements => [];
}
