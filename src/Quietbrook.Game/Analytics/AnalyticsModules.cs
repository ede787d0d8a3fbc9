using Quietbrook.Game.Core;

namespace Quietbrook.Game.Analytics;

/// <summary>The analytics module as the game manager carries it.</summary>
public static class AnalyticsModules
{
    extension(GameManager game)
    {
        /// <summary>Analytics module.</summary>
        public AnalyticsManager analyticsManager
        {
            get => game.Part<AnalyticsManager>("analyticsManager")!;
            set => game.SetPart("analyticsManager", value);
        }

        /// <summary>Where the analytics find the player's record and the advertising id (made empty when first asked).</summary>
        public AnalyticsSources analyticsSources
        {
            get => game.PartOrMake<AnalyticsSources>("analyticsSources");
            set => game.SetPart("analyticsSources", value);
        }
    }
}
