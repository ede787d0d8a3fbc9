using System.Globalization;
using System.Text;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// Stores and loads named records as JSON, enciphered on request: a file in the persistent data
/// directory where the platform has file access, a preferences string elsewhere.
/// </summary>
public class SaveState
{
    private readonly ISerializerSave m_Serializer;
    private readonly IEncoderSave m_Encoder;
    private readonly Encoding m_Encoding;
    private readonly string password;
    private readonly Func<AppHost> _host;

    // The save now on disk under each identifier, as this process last read or wrote it: it becomes
    // the last good copy when the next save replaces it.
    private readonly Dictionary<string, SaveFile.OpenedSave> _good = new(StringComparer.Ordinal);

    /// <summary>
    /// A store for the current runtime: its <see cref="AppHost"/> (looked up at each call) and the
    /// pass phrase from its <see cref="GameSettings"/>, or the built-in one.
    /// </summary>
    public SaveState()
    {
        var runtime = Runtime.Current;
        _host = () => runtime?.GetService<AppHost>()
            ?? throw new InvalidOperationException("The save store needs an AppHost service on the runtime.");
        password = (runtime?.GetService<GameSettings>() ?? GameSettings.Defaults).savePassphrase;
        m_Serializer = new JsonSerializer();
        m_Encoder = new Encoder();
        m_Encoding = Encoding.UTF8;
    }

    /// <summary>A store over a given host and pass phrase (tools, benchmarks).</summary>
    public SaveState(AppHost host, string password)
    {
        _host = () => host;
        this.password = password;
        m_Serializer = new JsonSerializer();
        m_Encoder = new Encoder();
        m_Encoding = Encoding.UTF8;
    }

    /// <summary>Called with the temporary file just before a file save replaces the old file (tests stop a save there).</summary>
    internal Action<string>? beforeReplace { get; set; }

    /// <summary>Writes the record, replacing any earlier one under the identifier; throws on storage errors.</summary>
    public void Save<T>(string identifier, T obj, bool encode) where T : class =>
        Write(identifier, Serialize(identifier, obj), encode);

    /// <summary>
    /// The record's JSON as it is now (a copy the game may go on changing after); throws when it
    /// cannot be turned into JSON.
    /// </summary>
    public byte[] Serialize<T>(string identifier, T obj) where T : class
    {
        byte[] bytes;
        using (var buffer = new MemoryStream())
        {
            m_Serializer.Serialize(obj, buffer, m_Encoding);
            bytes = buffer.ToArray();
        }
        if (bytes.Length <= m_Encoding.GetPreamble().Length)
        {
            // The serializer has logged why; writing the empty text would destroy the earlier save.
            throw new InvalidOperationException($"The record \"{identifier}\" could not be turned into JSON; the earlier save is kept.");
        }
        return bytes;
    }

    /// <summary>
    /// Writes a record's JSON from <see cref="Serialize"/>, enciphered on request, replacing any
    /// earlier one under the identifier; throws on storage errors. Safe on another thread than
    /// the game's, one write at a time.
    /// </summary>
    public void Write(string identifier, byte[] bytes, bool encode)
    {
        var host = _host();
        var io = IOSupported(host.Platform);
        if (encode)
        {
            var text = m_Encoding.GetString(bytes);
            var base64 = m_Encoder.Encode(text, password);
            if (io)
            {
                // Every save write goes through here: the file, its check file and the last good copy.
                SaveFile.OpenedSave? previous;
                lock (_good)
                {
                    _good.TryGetValue(identifier, out previous);
                }
                var written = SaveFile.WriteSealed(Location(host, identifier), text, base64, password, previous, beforeReplace);
                lock (_good)
                {
                    _good[identifier] = written;
                }
            }
            else
            {
                host.Prefs.SetString(identifier, base64);
            }
        }
        else if (io)
        {
            AtomicFile.WriteAllBytes(Location(host, identifier), bytes, beforeReplace);
        }
        else
        {
            host.Prefs.SetString(identifier, m_Encoding.GetString(bytes));
        }
    }

