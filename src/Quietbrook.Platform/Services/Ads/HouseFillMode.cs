namespace Quietbrook.Platform.Services.Ads;

/// <summary>How the house network answers loads.</summary>
public enum HouseFillMode
{
    /// <summary>Every load fills.</summary>
    Fill,

    /// <summary>Every load fails with code 3, no fill.</summary>
    NoFill,

    /// <summary>Every load fails with code 2, a network error.</summary>
    Error,

    /// <summary>The seed draws, per request, a fill or one of the errors, and some failed shows.</summary>
    Random,
}
