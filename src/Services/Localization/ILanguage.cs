using System.Globalization;

namespace Tavrin.Localization;

/// <summary>A configured language, read-only.</summary>
public interface ILanguage
{
    /// <summary>The identifier used everywhere; compared ignoring case.</summary>
    string Name { get; }

    /// <summary>The language's own name for itself.</summary>
    string TranslatedName { get; }

    bool RightToLeft { get; }

    /// <summary>The culture of case conversion and formatting.</summary>
    CultureInfo CultureInfo { get; }
}
