using System.Reflection;
using System.Text;
using Quietbrook.Game.Core;

namespace Quietbrook.Desktop.Cli;

/// <summary>
/// Every command and option the executable knows, with one line of help each. The parser accepts
/// only these, the usage text lists them, and a test holds the README to the same list. Every
/// declared game setting is an option too, read from <see cref="GameSettings.All"/>.
/// </summary>
public static class CommandOptions
{
    public const string CheckContent = "check-content";
    public const string Events = "events";
    public const string Report = "report";
    public const string Save = "save";
    public const string Help = "--help";
    public const string ShortHelp = "-h";
    public const string Version = "--version";

    private static readonly string[] PlayOnly = [CommandEntry.Play];
    private static readonly string[] Everywhere = [CommandEntry.Play, CheckContent, Events, Report, Save];

    // Settings are read by the game and by the save tool (the pass phrase).
    private static readonly string[] SettingScope = [CommandEntry.Play, Save];

    private static IReadOnlyList<OptionEntry>? _all;

    /// <summary>The commands, the game first.</summary>
    public static IReadOnlyList<CommandEntry> Commands { get; } =
    [
        new(CommandEntry.Play, "quietbrook [OPTION...]", "play the game in a window (or headless)"),
        new(CheckContent, "quietbrook check-content [--resources DIR]", "check the level scripts, texts and ad units; exit 1 on a fault"),
        new(Events, "quietbrook events [--last N] [--format text|jsonl|csv|parquet] [--out FILE] [--data-dir DIR]", "print the latest analytics events, oldest first, one a line (jsonl and csv: every event, with its parameters; parquet: every event to the --out file)"),
        new(Report, "quietbrook report [--data-dir DIR]... [--out FILE.html]", "write one HTML page of figures over the analytics stores of one or many data folders"),
        new(Save, "quietbrook save decode FILE | save encode JSONFILE OUTFILE", "print a save file's record as JSON, or write a save file from JSON"),
    ];

    /// <summary>The options that are not settings, in the order of the usage text.</summary>
    public static IReadOnlyList<OptionEntry> Fixed { get; } =
    [
        new("--data-dir", "DIR", "keep the save, preferences and logs in DIR instead of the per-user data directory (report: a player's folder or a folder of them, given as often as needed)", [CommandEntry.Play, Events, Report, Save], RepeatableIn: [Report]),
        new("--headless", null, "run without a window, as fast as possible (600 frames unless --frames or --autoplay says otherwise)", PlayOnly),
        new("--stats", null, "at the end, print one line of figures: headless the frames, simulated seconds and bytes allocated per frame; in the window the frames, CPU and bytes allocated per frame and collections after the first 60 frames (over every frame in a shorter run), the peak memory, the frames that showed a new picture and the seconds of the game's clock since the last one did", PlayOnly),
        new("--verbose", null, "show every log line on the terminal, as player.log keeps them (otherwise only warnings and errors)", PlayOnly),
        new("--frames", "N", "stop after N frames (each one drawn: without it, a window showing a still scene draws nothing and waits)", PlayOnly),
        new("--exit-after", "SECONDS", "stop after that many seconds of the game's clock (the one --press counts: in the window the wall clock, a frame the machine holds up counting 0.1 s at most; headless simulated time), once no press waits for its button", PlayOnly),
        new("--screenshot", "FILE", "open the window, draw the frames (30 if not given), write the last one to FILE as a PNG and exit 0", PlayOnly),
        new("--dump-layout", "FILE", "when the run ends, write every text's rectangle on the canvas and the width of each line it wraps into, and how far each scroll view scrolls, to FILE (one JSON object a line), to compare one run's layout with another's", PlayOnly),
        new("--referrer", "QUERY", "the install referrer a new player arrives with, e.g. src=offerwall&player_id=p1", PlayOnly),
        new("--autoplay", "right|wrong|random", "a player bot presses the window buttons and one reply per line", PlayOnly),
        new("--max-levels", "N", "with --autoplay: stop after N levels played, won or given up (default 20)", PlayOnly),
        new("--seed", "N", "the seed of the game's random numbers (reply order, the bot's picks); drawn and printed when not given", PlayOnly),
        new("--scene", "NAME", "run one scene alone, on a started game, instead of the road from the splash (Main, Splash, Preloader, WidgetDemo, Demo, AdsDemo, or Window:NAME)", PlayOnly),
        new("--press", "NAME@SECONDS,...", "press the named buttons (or keys, as Key:Escape) in turn at those seconds of the game's clock, as a pointer would: a button as soon after as it is there and can take the press, or a warning when it cannot by the next entry's time and within 10 s", PlayOnly),
        new("--bench-bubbles", "N", "benchmark: the widget demo with N bubbles, drawn uncapped", PlayOnly),
        new("--bench-bare", null, "benchmark: with --bench-bubbles, a bare Raylib loop drawing the same", PlayOnly),
        new("--passphrase", "TEXT", "save: the pass phrase to use instead of the save pass phrase setting", [Save]),
        new("--last", "N", "events: how many events to print (default 20; with jsonl, csv or parquet, every event)", [Events]),
        new("--format", "text|jsonl|csv|parquet", "events: one line of text, one JSON object or one CSV row per event (default text), or an Apache Parquet file with one row per event", [Events]),
        new("--out", "FILE", "report: the HTML file to write (default quietbrook-report.html in the current folder); events: the Parquet file to write (needed with --format parquet)", [Report, Events]),
        new("--resources", "DIR", "check-content: the Resources folder to check (default: the shipped one)", [CheckContent]),
        new(Help, null, "print every command and option, one line each, and exit (-h does the same)", Everywhere),
        new(Version, null, "print the version and exit", Everywhere),
    ];

