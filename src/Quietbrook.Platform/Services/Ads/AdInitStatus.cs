namespace Quietbrook.Platform.Services.Ads;

/// <summary>What the SDK says when it is ready; not read by the game.</summary>
public sealed record AdInitStatus(string Network);
