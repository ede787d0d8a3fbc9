namespace Quietbrook.Platform.Services;

/// <summary>One event as read back from the analytics store.</summary>
/// <param name="Id">Its row id; ids grow in the order events were logged.</param>
/// <param name="Time">When it was logged, UTC, ISO 8601 with milliseconds.</param>
/// <param name="Name">The event's name.</param>
/// <param name="UserId">The user id at that moment, or null.</param>
/// <param name="Parameters">Its parameters, in order.</param>
public sealed record StoredEvent(long Id, string Time, string Name, string? UserId, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>One line: time, name and the parameters (text quoted, integers bare), each escaped: a store is a file anyone may have written.</summary>
    public override string ToString() => Parameters.Count == 0
        ? $"{Shown(Time)} {Shown(Name)}"
        : $"{Shown(Time)} {Shown(Name)} {string.Join(' ', Parameters)}";

    private static string Shown(string text) => Engine.LogText.Escape(text, AnalyticsParameter.MostNameChars);
}
