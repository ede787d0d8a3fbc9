namespace Quietbrook.Platform.Services;

/// <summary>The two kinds of analytics parameter value; they are stored apart and never converted into each other.</summary>
public enum AnalyticsValueKind
{
    /// <summary>A text value.</summary>
    Text,

    /// <summary>A 64-bit integer value.</summary>
    Integer,
}
