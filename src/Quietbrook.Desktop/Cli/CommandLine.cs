using System.Globalization;

namespace Quietbrook.Desktop.Cli;

/// <summary>
/// The executable's command line: a command (or none, for the game), its words and its options.
/// Only the options of <see cref="CommandOptions"/> are accepted, each where it applies; a valued
/// option takes the next word or "--option=value"; "--" ends the options.
/// </summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _repeated = new(StringComparer.Ordinal);

    private CommandLine()
    {
    }

    /// <summary>Words that are not options, in order (a command and its arguments).</summary>
    public List<string> Positional { get; } = new();

    /// <summary>The command given, or <see cref="CommandEntry.Play"/> for the game.</summary>
    public string Command => Positional.Count > 0 ? Positional[0] : CommandEntry.Play;

    /// <summary>True when --help or -h was given: nothing else was checked.</summary>
    public bool HelpAsked { get; private set; }

    /// <summary>True when --version was given: nothing else was checked.</summary>
    public bool VersionAsked { get; private set; }

    /// <summary>
    /// Parses the arguments. Throws <see cref="UsageException"/> on words it does not know or forms it
    /// does not parse, and <see cref="ArgumentException"/> on a value it cannot take; both one line.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        var end = args.Count;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--")
            {
                end = i;
                break;
            }
            // Help and version answer whatever else is on the line, as a reader would expect.
            cl.HelpAsked |= args[i] is CommandOptions.Help or CommandOptions.ShortHelp;
            cl.VersionAsked |= args[i] == CommandOptions.Version;
        }
        if (cl.HelpAsked || cl.VersionAsked)
        {
            return cl;
        }
        var named = new List<(string name, string word)>();
        for (var i = 0; i < end; i++)
        {
            var a = args[i];
            if (a.Length < 2 || a[0] != '-')
            {
                cl.Positional.Add(a);
                continue;
            }
            var eq = a.IndexOf('=');
            var name = eq > 0 ? a[..eq] : a;
            var option = CommandOptions.Find(name) ?? throw Unknown(name);
            if (option.IsFlag)
            {
                if (eq > 0)
                {
                    throw new UsageException($"option {name} takes no value, not '{a}'");
                }
                cl.Add(option, null);
            }
            else if (eq > 0)
            {
                cl.Add(option, a[(eq + 1)..]);
            }
            else if (i + 1 < end && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                cl.Add(option, args[++i]);
            }
            else
            {
                // A missing value is a value the option cannot take, as an empty one is.
                throw new ArgumentException($"option {name} needs a value: {option.Syntax}");
            }
            named.Add((name, a));
        }
        for (var i = end + 1; i < args.Count; i++)
        {
            cl.Positional.Add(args[i]);
        }
        if (cl.Positional.Count > 0 && CommandOptions.FindCommand(cl.Positional[0]) == null)
        {
            var word = cl.Positional[0];
            var near = CommandOptions.Nearest(word, CommandOptions.Commands.Select(c => c.Name).Where(c => c.Length > 0));
            throw new UsageException($"unknown command '{word}'{(near != null ? $" (did you mean {near}?)" : "")}; quietbrook --help lists them");
        }
        foreach (var (name, list) in cl._repeated)
        {
            if (list.Count > 1 && !(CommandOptions.Find(name)!.RepeatableIn?.Contains(cl.Command) ?? false))
            {
                throw new UsageException($"option {name} is given twice");
            }
        }
        foreach (var (name, _) in named)
        {
            if (!CommandOptions.Find(name)!.Commands.Contains(cl.Command))
            {
                throw new UsageException(cl.Command == CommandEntry.Play
                    ? $"option {name} belongs to a command ({string.Join(", ", CommandOptions.Find(name)!.Commands)}), not to the game"
                    : $"option {name} does not apply to {cl.Command}");
            }
        }
        return cl;
    }

    private static UsageException Unknown(string name)
    {
        var near = CommandOptions.Nearest(name, CommandOptions.All.Select(o => o.Name));
        return new UsageException($"unknown option {name}{(near != null ? $" (did you mean {near}?)" : "")}; quietbrook --help lists them");
    }

    private void Add(OptionEntry option, string? value)
    {
        // Whether a second one is allowed depends on the command, known only once every word is read.
        var repeatable = value != null && option.RepeatableIn != null && _values.ContainsKey(option.Name);
        if (!repeatable && (_flags.Contains(option.Name) || _values.ContainsKey(option.Name)))
        {
            throw new UsageException($"option {option.Name} is given twice");
        }
        if (value == null)
        {
            _flags.Add(option.Name);
            return;
        }
        if (value.Length == 0)
        {
            throw new ArgumentException($"option {option.Name} needs a value, not an empty one: {option.Syntax}");
        }
        if (!_values.ContainsKey(option.Name))
        {
            _values[option.Name] = value;
        }
        if (!_repeated.TryGetValue(option.Name, out var all))
        {
            _repeated[option.Name] = all = new List<string>();
        }
        all.Add(value);
    }

    /// <summary>True when a flag or a valued option was given.</summary>
    public bool Has(string option) => _flags.Contains(option) || _values.ContainsKey(option);

    /// <summary>Every value of an option given more than once, in order; empty when it was not given.</summary>
    public IReadOnlyList<string> Values(string option) => _repeated.TryGetValue(option, out var all) ? all : [];

    /// <summary>A valued option, or null.</summary>
    public string? Value(string option) => _values.TryGetValue(option, out var v) ? v : null;

    /// <summary>A whole-number option within [min, max], or the fallback; throws on anything else.</summary>
    public int Int(string option, int fallback, int min = 0, int max = int.MaxValue)
    {
        var v = Value(option);
        if (v == null)
        {
            return fallback;
        }
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"option {option} needs a whole number from {min} to {max}, not '{v}'"));
        }
        return n;
    }

    /// <summary>A finite number option within [min, max], or the fallback; throws on anything else (NaN, infinities, overflow).</summary>
    public double Number(string option, double fallback, double min, double max)
    {
        var v = Value(option);
        if (v == null)
        {
            return fallback;
        }
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n) || n < min || n > max)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"option {option} needs a number from {min} to {max}, not '{v}'"));
        }
        return n;
    }
}
