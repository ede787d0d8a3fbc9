/*
 * Turns four text settings into one HouseAdOptions, checking fill mode, seed, latency and reward
 * order in that sequence. The first bad value throws through Bad, so later settings go unread and
 * no partly filled options come back. Only the latency may be empty.
 */
using System.Globalization;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>Reads the house network's knobs from the settings; a bad value is one clear error.</summary>
public static class AdKnobs
{
    /// <summary>The options the settings ask for; throws <see cref="ArgumentException"/> with a one-line message on a bad value.</summary>
    public static HouseAdOptions Read(GameSettings settings)
    {
        // Matching is exact and case-sensitive: "Fill" or an empty text reaches the last arm and
        // throws.
        var mode = settings.Get(GameSettings.AdsMode) switch
        {
            "fill" => HouseFillMode.Fill,
            "nofill" => HouseFillMode.NoFill,
            "error" => HouseFillMode.Error,
            "random" => HouseFillMode.Random,
            var other => throw Bad(GameSettings.AdsMode, "fill, nofill, error or random", other),
        };
        var seedText = settings.Get(GameSettings.AdsSeed);
        if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
        {
            throw Bad(GameSettings.AdsSeed, "a whole number", seedText);
        }
        // Null stays distinct from zero: an empty setting leaves null, "0" gives 0.
        double? latency = null;
        var latencyText = settings.Get(GameSettings.AdsLatency);
        if (latencyText.Length > 0)
        {
            // NaN and infinity parse as doubles, and NaN < 0 is false, so the range test alone
            // would let NaN through. "1e-1" gives 0.1; "0,5" is refused.
            if (!double.TryParse(latencyText, NumberStyles.Float, CultureInfo.InvariantCulture, out var l) || !double.IsFinite(l) || l < 0)
            {
                throw Bad(GameSettings.AdsLatency, "a number of seconds, 0 or more", latencyText);
            }
            latency = l;
        }
        var order = settings.Get(GameSettings.AdsRewardOrder) switch
        {
            "reward-first" => RewardOrder.RewardFirst,
            "close-first" => RewardOrder.CloseFirst,
            "early-close" => RewardOrder.EarlyClose,
            var other => throw Bad(GameSettings.AdsRewardOrder, "reward-first, close-first or early-close", other),
        };
        return new HouseAdOptions { Mode = mode, Seed = seed, LatencySeconds = latency, RewardOrder = order };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so a switch arm can throw it.
    /// </summary>
    private static ArgumentException Bad(Setting setting, string wanted, string given) => GameSettings.Refused(setting, wanted, given);
}