    /// <summary>
    /// Reads the record. Throws when it is missing from the disk or cannot be deciphered; returns
    /// null when the text holds no record. <paramref name="defaultValue"/> is never returned.
    /// </summary>
    public T? Load<T>(string identifier, T? defaultValue, bool encode) where T : class
    {
        _ = defaultValue;
        var host = _host();
        var io = IOSupported(host.Platform);
        if (encode)
        {
            var text = io ? SaveFile.ReadText(Location(host, identifier)) : host.Prefs.GetString(identifier, "");
            var plain = m_Encoder.Decode(text, password);
            using var source = new MemoryStream(m_Encoding.GetBytes(plain));
            return m_Serializer.Deserialize<T>(source, m_Encoding);
        }
        if (io)
        {
            RegularFile.Check(Location(host, identifier));
        }
        using Stream stream = io
            ? new FileStream(Location(host, identifier), FileMode.Open, FileAccess.Read, FileShare.Read)
            : new MemoryStream(m_Encoding.GetBytes(host.Prefs.GetString(identifier, "")));
        return m_Serializer.Deserialize<T>(stream, m_Encoding);
    }

    /// <summary>
    /// The JSON text of an enciphered record: deciphered, matched against its check file where
    /// there is one, and accepted by <paramref name="recordProblem"/> (which says why not, or null).
    /// Throws with the reason (an <see cref="InvalidDataException"/> for a record that deciphers but
    /// cannot be read, a <see cref="SaveFile.CheckMismatchException"/> for one its check file does
    /// not list).
    /// </summary>
    public string LoadJson(string identifier, Func<string, string?> recordProblem)
    {
        var host = _host();
        if (!IOSupported(host.Platform))
        {
            var json = m_Encoder.Decode(host.Prefs.GetString(identifier, ""), password).TrimStart('\uFEFF');
            return recordProblem(json) is string why ? throw new InvalidDataException(why) : json;
        }
        var location = Location(host, identifier);
        var opened = SaveFile.Open(location, password, SaveFile.CheckPath(location), recordProblem);
        if (opened.checkFileProblem != null)
        {
            Log.Warning($"{opened.checkFileProblem}; the save is read without it.");
        }
        Remember(identifier, opened);
        return opened.json;
    }

    /// <summary>
    /// The JSON text of an enciphered record read as <see cref="LoadJson"/> does, but without its
    /// check file (one found to vouch for neither copy); throws as that does.
    /// </summary>
    public string LoadJsonWithoutCheck(string identifier, Func<string, string?> recordProblem)
    {
        var opened = SaveFile.Open(Location(_host(), identifier), password, null, recordProblem);
        Remember(identifier, opened);
        return opened.json;
    }

    /// <summary>Whether a last good copy of the record is kept (a file, on a platform with files).</summary>
    public bool LastGoodExists(string identifier)
    {
        var host = _host();
        return IOSupported(host.Platform) && File.Exists(SaveFile.LastGoodPath(Location(host, identifier)));
    }

    /// <summary>The last good copy of a record read without its check file; throws as <see cref="LoadJson"/> does.</summary>
    public SaveFile.OpenedSave LastGoodWithoutCheck(string identifier, Func<string, string?> recordProblem) =>
        SaveFile.Open(SaveFile.LastGoodPath(Location(_host(), identifier)), password, null, recordProblem);

    /// <summary>
    /// Moves the check file of a record aside as "identifier.check.stale-&lt;UTC time&gt;" (never
    /// deleting it) and returns where it went; throws when it cannot be moved. The next save
    /// writes a new one.
    /// </summary>
    public string SetCheckAside(string identifier)
    {
        var check = SaveFile.CheckPath(Location(_host(), identifier));
        var target = AsideName(check, "stale");
        MoveEntry(check, target);
        return target;
    }

