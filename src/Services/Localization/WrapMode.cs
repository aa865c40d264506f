namespace Tavrin.Localization;

/// <summary>Whether a label may break its lines to fit its box.</summary>
public enum WrapMode
{
    NotAllowed = 0,
    Allowed = 1,
}
