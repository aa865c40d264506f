namespace Tavrin.Localization.BiDi;

/// <summary>How a character joins its neighbours in Arabic script.</summary>
public enum ArabicJoining : byte
{
    /// <summary>Joins neither side (and breaks joining).</summary>
    None,

    /// <summary>Joins the character before it only.</summary>
    Right,

    /// <summary>Joins both sides.</summary>
    Dual,

    /// <summary>Makes its neighbours join without changing itself (tatweel, zero-width joiner).</summary>
    Causing,

    /// <summary>Is skipped when looking for neighbours (combining marks).</summary>
    Transparent,
}
