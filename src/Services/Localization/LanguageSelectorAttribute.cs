namespace Tavrin.Localization;

/// <summary>Marks a field that holds a language name (an editor pick list; empty at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public class LanguageSelectorAttribute : Attribute
{
    public virtual IReadOnlyList<string> Elements => [];
}
