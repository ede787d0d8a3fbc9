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
        Name = name;
        Kind = AnalyticsValueKind.Text;
        TextValue = value;
    }

    /// <summary>An integer parameter (an int argument lands here too, never as text).</summary>
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Integer;
        IntegerValue = value;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>Which of the two values it carries.</summary>
    public AnalyticsValueKind Kind { get; }

    /// <summary>The text value; null for an integer parameter.</summary>
    public string? TextValue { get; }

    /// <summary>The integer value; 0 for a text parameter.</summary>
    public long IntegerValue { get; }

    /// <summary>
    /// name="text" or name=123, the form the events listing prints. What was read from a store is
    /// outside text: the name and the text come escaped, so neither can break the line or send
    /// escape sequences or direction overrides to the terminal.
    /// </summary>
    public override string ToString() => Kind == AnalyticsValueKind.Integer
        ? $"{Engine.LogText.Escape(Name, MostNameChars)}={IntegerValue.ToString(CultureInfo.InvariantCulture)}"
        : $"{Engine.LogText.Escape(Name, MostNameChars)}={Quote(TextValue ?? "")}";

    /// <summary>The most characters of a name the listing shows.</summary>
    internal const int MostNameChars = 200;

    private static string Quote(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length + 2).Append('"');
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '"')
            {
                sb.Append("\\\"");
                continue;
            }
            // A pair of surrogates is one character and stands as it is.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[++i]);
                continue;
            }
            var escaped = Engine.LogText.EscapeOf(c);
            // Control characters keep the \u form the listing has always used.
            sb.Append(escaped is ['\\', 'x', ..] ? "\\u00" + escaped[2..] : escaped ?? c.ToString());
        }
        return sb.Append('"').ToString();
    }
}
