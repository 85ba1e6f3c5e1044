namespace Maltrove.Privacy;

/// <summary>One consent type with its status, as views are shown and answer them.</summary>
public readonly record struct ConsentState(ConsentType ConsentType, ConsentStatus ConsentStatus);
