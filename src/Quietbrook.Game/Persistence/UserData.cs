using Quietbrook.Game.Analytics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The player's progress as the game reads and changes it while running. The storage module fills
/// it from the save file before this module's own start; changes reach the file only when someone
/// calls <see cref="DatabaseManager.SaveUserData"/>.
/// </summary>
public class UserData : Imodule
{
    /// <summary>The level the player plays next; levels count from 1.</summary>
    public int level = 1;

    /// <summary>Sound options.</summary>
    public OptionsGame options = new();

    /// <summary>Referrer data, offers and counters.</summary>
    public ReffererInfo reffererInfo = new();

    /// <summary>Raised after <see cref="level"/> advances.</summary>
    public event Action? OnChangeLevel;

    /// <summary>Raised when the module is ready.</summary>
    public event Action? OnInit;

    /// <summary>Applies the development override and the sound options, then reports ready.</summary>
    public void init()
    {
        var gm = GameManager.Instance;
        if (gm.Runtime.GetService<AppHost>()?.Platform == PlatformId.WindowsEditor)
        {
            // Development runs in the editor always start on the second level, whatever was saved.
            level = 2;
        }
        gm._soundManager.IsPlayMusic = options.isPlayMusick;
        gm._soundManager.IsPlaySound = options.isPlaySound;
        OnInit?.Invoke();
    }

    /// <summary>Starts the player at level 1 and marks the run as a new player's.</summary>
    public void InitNewUser()
    {
        level = 1;
        GameManager.Instance.isNewUser = true;
    }

    /// <summary>Advances to the next level and says so; does not save (the caller saves afterwards).</summary>
    public void nextLevel()
    {
        level += 1;
        OnChangeLevel?.Invoke();
    }
}
