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
public sealed class CharacterGuesser : UnseenLevelGuesser
{
    /// <summary>The shortest and longest grams counted.</summary>
    public const int SHORTEST = 3;
    public const int LONGEST = 5;

    private CharacterGuesser(int pairs, int picked, int levels, List<int> won)
        : base("character-gram guesser", "vary how the wrong replies are worded", pairs, picked, levels, won)
    {
    }

    /// <summary>
    /// Plays each level of <paramref name="scripts"/> with a model trained on the other levels' pairs
    /// in <paramref name="pairsByLevel"/>.
    /// </summary>
    internal static CharacterGuesser Measure(
        IReadOnlyDictionary<int, List<ReplyPair>> pairsByLevel, IReadOnlyDictionary<int, Dictionary<int, (int t, int f)>> scripts)
    {
        // Each level's grams are counted once; a model that leaves a level out is the sum of all
        // counts less that level's, so the check stays linear in the content however many levels it has.
        var all = new Counts();
        var byLevel = new Dictionary<int, Counts>();
        foreach (var (level, list) in pairsByLevel)
        {
            var counts = new Counts();
            foreach (var p in list)
            {
                counts.Add(p.right, right: true);
                counts.Add(p.wrong, right: false);
                all.Add(p.right, right: true);
                all.Add(p.wrong, right: false);
            }
            byLevel[level] = counts;
        }
        int pairs = 0, picked = 0;
        var won = new List<int>();
        foreach (var level in pairsByLevel.Keys.Order())
        {
            if (!pairsByLevel.Keys.Any(l => l != level && pairsByLevel[l].Count > 0))
            {
                continue;
            }
            var model = new Model(all, byLevel[level]);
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

    // How often each gram appears in right and in wrong replies. Grams are looked up as spans of the
    // reply, so a gram costs a string only the first time it is seen.
    private sealed class Counts
    {
        public readonly Dictionary<string, (int right, int wrong)> grams = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (int right, int wrong)>.AlternateLookup<ReadOnlySpan<char>> byText;
        public int right;
        public int wrong;

        public Counts() => byText = grams.GetAlternateLookup<ReadOnlySpan<char>>();

        public void Add(string reply, bool right)
        {
            foreach (var g in new GramWalk(Padded(reply)))
            {
                var c = byText.TryGetValue(g, out var found) ? found : default;
                byText[g] = right ? (c.right + 1, c.wrong) : (c.right, c.wrong + 1);
                if (right)
                {
                    this.right++;
                }
                else
                {
                    wrong++;
                }
            }
        }

        public (int right, int wrong) Of(ReadOnlySpan<char> gram) => byText.TryGetValue(gram, out var c) ? c : default;
    }

    // Two classes, right replies and wrong ones, trained on every level but one, with add-one
    // smoothing over the grams seen in training.
    private sealed class Model
    {
        private readonly Counts _all;
        private readonly Counts _leftOut;
        private readonly double _rightTotal;
        private readonly double _wrongTotal;

        public Model(Counts all, Counts leftOut)
        {
            _all = all;
            _leftOut = leftOut;
            // The grams seen in training: all of them, less those only the left-out level uses.
            var seen = all.grams.Count;
            foreach (var (gram, c) in leftOut.grams)
            {
                seen -= all.grams[gram] == c ? 1 : 0;
            }
            _rightTotal = all.right - leftOut.right + seen;
            _wrongTotal = all.wrong - leftOut.wrong + seen;
        }

        // How much more likely the reply's grams are under "right" than under "wrong", in log odds.
        // A gram never seen in training says nothing either way, so it is left out rather than smoothed.
        public double Lean(string reply)
        {
            var lean = 0.0;
            foreach (var g in new GramWalk(Padded(reply)))
            {
                var a = _all.Of(g);
                var l = _leftOut.Of(g);
                int right = a.right - l.right, wrong = a.wrong - l.wrong;
                if (right + wrong > 0)
                {
                    lean += Math.Log((right + 1) / _rightTotal) - Math.Log((wrong + 1) / _wrongTotal);
                }
            }
            return lean;
        }
    }

    // The reply lower-cased, with a space at each end so that a gram can mark where a word begins or ends.
    private static string Padded(string reply) => " " + reply.ToLowerInvariant() + " ";

    /// <summary>The grams of a reply, in the order the model counts them (for authors and tests).</summary>
    internal static IEnumerable<string> Grams(string reply)
    {
        var grams = new List<string>();
        foreach (var g in new GramWalk(Padded(reply)))
        {
            grams.Add(g.ToString());
        }
        return grams;
    }

    // Every gram of SHORTEST to LONGEST characters of a text, shortest first, as spans of the text.
    private ref struct GramWalk(string text)
    {
        private int _n = SHORTEST;
        private int _i = -1;

        public readonly GramWalk GetEnumerator() => this;

        public readonly ReadOnlySpan<char> Current => text.AsSpan(_i, _n);

        public bool MoveNext()
        {
            _i++;
            while (_n <= LONGEST)
            {
                if (_i + _n <= text.Length)
                {
                    return true;
                }
                _n++;
                _i = 0;
            }
            return false;
        }
    }
}
