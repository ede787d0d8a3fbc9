using System.Globalization;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>One request the house network answered or is answering, for the log and the inspector.</summary>
public sealed class AdRequestRecord
{
    internal AdRequestRecord(int number, AdFormat format, string adUnitId, string extras, double requestedAt)
    {
        this.number = number;
        this.format = format;
        this.adUnitId = adUnitId;
        this.extras = extras;
        this.requestedAt = requestedAt;
    }

    /// <summary>Counts requests from 1.</summary>
    public int number { get; }

    public AdFormat format { get; }

    public string adUnitId { get; }

    /// <summary>The request's network extras as text ("npa=1", or "none").</summary>
    public string extras { get; }

    /// <summary>Unscaled game seconds when it was asked for.</summary>
    public double requestedAt { get; }

    /// <summary>"pending", "filled" or the error.</summary>
    public string outcome { get; internal set; } = "pending";

    /// <summary>Seconds from the request to its answer; null while pending.</summary>
    public double? latency { get; internal set; }

    /// <summary>One line: number, format, unit, extras, outcome, latency.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"#{number} {format} {adUnitId} extras={extras} {outcome}{(latency is { } l ? $" {l:F2}s" : "")}");
}
