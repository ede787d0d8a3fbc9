using Quietbrook.Game.Core;

namespace Quietbrook.Game.Ads;

/// <summary>The advertising module as the game manager carries it.</summary>
public static class AdModules
{
    extension(GameManager game)
    {
        /// <summary>Advertising module.</summary>
        public AdManager adManager
        {
            get => game.Part<AdManager>("adManager")!;
            set => game.SetPart("adManager", value);
        }
    }
}
