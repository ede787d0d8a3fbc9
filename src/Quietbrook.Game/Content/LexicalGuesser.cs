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
public sealed partial class LexicalGuesser : UnseenLevelGuesser
{
    private const int Epochs = 300;

    // Past a few thousand pairs the model takes fewer steps, so the check stays quick on generated
    // content of any size; our levels are far below it and always get every step.
    private const int StepBudget = 3_000_000;
    private const int FewestEpochs = 20;
    private const double Rate = 0.5;
    private const double Shrink = 0.001;

    private LexicalGuesser(int pairs, int picked, int levels, List<int> won)
        : base("word-counting guesser", "reword the wrong replies' tell-tale words", pairs, picked, levels, won)
    {
    }

    /// <summary>
    /// Plays each level of <paramref name="scripts"/> (level → line id → where its replies lead) with a
    /// model trained on the others' pairs. <paramref name="pairsByLevel"/> holds each level's pairs.
    /// </summary>
    internal static LexicalGuesser Measure(
        IReadOnlyDictionary<int, List<ReplyPair>> pairsByLevel, IReadOnlyDictionary<int, Dictionary<int, (int t, int f)>> scripts)
    {
        // Words are numbered once, so that training works on arrays rather than on dictionaries of strings.
        var vocabulary = new Dictionary<string, int>(StringComparer.Ordinal);
        var features = pairsByLevel.ToDictionary(kv => kv.Key, kv => kv.Value.Select(p => Difference(p, vocabulary)).ToList());
        int pairs = 0, picked = 0;
        var won = new List<int>();
        foreach (var level in pairsByLevel.Keys.Order())
        {
            var training = pairsByLevel.Keys.Where(l => l != level).Order().SelectMany(l => features[l]).ToList();
            if (training.Count == 0)
            {
                continue;
            }
            var weights = Train(training, vocabulary.Count);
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
    internal static bool Wins(int level, Dictionary<int, (int t, int f)> script, Dictionary<string, bool> right)
    {
        var id = 1;
        // Each line's pick is fixed, so a walk longer than the script has lines goes round a loop.
        for (var step = 0; step <= script.Count; step++)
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
    private static double[] Train(List<Features> pairs, int size)
    {
        var w = new double[size];
        var gradient = new double[size];
        var epochs = Math.Clamp(StepBudget / pairs.Count, FewestEpochs, Epochs);
        for (var epoch = 0; epoch < epochs; epoch++)
        {
            Array.Clear(gradient);
            foreach (var x in pairs)
            {
                // Label 1 for x and 0 for -x: both give the same gradient step, (1 - p(x)) * x.
                var step = 1 - 1.0 / (1.0 + Math.Exp(-Score(w, x)));
                for (var i = 0; i < x.index.Length; i++)
                {
                    gradient[x.index[i]] += step * x.value[i];
                }
            }
            for (var f = 0; f < size; f++)
            {
                w[f] += Rate * (gradient[f] / pairs.Count - Shrink * w[f]);
            }
        }
        return w;
    }

    private static double Score(double[] w, Features x)
    {
        var s = 0.0;
        for (var i = 0; i < x.index.Length; i++)
        {
            s += w[x.index[i]] * x.value[i];
        }
        return s;
    }

    // The words of the right reply counted up, those of the wrong one counted down.
    private static Features Difference(ReplyPair p, Dictionary<string, int> vocabulary)
    {
        var x = new SortedDictionary<int, double>();
        void Count(string reply, double by)
        {
            foreach (var f in Words(reply))
            {
                if (!vocabulary.TryGetValue(f, out var n))
                {
                    n = vocabulary.Count;
                    vocabulary[f] = n;
                }
                x[n] = x.GetValueOrDefault(n) + by;
            }
        }
        Count(p.right, 1);
        Count(p.wrong, -1);
        return new Features([.. x.Keys], [.. x.Values]);
    }

    private readonly record struct Features(int[] index, double[] value);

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

    [GeneratedRegex(@"[a-z']+|[?!]", RegexOptions.CultureInvariant)]
    private static partial Regex Token();
}
