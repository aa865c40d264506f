namespace Tavrin.Localization.BiDi;

/// <summary>The bidirectional classes the engine tells apart (no explicit embeddings or isolates).</summary>
public enum BidiClass : byte
{
    L,
    R,
    AL,
    EN,
    ES,
    ET,
    AN,
    CS,
    NSM,
    BN,
    B,
    S,
    WS,
    ON,
}