    /// <summary>
    /// The last good copy of a record, when it passes the same checks as the record itself; null
    /// when there is none (<paramref name="whyNot"/> then says why, when there is a copy).
    /// <paramref name="readsWithoutCheck"/> tells a copy that is sound but that the check file does not list.
    /// </summary>
    public SaveFile.OpenedSave? LastGood(string identifier, Func<string, string?> recordProblem, out string? whyNot, out bool readsWithoutCheck)
    {
        whyNot = null;
        readsWithoutCheck = false;
        var host = _host();
        if (!IOSupported(host.Platform))
        {
            return null;
        }
        var location = Location(host, identifier);
        var copy = SaveFile.LastGoodPath(location);
        if (!File.Exists(copy))
        {
            return null;
        }
        try
        {
            return SaveFile.Open(copy, password, SaveFile.CheckPath(location), recordProblem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            readsWithoutCheck = e is SaveFile.CheckMismatchException { readsWithoutCheck: true };
            whyNot = $"nor can its last good copy {copy} ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')})";
            return null;
        }
    }

    /// <summary>
    /// Sets an unreadable record aside as "identifier.corrupt-&lt;UTC time&gt;" and puts its last good
    /// copy in its place; returns where the record went. A regular file is copied aside and then
    /// replaced whole, so a kill at any moment leaves a save in place (the damaged one, found again
    /// at the next start, or the good copy), never none. Anything else in its place (a folder, a
    /// link to nothing, a device) is moved aside whole. Throws when either step fails.
    /// </summary>
    public string ReplaceWithLastGood(string identifier, SaveFile.OpenedSave copy)
    {
        var location = Location(_host(), identifier);
        var target = AsideName(location, "corrupt");
        if (IsRegularFile(location))
        {
            File.Copy(location, target);
        }
        else
        {
            MoveEntry(location, target);
        }
        AtomicFile.WriteAllBytes(location, copy.fileBytes, beforeReplace);
        Remember(identifier, copy);
        return target;
    }

    /// <summary>Whether a record is stored under the identifier (a file, or the preferences key where there are no files).</summary>
    public bool Exists(string identifier)
    {
        var host = _host();
        // Without file access the record lives in the preferences; looking only for a file there
        // would take every returning player for a new one and overwrite the progress. Anything in
        // the file's place counts (a folder too): it is read, found unreadable and set aside, so
        // the last good copy is not passed over for a new player's record.
        if (!IOSupported(host.Platform))
        {
            return host.Prefs.HasKey(identifier);
        }
        var location = Location(host, identifier);
        return File.Exists(location) || Directory.Exists(location);
    }

    /// <summary>Why records cannot be written where they are kept, in plain words, or null when they can.</summary>
    public string? WriteProblem()
    {
        var host = _host();
        return IOSupported(host.Platform) ? host.DataDirectoryWriteProblem : null;
    }

    /// <summary>Deletes the temporary files of saves cut off by a kill before their rename; returns how many there were.</summary>
    public int RemoveLeftovers()
    {
        var host = _host();
        return IOSupported(host.Platform) ? AtomicFile.RemoveLeftovers(host.PersistentDataPath).Count : 0;
    }

    /// <summary>
    /// Moves an unreadable record aside as "identifier.corrupt-&lt;UTC time&gt;" (never deleting it) and
    /// returns where it went: the file's path, or the preferences key.
    /// </summary>
    public string MoveAside(string identifier)
    {
        var host = _host();
        if (IOSupported(host.Platform))
        {
            var target = AsideName(Location(host, identifier), "corrupt");
            MoveEntry(Location(host, identifier), target);
            return target;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var key = $"{identifier}.corrupt-{stamp}";
        host.Prefs.SetString(key, host.Prefs.GetString(identifier, ""));
        host.Prefs.DeleteKey(identifier);
        return key;
    }

    private void Remember(string identifier, SaveFile.OpenedSave opened)
    {
        lock (_good)
        {
            _good[identifier] = opened;
        }
    }

    private static bool IsRegularFile(string path)
    {
        try
        {
            return RegularFile.NotRegular(path) == null;
        }
        catch (IOException)
        {
            // A link to nothing or a link loop: the entry itself is what is in the way.
            return false;
        }
    }

    // A folder moves as a folder; anything else (a link among them) moves as the entry itself.
    private static void MoveEntry(string path, string target)
    {
        if (Directory.Exists(path))
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }
    }

    private static string AsideName(string location, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{location}.{why}-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{location}.{why}-{stamp}-{n}";
        }
        return target;
    }

    /// <summary>Whether the current runtime's platform has file access.</summary>
    public static bool IOSupported() =>
        IOSupported(Runtime.Current?.GetService<AppHost>()?.Platform ?? AppHost.Current());

    /// <summary>Whether a platform has file access: all but the web player, the Windows Store players, tvOS and PS4.</summary>
    public static bool IOSupported(PlatformId platform) => platform is not (
        PlatformId.WebPlayer or PlatformId.WindowsStoreX86 or PlatformId.WindowsStoreX64
        or PlatformId.WindowsStoreArm or PlatformId.TvOS or PlatformId.PS4);

    /// <summary>True when the text is a rooted path that expands to a full path without error.</summary>
    public static bool IsFilePath(string? str)
    {
        try
        {
            return Path.IsPathRooted(str) && Path.GetFullPath(str!).Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string Location(AppHost host, string identifier) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", host.PersistentDataPath, identifier);
}
