namespace Quietbrook.Platform.Services.Ads;

/// <summary>The application-state notifier.</summary>
public interface IAppStateNotifier
{
    /// <summary>Raised with foreground or background; may come on any thread.</summary>
    event Action<AppState>? AppStateChanged;
}