    /// <summary>Every option: the fixed ones, then one per declared setting.</summary>
    public static IReadOnlyList<OptionEntry> All => _all ??=
    [
        .. Fixed,
        .. GameSettings.All.Select(s => new OptionEntry(s.option, "VALUE", SettingHelp(s), SettingScope)),
    ];

    /// <summary>The help line of a setting's option: where else the same value may come from.</summary>
    public static string SettingHelp(Setting s) => $"the setting {s.key} (also {s.environmentVariable} or \"{s.key}\" in {GameSettings.FileName})";

    /// <summary>The option of that name, or null.</summary>
    public static OptionEntry? Find(string name) => All.FirstOrDefault(o => o.Name == name);

    /// <summary>The command of that first word, or null.</summary>
    public static CommandEntry? FindCommand(string name) => Commands.FirstOrDefault(c => c.Name == name && c.Name != CommandEntry.Play);

    /// <summary>The version of this build.</summary>
    public static string VersionText()
    {
        var assembly = typeof(CommandOptions).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        return $"quietbrook {version}";
    }

    /// <summary>The width the usage text is wrapped to where the terminal's is unknown.</summary>
    public const int DefaultWidth = 80;

    /// <summary>The narrowest the usage text is wrapped to: the option names and a help column beside them.</summary>
    public const int MinWidth = 72;

    // The help of an option starts in this column at the least, past its longest syntax.
    private const int OptionIndent = 2;
    private const int Gap = 2;

    /// <summary>
    /// The usage text: every command (its syntax on a line, its help indented below) and every option
    /// (its syntax, then its help in one aligned column), wrapped to <paramref name="width"/> columns.
    /// </summary>
    public static string Usage(int width = DefaultWidth)
    {
        // Too narrow a terminal would leave no room for the help beside the option names.
        width = Math.Max(width, MinWidth);
        var text = new StringBuilder();
        text.Append("usage:\n");
        foreach (var c in Commands)
        {
            Wrap(text, c.Syntax, 2, 4, width);
            Wrap(text, c.Help, 6, 6, width);
        }
        var column = OptionIndent + All.Max(o => o.Syntax.Length) + Gap;
        text.Append("\noptions:\n");
        foreach (var o in All)
        {
            text.Append(' ', OptionIndent).Append(o.Syntax).Append(' ', column - OptionIndent - o.Syntax.Length);
            Wrap(text, o.Help, 0, column, width, firstColumn: column);
        }
        text.Append('\n');
        Wrap(text, "A setting's option beats its environment variable, which beats settings.json in the data directory.", 0, 0, width);
        return text.ToString();
    }

    // Appends words as lines of at most width columns: the first line indented by first (or, when the
    // caller has already written part of it, starting at firstColumn), the rest by rest. A word
    // longer than a line stands on a line of its own rather than being cut.
    private static void Wrap(StringBuilder text, string words, int first, int rest, int width, int firstColumn = -1)
    {
        var col = firstColumn >= 0 ? firstColumn : first;
        if (firstColumn < 0)
        {
            text.Append(' ', first);
        }
        var lineStart = col;
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (col > lineStart && col + 1 + word.Length > width)
            {
                text.Append('\n').Append(' ', rest);
                col = lineStart = rest;
            }
            else if (col > lineStart)
            {
                text.Append(' ');
                col++;
            }
            text.Append(word);
            col += word.Length;
        }
        text.Append('\n');
    }

    /// <summary>The known name nearest to a mistyped one, or null when none is near enough to suggest.</summary>
    public static string? Nearest(string given, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            var d = k.StartsWith(given, StringComparison.Ordinal) && given.Length >= 4 ? 1 : Distance(given, k);
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        // Two edits catch a dropped, doubled or swapped letter without suggesting unrelated words.
        return bestDistance <= Math.Min(2, Math.Max(1, given.Length / 3)) ? best : null;
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
