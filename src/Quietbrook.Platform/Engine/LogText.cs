using System.Globalization;
using System.Text;

namespace Quietbrook.Platform.Engine;

/// <summary>
/// Makes a value that comes from outside the game (a referrer, a server's answer, a name typed on
/// the command line) safe for a log line: it can neither start a line of its own nor make a line
/// without end. Control characters, line and paragraph separators, the direction overrides and the
/// backslash are written as escapes ("\n", "\x1b", "\u2028", "\\"), and a value longer than its
/// limit is cut there with a note of how many characters were left out.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of one value a log line carries unless told otherwise.</summary>
    public const int DefaultLimit = 500;

    /// <summary>The value, escaped and cut to at most <paramref name="limit"/> characters of escaped text plus the note.</summary>
    public static string Escape(string? value, int limit = DefaultLimit)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        var sb = new StringBuilder(Math.Min(value.Length, limit) + 16);
        var i = 0;
        for (; i < value.Length; i++)
        {
            var c = value[i];
            // A pair of surrogates is one character: kept whole or cut whole.
            var pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            var escaped = pair ? null : EscapeOf(c);
            var width = escaped?.Length ?? (pair ? 2 : 1);
            if (sb.Length + width > limit)
            {
                break;
            }
            if (escaped != null)
            {
                sb.Append(escaped);
            }
            else
            {
                sb.Append(value, i, pair ? 2 : 1);
                i += pair ? 1 : 0;
            }
        }
        if (i < value.Length)
        {
            sb.Append(CultureInfo.InvariantCulture, $"... ({value.Length - i} more characters cut)");
        }
        return sb.ToString();
    }

    /// <summary>The escape of one character that may not stand as it is in a line of text, or null for one that may.</summary>
    internal static string? EscapeOf(char c) => c switch
    {
        '\\' => "\\\\",
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        _ when c < ' ' || c is >= '\u007f' and <= '\u009f' => "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture),
        '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069') or '\u200e' or '\u200f' or '\u061c'
            => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
        // A surrogate without its other half cannot be written as text; it is named instead.
        _ when char.IsSurrogate(c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
        _ => null,
    };
}
