namespace Quietbrook.Platform.Services.Ads;

/// <summary>Why a load or a show failed: a network's code and message.</summary>
/// <param name="Code">0 internal error, 1 invalid request, 2 network error, 3 no fill.</param>
/// <param name="Message">Human-readable reason.</param>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    /// <summary>The usual message of a code.</summary>
    public static AdError Of(int code) => code switch
    {
        InvalidRequest => new AdError(code, "Invalid request."),
        NetworkError => new AdError(code, "Network error."),
        NoFill => new AdError(code, "No fill."),
        _ => new AdError(InternalError, "Internal error."),
    };

    /// <summary>The text form the log lines use.</summary>
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
