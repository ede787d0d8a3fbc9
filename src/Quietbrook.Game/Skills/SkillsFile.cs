using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Skills;

/// <summary>
/// The skills profile of each patient's last won conversation, kept in "skills.json" in the data
/// folder, beside the save and apart from it (the save record keeps its own format). It is read
/// leniently: an entry that does not make sense is skipped, and a file that is not JSON at all is
/// set aside with one log line and the figures start afresh; it never stops the game.
/// </summary>
public sealed class SkillsFile
{
    public const string FileName = "skills.json";

    /// <summary>What a file set aside is renamed to, before a number when that name is taken.</summary>
    public const string AsideSuffix = ".unreadable";

    // Far past the game's levels (tests play longer content), and short of a file that names millions.
    private const int MostLevels = 999;

    private readonly Dictionary<int, SkillsProfile> _levels = new();
    private readonly string? _path;
    private readonly StorageWriter? _writer;
    private readonly object _errorGate = new();
    private string? _lastWriteError;

    private SkillsFile(string? path, StorageWriter? writer)
    {
        _path = path;
        _writer = writer;
    }

    /// <summary>The file's path; null when the game keeps no files.</summary>
    public string? path => _path;

    /// <summary>The profiles kept, by level.</summary>
    public IReadOnlyDictionary<int, SkillsProfile> levels => _levels;

    /// <summary>Reads the file in <paramref name="dataPath"/> (none there: no figures yet); writes go through <paramref name="writer"/> when given.</summary>
    public static SkillsFile Load(string? dataPath, StorageWriter? writer)
    {
        var file = new SkillsFile(dataPath == null ? null : Path.Combine(dataPath, FileName), writer);
        file.Read();
        return file;
    }

    /// <summary>The profile across every patient kept.</summary>
    public SkillsProfile Total() => SkillsProfile.Sum(_levels.OrderBy(l => l.Key).Select(l => l.Value));

    /// <summary>Keeps a won conversation's profile for its level (replacing an earlier one) and writes the file.</summary>
    public void Keep(int level, SkillsProfile profile)
    {
        _levels[level] = profile;
        var text = ToJson();
        if (_path == null)
        {
            return;
        }
        if (_writer == null)
        {
            Write(text);
            return;
        }
        // Only the newest figures matter: a write still waiting is replaced by this one.
        _writer.Submit("skills " + _path, () => Write(text));
    }

    private void Write(string text)
    {
        try
        {
            AtomicFile.WriteAllText(_path!, text);
            lock (_errorGate)
            {
                _lastWriteError = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_errorGate)
            {
                if (e.Message == _lastWriteError)
                {
                    return;
                }
                _lastWriteError = e.Message;
            }
            Log.Error($"The skills profile could not be written to {_path}: {LogText.Escape(e.Message, 300)}");
        }
    }

    /// <summary>The file's text for the figures kept now.</summary>
    public string ToJson()
    {
        var levels = new JsonObject();
        foreach (var (level, p) in _levels.OrderBy(l => l.Key))
        {
            var skills = new JsonObject();
            foreach (var (label, n) in p.skills)
            {
                skills[label] = n;
            }
            var errors = new JsonObject();
            foreach (var (label, n) in p.errors)
            {
                errors[label] = n;
            }
            levels[level.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["firstTryRight"] = p.firstTryRight,
                ["firstTries"] = p.firstTries,
                ["secondTries"] = p.secondTries,
                ["firstTryWin"] = p.firstTryWins > 0,
                ["skills"] = skills,
                ["errors"] = errors,
            };
        }
        return new JsonObject { ["levels"] = levels }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Read()
    {
        if (_path == null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            var root = JsonNode.Parse(RegularFile.ReadAllText(_path), documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
            if (root is not JsonObject top)
            {
                throw new JsonException("the file holds no JSON object");
            }
            if (top["levels"] is not JsonObject levels)
            {
                return;
            }
            foreach (var (key, value) in levels)
            {
                if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                    && level >= 1 && level <= MostLevels && value is JsonObject entry)
                {
                    _levels[level] = Profile(entry);
                }
            }
        }
        // A member named twice is refused by the reader as an argument fault.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _levels.Clear();
            SetAside(e.Message);
        }
    }

    // One level's figures: a count that is not a whole number from 0 reads as 0, an unknown label is skipped.
    private static SkillsProfile Profile(JsonObject entry)
    {
        var p = new SkillsProfile
        {
            conversations = 1,
            firstTryRight = Count(entry["firstTryRight"]),
            firstTries = Count(entry["firstTries"]),
            secondTries = Count(entry["secondTries"]),
            firstTryWins = entry["firstTryWin"] is JsonValue v && v.GetValueKind() == JsonValueKind.True ? 1 : 0,
        };
        // A share above the whole would say more than the player did.
        p.firstTryRight = Math.Min(p.firstTryRight, p.firstTries);
        foreach (var member in new[] { "skills", "errors" })
        {
            if (entry[member] is JsonObject counts)
            {
                foreach (var (label, n) in counts)
                {
                    p.Count(label, Count(n));
                }
            }
        }
        return p;
    }

    private static int Count(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) && n >= 0 ? n : 0;

    private void SetAside(string reason)
    {
        var why = LogText.Escape(reason.ReplaceLineEndings(" ").TrimEnd('.'), 200);
        try
        {
            var aside = _path + AsideSuffix;
            for (var n = 2; File.Exists(aside); n++)
            {
                aside = _path + AsideSuffix + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            File.Move(_path!, aside);
            Log.Error($"The skills profile {FileName} could not be read ({why}); it was kept as {Path.GetFileName(aside)} and the figures start afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The skills profile {FileName} could not be read ({why}) nor set aside ({LogText.Escape(e.Message, 200)}); the figures start afresh.");
        }
    }
}
