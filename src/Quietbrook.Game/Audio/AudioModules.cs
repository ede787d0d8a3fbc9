using Quietbrook.Game.Core;

namespace Quietbrook.Game.Audio;

/// <summary>The audio manager as the game manager carries it.</summary>
public static class AudioModules
{
    extension(GameManager game)
    {
        /// <summary>
        /// The audio manager: the one on the "SoundManager" object, handed over when the game manager
        /// is composed, or found by that name when first asked.
        /// </summary>
        public SoundManager _soundManager
        {
            get
            {
                if (game.Part<SoundManager>("_soundManager") is { } sounds)
                {
                    return sounds;
                }
                var found = Find(game);
                game.SetPart("_soundManager", found);
                return found;
            }
            set => game.SetPart("_soundManager", value);
        }
    }

    /// <summary>The audio manager of the scene object "SoundManager", which must exist.</summary>
    public static SoundManager Find(GameManager game)
    {
        var sound = game.Runtime.Find(SoundManagerObject.Name)
            ?? throw new InvalidOperationException("The scene object \"SoundManager\" must exist before the game manager is created.");
        return sound.GetComponent<SoundManager>()
            ?? throw new InvalidOperationException("The \"SoundManager\" object carries no SoundManager.");
    }
}
