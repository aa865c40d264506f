namespace Tavrin.Privacy;

/// <summary>One single consent type with its status.</summary>
public readonly record struct ConsentState(ConsentType ConsentType, ConsentStatus ConsentStatus);
