namespace Quietbrook.Platform.Services;

/// <summary>How one GET ended.</summary>
/// <param name="success">The request completed without a network error and with a status below 400 (a redirect among them: it is not followed).</param>
/// <param name="status">The HTTP status, or 0 when no response came (refused, unknown host, time-out, bad address).</param>
/// <param name="body">The response text (at most <see cref="HttpGetClient.MaxBodyChars"/> characters); empty when no response came.</param>
/// <param name="error">Why no response came, for the log; empty when one did.</param>
public sealed record HttpGetResult(bool success, int status, string body, string error);
