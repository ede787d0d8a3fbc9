using System.Globalization;

namespace Quietbrook.Game.Content;

/// <summary>What the content check found, and how much content it looked at.</summary>
public sealed class ContentReport
{
    private readonly List<ContentFinding> _findings = new();

    /// <summary>Every finding, in the order found.</summary>
    public IReadOnlyList<ContentFinding> findings => _findings;

    /// <summary>The faults only.</summary>
    public IEnumerable<ContentFinding> faults => _findings.Where(f => f.severity == ContentSeverity.Fault);

    /// <summary>The warnings only.</summary>
    public IEnumerable<ContentFinding> warnings => _findings.Where(f => f.severity == ContentSeverity.Warning);

    /// <summary>True when nothing would break the game.</summary>
    public bool ok => !faults.Any();

    /// <summary>Level scripts read.</summary>
    public int levels { get; internal set; }

    /// <summary>Conversation lines read across the scripts.</summary>
    public int lines { get; internal set; }

    /// <summary>How the replies read to a player who does not read them; null when no pair could be measured.</summary>
    public ReplyShape? replyShape { get; internal set; }

    /// <summary>How a word-counting guesser trained on the other levels plays each level; null with fewer than two levels.</summary>
    public LexicalGuesser? lexical { get; internal set; }

    /// <summary>How a character-gram guesser trained on the other levels plays each level; null with fewer than two levels.</summary>
    public CharacterGuesser? characters { get; internal set; }

    /// <summary>Wrong replies offered across the levels (one per line answered).</summary>
    public int wrongReplies { get; internal set; }

    /// <summary>Wrong replies that fail the level.</summary>
    public int failingReplies { get; internal set; }

    /// <summary>Failing replies the patient answers with a reaction of its own.</summary>
    public int reactions { get; internal set; }

    /// <summary>How the patient answers the wrong replies, as printed on every run.</summary>
    public string ReactionFigure() => string.Create(CultureInfo.InvariantCulture,
        $"reactions: the patient answers {wrongReplies - failingReplies + reactions} of {wrongReplies} wrong replies ({reactions} of the {failingReplies} that fail the level with a reaction, the rest with the line they lead to)");

    /// <summary>Texts in the translation table.</summary>
    public int texts { get; internal set; }

    internal void Fault(string file, string? where, string message) =>
        _findings.Add(new ContentFinding(ContentSeverity.Fault, file, where, message));

    internal void Warn(string file, string? where, string message) =>
        _findings.Add(new ContentFinding(ContentSeverity.Warning, file, where, message));

    /// <summary>The one-line summary printed after the findings.</summary>
    public string Summary()
    {
        var w = warnings.Count();
        var warned = w == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", {w} {Plural(w, "warning")}");
        if (ok)
        {
            return string.Create(CultureInfo.InvariantCulture, $"content ok: {levels} levels, {lines} lines, {texts} texts{warned}");
        }
        var f = faults.Count();
        return string.Create(CultureInfo.InvariantCulture, $"content check failed: {f} {Plural(f, "fault")}{warned}");
    }

    private static string Plural(int n, string word) => n == 1 ? word : word + "s";
}
