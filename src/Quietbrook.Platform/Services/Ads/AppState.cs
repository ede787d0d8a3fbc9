namespace Quietbrook.Platform.Services.Ads;

/// <summary>Where the application is, as the application-state notifier reports it.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}
