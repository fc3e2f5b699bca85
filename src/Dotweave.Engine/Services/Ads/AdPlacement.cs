namespace Dotweave.Engine.Services.Ads;

/// <summary>Where a rewarded video was shown and what the network says it pays.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
