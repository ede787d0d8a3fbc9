using System.Globalization;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>One request the house network answered or is answering, for the log and the inspector.</summary>
public sealed class AdRequestRecord
{
    internal AdRequestRecord(int number, AdFormat format, string adUnitId, string extras, double requestedAt)
    {
        Number = number;
        Format = format;
        AdUnitId = adUnitId;
        Extras = extras;
        RequestedAt = requestedAt;
    }

    /// <summary>Counts requests from 1.</summary>
    public int Number { get; }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>The request's network extras as text ("npa=1", or "none").</summary>
    public string Extras { get; }

    /// <summary>Unscaled game seconds when it was asked for.</summary>
    public double RequestedAt { get; }

    /// <summary>"pending", "filled" or the error.</summary>
    public string Outcome { get; internal set; } = "pending";

    /// <summary>Seconds from the request to its answer; null while pending.</summary>
    public double? Latency { get; internal set; }

    /// <summary>One line: number, format, unit, extras, outcome, latency.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"#{Number} {Format} {AdUnitId} extras={Extras} {Outcome}{(Latency is { } l ? $" {l:F2}s" : "")}");
}
