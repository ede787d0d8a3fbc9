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
        Name = name;
        Length = length;
        Handle = handle;
    }

    /// <summary>The clip's name; sounds are looked up by it.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>The playback backend's object for this clip.</summary>
    public object? Handle { get; }

    /// <summary>
    /// Loads a shipped sound file ("sounds/sfx_button.wav") through the runtime's playback service
    /// (silent playback when none is registered). Returns null, with one log line, when the file is
    /// missing or unreadable, so a lost sound never stops the game.
    /// </summary>
    public static AudioClip? Load(Runtime runtime, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var resources = runtime.GetService<AppHost>()?.Resources;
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
            return new AudioClip(Path.GetFileNameWithoutExtension(resourceName), loaded.Length, loaded.Handle);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Error($"Sound '{resourceName}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public override string ToString() => Name;
}
