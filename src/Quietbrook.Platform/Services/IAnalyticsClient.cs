namespace Quietbrook.Platform.Services;

/// <summary>
/// What the game asks of an analytics client. Called on the main thread only; no call reports a
/// failure to its caller (a client logs its own trouble).
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>
    /// Checks that the client can work, repairing what it can, and hands the status to
    /// <paramref name="continuation"/> on the main thread, during a later frame.
    /// </summary>
    void CheckAndFixDependencies(Action<DependencyStatus> continuation);

    /// <summary>Switches the collection of events and user properties on or off.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records one event; the parameters keep their order.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Sets the user id that later events belong to; null clears it.</summary>
    void SetUserId(string? userId);

    /// <summary>Sets one user property; null removes it.</summary>
    void SetUserProperty(string name, string? value);
}
