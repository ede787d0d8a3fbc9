using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Analytics;

/// <summary>A scene component that makes the analytics readiness check itself and switches collection on; outside the module queue.</summary>
public sealed class AnalyticsInit : Component
{
    /// <summary>The result of its check; null until it has completed.</summary>
    public DependencyStatus? dependencyStatus;

    /// <summary>True once collection has been switched on.</summary>
    public bool analyticsInitialized;

    protected override void Awake()
    {
        var client = AnalyticsServices.Client(Runtime);
        if (client == null)
        {
            Runtime.Dispatcher.Post(() => Checked(null, DependencyStatus.UnavailableMissing));
            return;
        }
        client.CheckAndFixDependencies(status => Checked(client, status));
    }

    private void Checked(IAnalyticsClient? client, DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available && client != null)
        {
            client.SetAnalyticsCollectionEnabled(true);
            analyticsInitialized = true;
        }
        else
        {
            Log.Error(AnalyticsManager.NotReadyLine + status);
        }
    }

    /// <summary>Kept for the scenes that call it; a finished level is already logged by the board.</summary>
    public void LevelComplete(int level)
    {
    }
}
