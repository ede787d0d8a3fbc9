using System.Globalization;

namespace Quietbrook.Game.Content;

/// <summary>
/// Whether the spelling of the replies gives the right one away, where whole words do not: a naive
/// Bayes model over character 3- to 5-grams ("shou", "at le", "n't y") learns from every level but
/// one which grams right replies use and which wrong ones use, then picks in each pair of the level
/// it has not seen the reply whose grams lean further toward "right", and plays that level. It
/// catches stems and endings ("should", "shouldn't"; "try", "tried") that a word count keeps apart.
/// Counting and smoothing have no randomness, so the figure is the same on every run.
/// </summary>
public sealed class CharacterGuesser
{
    public const double PICKS_HIGH = 0.60;

    /// <summary>The shortest and longest grams counted.</summary>
    public const int SHORTEST = 3;
    public const int LONGEST = 5;

    private CharacterGuesser(int pairs, int picked, int levels, List<int> won)
    {
        this.pairs = pairs;
        this.picked = picked;
        this.levels = levels;
        this.won = won;
    }

    public int pairs { get; }

    /// <summary>Pairs of the left-out levels whose right reply the model preferred; a tie is no pick.</summary>
    public int picked { get; }

    /// <summary>Levels played.</summary>
    public int levels { get; }

    /// <summary>The levels the model won without having seen them.</summary>
    public IReadOnlyList<int> won { get; }

    public double share => pairs == 0 ? 0 : (double)picked / pairs;

    public bool InRange => pairs == 0 || (share <= PICKS_HIGH && won.Count == 0);

    /// <summary>
    /// Plays each level of <paramref name="scripts"/> with a model trained on the other levels' pairs
    /// in <paramref name="pairsByLevel"/>.
    /// </summary>
    internal static CharacterGuesser Measure(
        IReadOnlyDictionary<int, List<ReplyPair>> pairsByLevel, IReadOnlyDictionary<int, Dictionary<int, (int t, int f)>> scripts)
    {
        int pairs = 0, picked = 0;
        var won = new List<int>();
        foreach (var level in pairsByLevel.Keys.Order())
        {
            var training = pairsByLevel.Keys.Where(l => l != level).Order().SelectMany(l => pairsByLevel[l]).ToList();
            if (training.Count == 0)
            {
                continue;
            }
            var model = new Model(training);
            var right = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var p in pairsByLevel[level])
            {
                var picks = model.Lean(p.right) > model.Lean(p.wrong);
                right[p.key] = picks;
                pairs++;
                picked += picks ? 1 : 0;
            }
            if (scripts.TryGetValue(level, out var script) && LexicalGuesser.Wins(level, script, right))
            {
                won.Add(level);
            }
        }
        return new CharacterGuesser(pairs, picked, pairsByLevel.Count, won);
    }

    // Two classes, right replies and wrong ones, with add-one smoothing over the grams seen in training.
    private sealed class Model
    {
        private readonly Dictionary<string, (int right, int wrong)> _counts = new(StringComparer.Ordinal);
        private readonly double _rightTotal;
        private readonly double _wrongTotal;

        public Model(List<ReplyPair> training)
        {
            int r = 0, w = 0;
            foreach (var p in training)
            {
                foreach (var g in Grams(p.right))
                {
                    var c = _counts.GetValueOrDefault(g);
                    _counts[g] = (c.right + 1, c.wrong);
                    r++;
                }
                foreach (var g in Grams(p.wrong))
                {
                    var c = _counts.GetValueOrDefault(g);
                    _counts[g] = (c.right, c.wrong + 1);
                    w++;
                }
            }
            _rightTotal = r + _counts.Count;
            _wrongTotal = w + _counts.Count;
        }

        // How much more likely the reply's grams are under "right" than under "wrong", in log odds.
        // A gram never seen in training says nothing either way, so it is left out rather than smoothed.
        public double Lean(string reply)
        {
            var lean = 0.0;
            foreach (var g in Grams(reply))
            {
                if (_counts.TryGetValue(g, out var c))
                {
                    lean += Math.Log((c.right + 1) / _rightTotal) - Math.Log((c.wrong + 1) / _wrongTotal);
                }
            }
            return lean;
        }
    }

    // The reply lower-cased, with a space at each end so that a gram can mark where a word begins or ends.
    internal static IEnumerable<string> Grams(string reply)
    {
        var text = " " + reply.ToLowerInvariant() + " ";
        for (var n = SHORTEST; n <= LONGEST; n++)
        {
            for (var i = 0; i + n <= text.Length; i++)
            {
                yield return text.Substring(i, n);
            }
        }
    }

    /// <summary>The figure as printed on every run of the check.</summary>
    public string Figure() => string.Create(CultureInfo.InvariantCulture,
        $"replies: a character-gram guesser trained on the other levels picks the right reply in {Pct(share)} of {pairs} pairs and wins {won.Count} of {levels} levels unseen (aim: at most {Pct(PICKS_HIGH)}, none won)");

    /// <summary>The warning when the spelling gives the answer away.</summary>
    public string Warning() => string.Create(CultureInfo.InvariantCulture,
        $"a character-gram guesser picks the right reply in {Pct(share)} of pairs and wins {(won.Count == 0 ? "no level" : "level " + string.Join(", ", won))} unseen; vary how the wrong replies are worded");

    private static string Pct(double s) => Math.Round(s * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
