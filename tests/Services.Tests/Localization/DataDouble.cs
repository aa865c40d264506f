using Tavrin;
using Tavrin.Localization;

namespace Services.Tests.Localization;

/// <summary>A localization service whose bidirectional data is the given text (null: none).</summary>
[RequiredServices]
public sealed class DataDouble : LocalizationService
{
    public static string? Text { get; set; }

    protected override string? LoadBidiDataText() => Text;
}
