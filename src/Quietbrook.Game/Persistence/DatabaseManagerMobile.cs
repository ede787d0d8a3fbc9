using System.Collections;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// The storage module: keeps the player's profile enciphered in the save store under "UserData",
/// recognises a new player, and sets aside a save file it cannot read instead of stopping start-up.
/// </summary>
public class DatabaseManagerMobile : DatabaseManager
{
    /// <summary>The identifier of the player's record in the save store.</summary>
    public const string RecordName = "UserData";

    /// <summary>What the player is told, once, when the save finds no room on the disk.</summary>
    public const string DiskFullText = "Your progress cannot be saved: the disk is full";

    /// <summary>The record last loaded or about to be saved.</summary>
    public UserProfileCordova profileCordova = new();

    // Set when an unreadable save file could not be moved aside: saving now would overwrite the
    // only copy of the player's progress, so this run keeps its progress in memory only.
    private bool _unreadableFileInPlace;

    // Set at start-up when the data directory cannot be written: that was said once, in plain
    // words; each save would only repeat it as the system's raw message.
    private bool _cannotWrite;

    // The last save failure written to the log, so a failure that repeats is said once.
    private string? _lastSaveError;

    // Set once a full disk has been said (in the log and on screen), until a save goes through again:
    // each failed save names a temporary file of its own, so its message never repeats.
    private bool _diskFullSaid;
    private readonly object _saveErrorGate = new();

    // The level the save on the disk holds, as far as this run knows: the one read, the last one
    // written, or 1 for a new player (no save at all starts the player at level 1 too).
    private int _levelOnDisk = 1;

    // Set once the saved record is in memory (or the player is new): a save asked for before that
    // (a counter raised while start-up is still running) would write an empty record over the player's.
    private bool _loaded;

    /// <summary>Starts the module (the base start: log and load).</summary>
    public override void init() => base.init();

    /// <summary>
    /// What reading the save found: whether saves can be written at all, the checked record (null
    /// for a new player), and whether an unreadable save stays in place (then nothing is saved).
    /// </summary>
    public sealed record SaveReading(bool cannotWrite, UserProfileCordova? profile, bool unreadableInPlace);

    /// <summary>
    /// Loads the profile into <see cref="UserData"/>, or starts a new player and saves the first
    /// record; always reports ready. Where the save is read ahead (during the title card) the
    /// module waits for that reading, and reports ready once it is in.
    /// </summary>
    public override void LoadUserData()
    {
        var gm = GameManager.Instance;
        profileCordova = new UserProfileCordova();
        var ahead = gm.Runtime.GetService<SaveReadAhead>();
        if (ahead == null)
        {
            Loaded(Read(gm.saver));
            return;
        }
        ahead.Begin(gm.saver, gm.Runtime.Dispatcher);
        ahead.WhenRead(Loaded, e =>
        {
            // As when the reading fails on the main thread: say why in one line and quit.
            Log.Error($"The game cannot start: {e.Message}");
            gm.Runtime.GetService<AppHost>()?.Quit(1);
        });
    }

    /// <summary>Reads the save from the store, checked and repaired where it can be; touches no game state (it runs on a worker).</summary>
    public static SaveReading Read(SaveState saver)
    {
        var cannotWrite = !CheckWhereSavesGo(saver);
        if (!saver.Exists(RecordName))
        {
            return new SaveReading(cannotWrite, null, false);
        }
        var profile = TryLoad(saver, out var unreadableInPlace);
        return new SaveReading(cannotWrite, profile, unreadableInPlace);
    }

    private void Loaded(SaveReading reading)
    {
        var gm = GameManager.Instance;
        _cannotWrite = reading.cannotWrite;
        _unreadableFileInPlace = reading.unreadableInPlace;
        if (reading.profile != null)
        {
            profileCordova = reading.profile;
            LoadData(gm.userData);
            _levelOnDisk = gm.userData.level;
            _loaded = true;
            onFinishInit();
            return;
        }
        gm.userData.InitNewUser();
        _loaded = true;
        SaveUserData(false, null, null);
        onFinishInit();
    }

    /// <summary>
    /// Returns once the save on the disk holds <paramref name="level"/> or more, or the saves asked
    /// for so far have failed: waits for the storage writer when a save of that level is still on
    /// its way. A patient is met only then, so a kill never leaves a save behind one the player met.
    /// </summary>
    public void WaitForLevelOnDisk(int level)
    {
        if (Volatile.Read(ref _levelOnDisk) >= level)
        {
            return;
        }
        // Blocking, not waiting frames: the write takes a few milliseconds, and headless runs
        // keep their simulated time (a seed plays the same again).
        GameManager.Instance.Runtime.GetService<AppHost>()?.Storage?.Flush();
    }

