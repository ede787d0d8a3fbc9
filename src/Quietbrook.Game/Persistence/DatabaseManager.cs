using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Persistence;

/// <summary>Base of storage modules: loads the player's record at start and saves it on request.</summary>
public class DatabaseManager : Imodule
{
    /// <summary>Most retries that <see cref="createNewUserError"/> makes.</summary>
    public static int MaxCountError = 3;

    /// <summary>Retries made so far by <see cref="createNewUserError"/>.</summary>
    public int countError;

    /// <summary>Raised when the module is ready.</summary>
    public virtual event Action? OnInit;

    /// <summary>Starts the module: logs "InitDatabase" and loads the player's record.</summary>
    public virtual void init()
    {
        Log.Info("InitDatabase");
        LoadUserData();
    }

    /// <summary>Loads the player's record; nothing in the base.</summary>
    public virtual void LoadUserData()
    {
    }

    /// <summary>Saves the player's record; nothing in the base.</summary>
    public virtual void SaveUserData(bool updatePaymentStatus, Action? successCallback, Action? errorCallback)
    {
    }

    /// <summary>Reports the module ready.</summary>
    public void onFinishInit() => OnInit?.Invoke();

    /// <summary>Announces a successful first save as "LoadComplete" on the global dispatcher.</summary>
    public void createNewUserSuccess() =>
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith("LoadComplete", false, null);

    /// <summary>Retries a save that a back-end reported failed, at most <see cref="MaxCountError"/> times.</summary>
    public void createNewUserError()
    {
        if (countError < MaxCountError)
        {
            SaveUserData(false, createNewUserSuccess, createNewUserError);
            countError++;
        }
    }

    /// <summary>Nothing here; kept for storage back-ends that report a finished load.</summary>
    public void LoadUserDataComplete()
    {
    }

    /// <summary>Nothing here; kept for storage back-ends that parse fetched data.</summary>
    public void LoadParseData()
    {
    }

    /// <summary>Nothing here; kept for storage back-ends that push a profile.</summary>
    public void setUserProfile()
    {
    }

    /// <summary>Nothing here; kept for storage back-ends that know the server's time.</summary>
    public void getServerTime(Action<string>? complete, Action? error)
    {
    }
}
