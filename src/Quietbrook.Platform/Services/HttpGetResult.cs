namespace Quietbrook.Platform.Services;

/// <summary>How one GET ended.</summary>
/// <param name="Success">The request completed without a network error and with a status below 400 (a redirect among them: it is not followed).</param>
/// <param name="Status">The HTTP status, or 0 when no response came (refused, unknown host, time-out, bad address).</param>
/// <param name="Body">The response text (at most <see cref="HttpGetClient.MaxBodyChars"/> characters); empty when no response came.</param>
/// <param name="Error">Why no response came, for the log; empty when one did.</param>
public sealed record HttpGetResult(bool Success, int Status, string Body, string Error);