    /// <summary>
    /// Writes <see cref="UserData"/> to the save store: the record is taken as it is now, and written
    /// on the storage writer where the host has one (else at once). Errors are logged by message,
    /// once until a save succeeds, and play goes on; the next save tries again. The flag and
    /// callbacks are not used.
    /// </summary>
    public override void SaveUserData(bool updatePaymentStatus, Action? successCallback, Action? errorCallback)
    {
        if (_cannotWrite || !_loaded)
        {
            return;
        }
        var gm = GameManager.Instance;
        byte[] record;
        int level;
        try
        {
            if (_unreadableFileInPlace)
            {
                throw new InvalidOperationException("Progress is not saved: the unreadable save file could not be moved aside and is kept as it is.");
            }
            profileCordova.level = level = gm.userData.level;
            profileCordova.options = gm.userData.options;
            profileCordova.reffererInfo = gm.userData.reffererInfo;
            record = gm.saver.Serialize(RecordName, profileCordova);
        }
        catch (Exception e)
        {
            SaveFailed(e);
            return;
        }
        var saver = gm.saver;
        var writer = SaveState.IOSupported() ? gm.Runtime.GetService<AppHost>()?.Storage : null;
        if (writer == null)
        {
            WriteRecord(saver, record, level);
            return;
        }
        // Only the newest record matters: a save still waiting is replaced by this one.
        writer.Submit("save " + RecordName, () => WriteRecord(saver, record, level));
    }

    private void WriteRecord(SaveState saver, byte[] record, int level)
    {
        try
        {
            saver.Write(RecordName, record, true);
        }
        catch (Exception e)
        {
            SaveFailed(e);
            return;
        }
        Volatile.Write(ref _levelOnDisk, level);
        lock (_saveErrorGate)
        {
            _lastSaveError = null;
            _diskFullSaid = false;
        }
    }

    private void SaveFailed(Exception e)
    {
        if (IsDiskFull(e))
        {
            lock (_saveErrorGate)
            {
                if (_diskFullSaid)
                {
                    return;
                }
                _diskFullSaid = true;
                _lastSaveError = null;
            }
            Log.Error($"{DiskFullText} ({OneLine(e)}); the game goes on and tries again at the next save.");
            TellThePlayer(DiskFullText);
            return;
        }
        lock (_saveErrorGate)
        {
            if (e.Message == _lastSaveError)
            {
                return;
            }
            _lastSaveError = e.Message;
        }
        Log.Error(e.Message);
    }

    // ENOSPC and EDQUOT where the system's number is kept, the two disk-full codes elsewhere.
    private static bool IsDiskFull(Exception e) =>
        e is IOException io && (io.HResult is 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
            || io.Message.Contains("No space left on device", StringComparison.Ordinal));

    // Saves are written on the storage writer's thread: the notice goes through the main thread,
    // and waits for a scene with windows (a save that fails during start-up is told in the game).
    private static void TellThePlayer(string notice)
    {
        var runtime = GameManager.Instance.Runtime;
        runtime.Dispatcher.Post(Tell());

        IEnumerator Tell()
        {
            // The start-up scenes' windows hold no notice: it waits for the game's.
            while (runtime.GetSingleton<GameManager>()?.tellPlayer?.Invoke(notice) != true)
            {
                yield return null;
            }
        }
    }

    // False when the data directory cannot be written (said once here).
    private static bool CheckWhereSavesGo(SaveState saver)
    {
        if (saver.WriteProblem() is string problem)
        {
            Log.Error($"The data directory cannot be written, so progress will not be saved: {problem}.");
            return false;
        }
        var removed = saver.RemoveLeftovers();
        if (removed > 0)
        {
            Log.Info($"Removed {removed} unfinished save file(s) that an interrupted run left behind.");
        }
        return true;
    }

    /// <summary>The saved profile, checked; a damaged save is set aside and the last good copy put back, or null (a new player).</summary>
    internal UserProfileCordova? TryLoad(SaveState saver)
    {
        var profile = TryLoad(saver, out var unreadableInPlace);
        _unreadableFileInPlace |= unreadableInPlace;
        return profile;
    }

