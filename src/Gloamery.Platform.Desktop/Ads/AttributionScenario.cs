namespace Gloamery.Platform.Desktop.Ads;

/// <summary>What the simulated attribution SDK answers for the install's conversion data ("attribution.scenario").</summary>
public enum AttributionScenario
{
    /// <summary>An organic install.</summary>
    Organic,

    /// <summary>A non-organic install with media source and campaign.</summary>
    NonOrganic,

    /// <summary>A non-organic install without a media source.</summary>
    NonOrganicWithoutSource,

    /// <summary>A payload without "af_status".</summary>
    NoStatus,

    /// <summary>A payload that is not JSON.</summary>
    Malformed,

    /// <summary>The conversion-data request fails.</summary>
    Failure,

    /// <summary>No answer at all (the wrapper's time-out decides).</summary>
    Never,

    /// <summary>The non-organic answer, 12 seconds after the start (past the wrapper's 10-second time-out).</summary>
    Late,
}
