namespace Quietbrook.Platform.Services;

/// <summary>One event as read back from the analytics store.</summary>
/// <param name="id">Its row id; ids grow in the order events were logged.</param>
/// <param name="time">When it was logged, UTC, ISO 8601 with milliseconds.</param>
/// <param name="name">The event's name.</param>
/// <param name="userId">The user id at that moment, or null.</param>
/// <param name="parameters">Its parameters, in order.</param>
public sealed record StoredEvent(long id, string time, string name, string? userId, IReadOnlyList<AnalyticsParameter> parameters)
{
    /// <summary>One line: time, name and the parameters (text quoted, integers bare), each escaped: a store is a file anyone may have written.</summary>
    public override string ToString() => parameters.Count == 0
        ? $"{Shown(time)} {Shown(name)}"
        : $"{Shown(time)} {Shown(name)} {string.Join(' ', parameters)}";

    private static string Shown(string text) => Engine.LogText.Escape(text, AnalyticsParameter.MostNameChars);
}
