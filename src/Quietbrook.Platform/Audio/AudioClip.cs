using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Audio;

/// <summary>A loaded sound: its name (the file name without extension), its length and the backend's handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a finite number of seconds, 0 or more.");
        }
        this.name = name;
        this.length = length;
        this.handle = handle;
    }

    /// <summary>The clip's name; sounds are looked up by it.</summary>
    public string name { get; }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    /// <summary>The playback backend's object for this clip.</summary>
    public object? handle { get; }

    /// <summary>
    /// Loads a shipped sound file ("sounds/sfx_button.wav") through the runtime's playback service
    /// (silent playback when none is registered). Returns null, with one log line, when the file is
    /// missing or unreadable, so a lost sound never stops the game.
    /// </summary>
    public static AudioClip? Load(Runtime runtime, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var resources = runtime.GetService<AppHost>()?.resources;
        var path = resources?.PathOf(resourceName);
        if (path == null)
        {
            Log.Error($"Sound '{resourceName}' is not among the shipped resources.");
            return null;
        }
        var playback = runtime.GetService<IAudioPlayback>() ?? SilentPlayback.Shared;
        try
        {
            var loaded = playback.LoadClip(path);
            return new AudioClip(Path.GetFileNameWithoutExtension(resourceName), loaded.length, loaded.handle);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Error($"Sound '{resourceName}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public override string ToString() => name;
}
