using Quietbrook.Game.Core;

namespace Quietbrook.Game.Content;

/// <summary>The content modules as the game manager carries them.</summary>
public static class ContentModules
{
    extension(GameManager game)
    {
        /// <summary>Configuration module.</summary>
        public Config config
        {
            get => game.Part<Config>("config")!;
            set => game.SetPart("config", value);
        }

        /// <summary>Translation module.</summary>
        public LocalizationManager localization
        {
            get => game.Part<LocalizationManager>("localization")!;
            set => game.SetPart("localization", value);
        }
    }
}
