using System.Text.Json;
using System.Text.Json.Nodes;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Storage;

/// <summary>
/// Integer and string key-value preferences, kept in one JSON file. Every change is written,
/// atomically: at once, or by a <see cref="StorageWriter"/> when one is given, which makes a burst of
/// changes one write of the newest values. A damaged file yields empty preferences and one log line;
/// a write that fails is said once until one succeeds.
/// </summary>
public sealed class Preferences
{
    private readonly string? _path;
    private readonly StorageWriter? _writer;
    // The writer's thread reads the values while the game changes them.
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private string? _lastWriteError;

    /// <summary>Preferences kept in memory only (tests).</summary>
    public Preferences()
    {
    }

    /// <summary>Preferences persisted in a file.</summary>
    public Preferences(string path, StorageWriter? writer = null)
    {
        _path = path;
        _writer = writer;
        Load();
    }

    /// <summary>The file behind them, or null in memory.</summary>
    public string? Path => _path;

    /// <summary>True when the key holds an integer or a string.</summary>
    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    /// <summary>The integer under a key, or the fallback.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        lock (_gate)
        {
            return _ints.TryGetValue(key, out var v) ? v : fallback;
        }
    }

    /// <summary>The string under a key, or the fallback.</summary>
    public string GetString(string key, string fallback = "")
    {
        lock (_gate)
        {
            return _strings.TryGetValue(key, out var v) ? v : fallback;
        }
    }

    /// <summary>Stores an integer and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            var removed = _strings.Remove(key);
            if (!removed && _ints.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _ints[key] = value;
        }
        Save();
    }

    /// <summary>Stores a string and writes the file.</summary>
    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            var removed = _ints.Remove(key);
            if (!removed && _strings.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _strings[key] = value;
        }
        Save();
    }

    /// <summary>Removes a key and writes the file.</summary>
    public void DeleteKey(string key)
    {
        bool removed;
        lock (_gate)
        {
            removed = _ints.Remove(key) | _strings.Remove(key);
        }
        if (removed)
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
        if (_writer == null)
        {
            Write();
            return;
        }
        // The text is taken when the write starts, so the burst of changes before it is all in it.
        _writer.Submit("prefs " + _path, Write);
    }

    /// <summary>Writes the values as they are now; a failure is said once until a write succeeds.</summary>
    private void Write()
    {
        var root = new JsonObject();
        lock (_gate)
        {
            foreach (var (k, v) in _ints)
            {
                root[k] = v;
            }
            foreach (var (k, v) in _strings)
            {
                root[k] = v;
            }
        }
        try
        {
            AtomicFile.WriteAllText(_path!, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e.Message != _lastWriteError)
            {
                _lastWriteError = e.Message;
                Log.Error($"Preferences could not be written to {_path}: {e.Message}");
            }
        }
    }
}
