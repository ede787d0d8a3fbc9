namespace Quietbrook.Platform.Services;

/// <summary>What the install-referrer client collected.</summary>
/// <param name="InstallReferrer">The referrer string in URL query form; empty for an organic install or on error.</param>
/// <param name="Error">Why it could not be collected; empty on success.</param>
/// <param name="IsException">True when the error came from an exception rather than a reported failure.</param>
public sealed record ReferrerInformation(string InstallReferrer, string Error, bool IsException);
