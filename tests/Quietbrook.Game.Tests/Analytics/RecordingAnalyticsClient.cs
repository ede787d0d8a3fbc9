/*
 * Turns analytics calls into short text lines on one list, so a test can compare a whole run of
 * calls, order included, with literal strings.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>An analytics client that writes down every call, in order, as one short line each.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly MainThreadDispatcher _dispatcher;
    private readonly DependencyStatus _status;

    public RecordingAnalyticsClient(MainThreadDispatcher dispatcher, DependencyStatus status = DependencyStatus.Available)
    {
        _dispatcher = dispatcher;
        _status = status;
    }

    public List<string> calls { get; } = new();

    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        calls.Add("check");
        // The line is recorded at once, but the continuation goes through the dispatcher with the
        // status fixed at construction, so a test must let the dispatcher run before it expects
        // what follows the check.
        _dispatcher.Post(() => continuation(_status));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => calls.Add($"collection {(enabled ? "on" : "off")}");

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        calls.Add(parameters.Count == 0 ? $"event {name}" : $"event {name} {string.Join(' ', parameters)}");

    public void SetUserId(string? userId) => calls.Add($"userId {userId ?? "null"}");

    public void SetUserProperty(string name, string? value) => calls.Add($"property {name}={value ?? "null"}");
}
