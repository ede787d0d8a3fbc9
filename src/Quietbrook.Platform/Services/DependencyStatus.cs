namespace Quietbrook.Platform.Services;

/// <summary>What the analytics client's readiness check found; only <see cref="Available"/> counts as ready.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the client needs is there; events can be recorded.</summary>
    Available,

    /// <summary>No analytics client exists in this build or test.</summary>
    UnavailableMissing,

    /// <summary>The store exists but is not one this version can use (not a database, damaged, or newer).</summary>
    UnavailableInvalid,

    /// <summary>The store or its folder cannot be created or written.</summary>
    UnavailablePermission,

    /// <summary>Any other failure.</summary>
    UnavailableOther,
}
