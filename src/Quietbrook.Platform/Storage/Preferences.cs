using System.Text.Json;
using System.Text.Json.Nodes;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Storage;

/// <summary>
/// Integer and string key-value preferences, kept in one JSON file. Every change is written at once,
/// atomically; a damaged file yields empty preferences and one log line.
/// </summary>
public sealed class Preferences
{
    private readonly string? _path;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    /// <summary>Preferences kept in memory only (tests).</summary>
    public Preferences()
    {
    }

    /// <summary>Preferences persisted in a file.</summary>
    public Preferences(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>The file behind them, or null in memory.</summary>
    public string? path => _path;

    /// <summary>True when the key holds an integer or a string.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under a key, or the fallback.</summary>
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The string under a key, or the fallback.</summary>
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Stores an integer and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _ints[key] = value;
        Save();
    }

    /// <summary>Stores a string and writes the file.</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _strings[key] = value;
        Save();
    }

    /// <summary>Removes a key and writes the file.</summary>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            // A document, not a node tree: a hand-edited file may repeat a key, and the last one should win.
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var key = property.Name;
                var value = property.Value;
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
                {
                    _strings.Remove(key);
                    _ints[key] = i;
                }
                else if (value.ValueKind == JsonValueKind.String)
                {
                    _ints.Remove(key);
                    _strings[key] = value.GetString()!;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            Log.Error($"Preferences file {_path} could not be read ({e.Message}); starting with empty preferences.");
        }
    }

    private void Save()
    {
        if (_path == null)
        {
            return;
        }
        var root = new JsonObject();
        foreach (var (k, v) in _ints)
        {
            root[k] = v;
        }
        foreach (var (k, v) in _strings)
        {
            root[k] = v;
        }
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {_path}: {e.Message}");
        }
    }
}
