namespace Gloamery.Platform.Ads;

/// <summary>The reward a rewarded ad grants (label and amount as the network reports them).</summary>
public sealed record MediationReward(string Label, int Amount);
