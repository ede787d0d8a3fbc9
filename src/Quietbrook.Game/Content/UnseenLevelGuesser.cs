using System.Globalization;

namespace Quietbrook.Game.Content;

/// <summary>
/// What a guesser that never reads for meaning made of the replies: trained on every level but one,
/// it picked between each pair of the level it had not seen and played that level. Its figures, the
/// line the check prints and the warning it gives are the same for every kind of guesser.
/// </summary>
public abstract class UnseenLevelGuesser
{
    public const double PICKS_HIGH = 0.60;

    private readonly string _name;
    private readonly string _advice;

    private protected UnseenLevelGuesser(string name, string advice, int pairs, int picked, int levels, List<int> won)
    {
        _name = name;
        _advice = advice;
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

    /// <summary>The figure as printed on every run of the check.</summary>
    public string Figure() => string.Create(CultureInfo.InvariantCulture,
        $"replies: a {_name} trained on the other levels picks the right reply in {Pct(share)} of {pairs} pairs and wins {won.Count} of {levels} levels unseen (aim: at most {Pct(PICKS_HIGH)}, none won)");

    /// <summary>The warning when the replies give the answer away.</summary>
    public string Warning() => string.Create(CultureInfo.InvariantCulture,
        $"a {_name} picks the right reply in {Pct(share)} of pairs and wins {(won.Count == 0 ? "no level" : "level " + string.Join(", ", won))} unseen; {_advice}");

    private static string Pct(double s) => Math.Round(s * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
