using Quietbrook.Game.Core;

namespace Quietbrook.Game.Persistence;

/// <summary>The player's data and its storage as the game manager carries them.</summary>
public static class PersistenceModules
{
    extension(GameManager game)
    {
        /// <summary>Player progress module.</summary>
        public UserData userData
        {
            get => game.Part<UserData>("userData")!;
            set => game.SetPart("userData", value);
        }

        /// <summary>The storage module.</summary>
        public DatabaseManager database
        {
            get => game.Part<DatabaseManager>("database")!;
            set => game.SetPart("database", value);
        }

        /// <summary>
        /// The save store shared by everything that saves. The composition makes it with the game
        /// manager, on the runtime and settings of that moment; a game manager made another way
        /// gets one when first asked.
        /// </summary>
        public SaveState saver
        {
            get => game.PartOrMake<SaveState>("saver");
            set => game.SetPart("saver", value);
        }

        /// <summary>True when the player has won the last level (level 6 lies past the end).</summary>
        public bool isMaxLevel() => game.userData.level > game.maxLevel;
    }
}
