using System.Globalization;

namespace Quietbrook.Desktop;

/// <summary>The executable's options: flags, valued options and positional words.</summary>
public sealed class CommandLine
{
    private static readonly HashSet<string> Flags = ["--headless", "--stats", "--bench-bare"];
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    private CommandLine()
    {
    }

    /// <summary>Words that are not options, in order (a sub-command and its arguments).</summary>
    public List<string> Positional { get; } = new();

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line message on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                cl.Positional.Add(a);
                continue;
            }
            var eq = a.IndexOf('=');
            if (eq > 0)
            {
                cl._values[a[..eq]] = a[(eq + 1)..];
            }
            else if (Flags.Contains(a))
            {
                cl._flags.Add(a);
            }
            else if (i + 1 < args.Count)
            {
                cl._values[a] = args[++i];
            }
            else
            {
                throw new ArgumentException($"option {a} needs a value");
            }
        }
        return cl;
    }

    /// <summary>True when a flag was given.</summary>
    public bool Has(string flag) => _flags.Contains(flag) || _values.ContainsKey(flag);

    /// <summary>A valued option, or null.</summary>
    public string? Value(string option) => _values.TryGetValue(option, out var v) ? v : null;

    /// <summary>An integer option, or the fallback; throws on a non-number.</summary>
    public int Int(string option, int fallback)
    {
        var v = Value(option);
        if (v == null)
        {
            return fallback;
        }
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
        {
            throw new ArgumentException($"option {option} needs a whole number, not '{v}'");
        }
        return n;
    }

    /// <summary>A number option, or the fallback; throws on a non-number.</summary>
    public double Number(string option, double fallback)
    {
        var v = Value(option);
        if (v == null)
        {
            return fallback;
        }
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0)
        {
            throw new ArgumentException($"option {option} needs a number, not '{v}'");
        }
        return n;
    }
}
