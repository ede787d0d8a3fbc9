using System.Globalization;
using System.Text.RegularExpressions;

namespace Quietbrook.Game.Content;

/// <summary>
/// Whether the words of the replies give the right one away. A bag-of-words logistic model is
/// trained on the reply pairs of every level but one and then plays the one it has not seen: the
/// share of that level's pairs it picks right, over every level left out in turn, and the levels it
/// wins without having seen them. Training is plain gradient descent from zero with fixed steps,
/// so the figure is the same on every run.
/// </summary>
public sealed partial class LexicalGuesser
{
    public const double PICKS_HIGH = 0.60;

    private const int Epochs = 300;
    private const double Rate = 0.5;
    private const double Shrink = 0.001;
    private const int MaxSteps = 200;

    private LexicalGuesser(int pairs, int picked, int levels, List<int> won)
    {
        this.pairs = pairs;
        this.picked = picked;
        this.levels = levels;
        this.won = won;
    }

    public int pairs { get; }

    /// <summary>Pairs of the left-out levels whose right reply the model preferred.</summary>
    public int picked { get; }

    /// <summary>Levels played.</summary>
    public int levels { get; }

    /// <summary>The levels the model won without having seen them.</summary>
    public IReadOnlyList<int> won { get; }

    public double share => pairs == 0 ? 0 : (double)picked / pairs;

    public bool InRange => pairs == 0 || (share <= PICKS_HIGH && won.Count == 0);

    /// <summary>
    /// Plays each level of <paramref name="scripts"/> (level → line id → where its replies lead) with a
    /// model trained on the others' pairs. <paramref name="pairsByLevel"/> holds each level's pairs.
    /// </summary>
    internal static LexicalGuesser Measure(
        IReadOnlyDictionary<int, List<ReplyPair>> pairsByLevel, IReadOnlyDictionary<int, Dictionary<int, (int t, int f)>> scripts)
    {
        var features = pairsByLevel.ToDictionary(kv => kv.Key, kv => kv.Value.Select(p => Difference(p)).ToList());
        int pairs = 0, picked = 0;
        var won = new List<int>();
        foreach (var level in pairsByLevel.Keys.Order())
        {
            var training = pairsByLevel.Keys.Where(l => l != level).Order().SelectMany(l => features[l]).ToList();
            if (training.Count == 0)
            {
                continue;
            }
            var weights = Train(training);
            var right = new Dictionary<string, bool>(StringComparer.Ordinal);
            var list = pairsByLevel[level];
            for (var i = 0; i < list.Count; i++)
            {
                var picks = Score(weights, features[level][i]) > 0;
                right[list[i].key] = picks;
                pairs++;
                picked += picks ? 1 : 0;
            }
            if (scripts.TryGetValue(level, out var script) && Wins(level, script, right))
            {
                won.Add(level);
            }
        }
        return new LexicalGuesser(pairs, picked, pairsByLevel.Count, won);
    }

    // The model walks the level: its pick on each line, the line that pick leads to, until a win or a failure.
    private static bool Wins(int level, Dictionary<int, (int t, int f)> script, Dictionary<string, bool> right)
    {
        var id = 1;
        for (var step = 0; step < MaxSteps; step++)
        {
            if (!script.TryGetValue(id, out var line) || !right.TryGetValue(Key(level, id), out var picksRight))
            {
                return false;
            }
            var next = picksRight ? line.t : line.f;
            if (next == Question.FAILS_LEVEL || !script.TryGetValue(next, out var after))
            {
                return false;
            }
            if (picksRight && after.t == Question.LAST_LINE)
            {
                return true;
            }
            id = next;
        }
        return false;
    }

    // Learns weights for "the right reply minus the wrong one": each pair is seen both ways round.
    private static Dictionary<string, double> Train(List<Dictionary<string, double>> pairs)
    {
        var w = new Dictionary<string, double>(StringComparer.Ordinal);
        for (var epoch = 0; epoch < Epochs; epoch++)
        {
            var gradient = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var x in pairs)
            {
                // Label 1 for x and 0 for -x: both give the same gradient step, (1 - p(x)) * x.
                var p = 1.0 / (1.0 + Math.Exp(-Score(w, x)));
                foreach (var (f, v) in x)
                {
                    gradient[f] = gradient.GetValueOrDefault(f) + (1 - p) * v;
                }
            }
            foreach (var (f, g) in gradient.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                var old = w.GetValueOrDefault(f);
                w[f] = old + Rate * (g / pairs.Count - Shrink * old);
            }
        }
        return w;
    }

    private static double Score(Dictionary<string, double> w, Dictionary<string, double> x)
    {
        var s = 0.0;
        foreach (var (f, v) in x)
        {
            s += w.GetValueOrDefault(f) * v;
        }
        return s;
    }

    private static Dictionary<string, double> Difference(ReplyPair p)
    {
        var x = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var f in Words(p.right))
        {
            x[f] = x.GetValueOrDefault(f) + 1;
        }
        foreach (var f in Words(p.wrong))
        {
            x[f] = x.GetValueOrDefault(f) - 1;
        }
        return x;
    }

    // Lower-case words, the marks a skimming eye catches, and the opening word on its own.
    private static IEnumerable<string> Words(string reply)
    {
        var first = true;
        foreach (Match m in Token().Matches(reply.ToLowerInvariant()))
        {
            if (first && char.IsLetter(m.Value[0]))
            {
                yield return "^" + m.Value;
            }
            first = false;
            yield return m.Value;
        }
    }

    private static string Key(int level, int id) => ContentKeys.Line(level, id);

    /// <summary>The figure as printed on every run of the check.</summary>
    public string Figure() => string.Create(CultureInfo.InvariantCulture,
        $"replies: a word-counting guesser trained on the other levels picks the right reply in {Pct(share)} of {pairs} pairs and wins {won.Count} of {levels} levels unseen (aim: at most {Pct(PICKS_HIGH)}, none won)");

    /// <summary>The warning when the words give the answer away.</summary>
    public string Warning() => string.Create(CultureInfo.InvariantCulture,
        $"a word-counting guesser picks the right reply in {Pct(share)} of pairs and wins {(won.Count == 0 ? "no level" : "level " + string.Join(", ", won))} unseen; reword the wrong replies' tell-tale words");

    private static string Pct(double s) => Math.Round(s * 100).ToString(CultureInfo.InvariantCulture) + "%";

    [GeneratedRegex(@"[a-z']+|[?!]", RegexOptions.CultureInvariant)]
    private static partial Regex Token();
}
