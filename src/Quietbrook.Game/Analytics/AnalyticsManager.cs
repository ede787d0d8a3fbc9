using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Analytics;

/// <summary>
/// The analytics module: makes the client ready during start-up, and is the one way the game logs
/// analytics events (<see cref="LogEvent(string, AnalyticsParameter[])"/>), each after a refresh of
/// the player's user properties.
/// </summary>
public sealed class AnalyticsManager : Imodule
{
    /// <summary>The completion line of a successful readiness check.</summary>
    public const string ReadyLine = "Analytics initialized";

    /// <summary>The start of the error line of a failed check; the status's name follows.</summary>
    public const string NotReadyLine = "Could not resolve all analytics dependencies: ";

    private bool _initRaised;

    /// <summary>The result of the last readiness check; null until one has completed.</summary>
    public DependencyStatus? dependencyStatus;

    /// <summary>Raised once, when the readiness check has completed, whatever it found.</summary>
    public event Action? OnInit;

    /// <summary>Starts the readiness check; its answer arrives on the main thread in a later frame.</summary>
    public void init()
    {
        var runtime = Runtime.Current;
        var client = AnalyticsServices.Client(runtime);
        if (client == null)
        {
            if (runtime != null)
            {
                runtime.Dispatcher.Post(() => Checked(null, DependencyStatus.UnavailableMissing));
            }
            else
            {
                Checked(null, DependencyStatus.UnavailableMissing);
            }
            return;
        }
        client.CheckAndFixDependencies(status => Checked(client, status));
    }

    private void Checked(IAnalyticsClient? client, DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available && client != null)
        {
            Log.Info(ReadyLine);
            client.SetAnalyticsCollectionEnabled(true);
        }
        else
        {
            Log.Error(NotReadyLine + status);
            // Analytics must never keep the player out of the game: start-up goes on, events are dropped.
            Log.Warning("Starting without analytics; events of this session are not recorded.");
        }
        if (_initRaised)
        {
            return;
        }
        _initRaised = true;
        OnInit?.Invoke();
    }

    /// <summary>Logs an event without parameters.</summary>
    public static void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    /// <summary>Logs an event with one text parameter.</summary>
    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));

    /// <summary>Logs an event with one integer parameter.</summary>
    public static void LogEvent(string name, string parameterName, long parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));

    /// <summary>
    /// Logs an event with its parameters in order, after pushing "CurrentLevel" and the player's
    /// counters as user properties. Never fails its caller; without a client the event is dropped.
    /// </summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var runtime = Runtime.Current;
        var client = AnalyticsServices.Client(runtime);
        if (client == null)
        {
            return;
        }
        AnalyticsServices.GameManager(runtime)?.analyticsSources.referrer()?.UpdateUserParametrs();
        client.LogEvent(name, parameters ?? []);
    }
}
