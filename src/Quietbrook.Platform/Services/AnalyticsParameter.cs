using System.Globalization;

namespace Quietbrook.Platform.Services;

/// <summary>One parameter of an analytics event: a name and either a text or a 64-bit integer value.</summary>
public sealed record AnalyticsParameter
{
    /// <summary>The client's predefined name of the player's level parameter.</summary>
    public const string ParameterLevel = "level";

    /// <summary>A text parameter.</summary>
    public AnalyticsParameter(string name, string value)
    {
        this.name = name;
        kind = AnalyticsValueKind.Text;
        textValue = value;
    }

    /// <summary>An integer parameter (an int argument lands here too, never as text).</summary>
    public AnalyticsParameter(string name, long value)
    {
        this.name = name;
        kind = AnalyticsValueKind.Integer;
        integerValue = value;
    }

    /// <summary>The parameter's name.</summary>
    public string name { get; }

    /// <summary>Which of the two values it carries.</summary>
    public AnalyticsValueKind kind { get; }

    /// <summary>The text value; null for an integer parameter.</summary>
    public string? textValue { get; }

    /// <summary>The integer value; 0 for a text parameter.</summary>
    public long integerValue { get; }

    /// <summary>name="text" or name=123, the form the events listing prints.</summary>
    public override string ToString() => kind == AnalyticsValueKind.Integer
        ? $"{name}={integerValue.ToString(CultureInfo.InvariantCulture)}"
        : $"{name}={Quote(textValue ?? "")}";

    private static string Quote(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