    private static UserProfileCordova? TryLoad(SaveState saver, out bool unreadableInPlace)
    {
        unreadableInPlace = false;
        string reason;
        var saveReadsWithoutCheck = false;
        try
        {
            return SaveRecord.Read(saver.LoadJson(RecordName, SaveRecord.Problem));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            saveReadsWithoutCheck = e is SaveFile.CheckMismatchException { readsWithoutCheck: true };
            reason = OneLine(e);
        }
        string? whyNot;
        SaveFile.OpenedSave? copy;
        var copyReadsWithoutCheck = false;
        try
        {
            copy = saver.LastGood(RecordName, SaveRecord.Problem, out whyNot, out copyReadsWithoutCheck);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy = null;
            whyNot = $"nor can its last good copy be read ({OneLine(e)})";
        }
        if (copy == null && (saveReadsWithoutCheck || copyReadsWithoutCheck) && saver.LastGoodExists(RecordName))
        {
            // The check file lists neither copy, and one of them reads: it is the check file that
            // is out of date (a backup put back over a newer game, a save brought from elsewhere),
            // and it must not cost the player progress that still reads.
            return PastStaleCheck(saver, saveReadsWithoutCheck, reason, out unreadableInPlace);
        }
        if (copy != null)
        {
            var restored = SaveRecord.Read(copy.json);
            try
            {
                var restoredAside = saver.ReplaceWithLastGood(RecordName, copy);
                Log.Error($"The save file could not be read ({reason}); it was kept as {restoredAside} and the game goes on from the last good copy (level {restored.level}).");
                return restored;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // What is in the save's place stays there; the progress the copy holds is still the
                // player's for this run, and nothing is written over what could not be set aside.
                unreadableInPlace = true;
                Log.Error($"The save file could not be read ({reason}) nor set aside ({OneLine(e)}); the game goes on from the last good copy (level {restored.level}) and saves nothing in this run.");
                return restored;
            }
        }
        string aside;
        try
        {
            aside = saver.MoveAside(RecordName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadableInPlace = true;
            Log.Error($"The save file could not be read ({reason}) nor moved aside ({e.Message}); the game starts as for a new player and saves nothing.");
            return null;
        }
        Log.Error(whyNot == null
            ? $"The save file could not be read ({reason}); it was kept as {aside} and the game starts as for a new player."
            : $"The save file could not be read ({reason}), {whyNot}; it was kept as {aside} and the game starts as for a new player.");
        return null;
    }

    // The copies are read newest first, the save before its last good copy.
    private static UserProfileCordova PastStaleCheck(SaveState saver, bool saveReads, string reason, out bool unreadableInPlace)
    {
        unreadableInPlace = false;
        string where;
        try
        {
            where = $"it was kept as {saver.SetCheckAside(RecordName)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save writes a new one over it.
            where = $"it could not be moved aside ({OneLine(e)})";
        }
        var said = $"The check file {SaveFile.CheckPath(RecordName)} vouches for neither the save nor its last good copy (a backup put back, or a save from elsewhere); {where}";
        if (saveReads)
        {
            var profile = SaveRecord.Read(saver.LoadJsonWithoutCheck(RecordName, SaveRecord.Problem));
            Log.Warning($"{said}, and the game goes on from the save without it (level {profile.level}).");
            return profile;
        }
        var copy = saver.LastGoodWithoutCheck(RecordName, SaveRecord.Problem);
        var restored = SaveRecord.Read(copy.json);
        try
        {
            var aside = saver.ReplaceWithLastGood(RecordName, copy);
            Log.Error($"{said}; the save could not be read either ({reason}): it was kept as {aside} and the game goes on from the last good copy (level {restored.level}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadableInPlace = true;
            Log.Error($"{said}; the save could not be read either ({reason}) nor set aside ({OneLine(e)}): the game goes on from the last good copy (level {restored.level}) and saves nothing in this run.");
        }
        return restored;
    }

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ").TrimEnd('.');

    // A level outside 1 to the one past the last (which shows that no levels are left) has no
    // script: the game would be stuck on it. It is brought to the nearest end of that range.
    private static int InRange(int saved)
    {
        var level = Math.Clamp(saved, 1, GameManager.MAX_LEVEL + 1);
        if (level != saved)
        {
            Log.Warning($"The save holds level {saved}, which does not exist; the game goes on at level {level}.");
        }
        return level;
    }

    private void LoadData(UserData userData)
    {
        userData.level = InRange(profileCordova.level);
        // A file may hold null for a nested record or list; the game relies on them being there.
        userData.options = profileCordova.options ?? new OptionsGame();
        var info = profileCordova.reffererInfo ?? new ReffererInfo();
        info.offerInform ??= new List<OfferInformation>();
        info.analyticsParametrs ??= new List<AnalyticsParametr>();
        userData.reffererInfo = info;
    }
}
