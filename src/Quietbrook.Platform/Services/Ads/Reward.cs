namespace Quietbrook.Platform.Services.Ads;

/// <summary>What a rewarded advertisement grants.</summary>
public sealed record Reward(string Type, double Amount);
