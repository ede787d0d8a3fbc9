using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Raylib_cs;

namespace Quietbrook.Desktop.Audio;

/// <summary>
/// Playback through Raylib's audio device. The device is opened once; when it cannot be (a server,
/// a CI box) one line is logged and every call is silent. Sounds are loaded only with a device,
/// since loading without one gives broken sounds. Each channel plays an alias of its clip, so
/// channels can play the same clip at once.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];
    private static bool _deviceOpened;
    private readonly TextResources _resources;
    private readonly Dictionary<string, int> _idOf = new(StringComparer.Ordinal);
    private readonly List<Sound> _clips = [default];
    private readonly Dictionary<int, Channel> _channels = new();
    private bool _disposed;

    public RaylibAudioBackend(TextResources resources)
    {
        _resources = resources;
        isAvailable = OpenDevice();
        if (!isAvailable)
        {
            Log.Info("Audio: no playback device; the game plays silently.");
        }
    }

    public bool isAvailable { get; private set; }

    /// <summary>Opens the process's audio device the first time; true when there is one to play on.</summary>
    internal static bool OpenDevice()
    {
        if (!_deviceOpened)
        {
            _deviceOpened = true;
            Raylib.InitAudioDevice();
        }
        return Raylib.IsAudioDeviceReady();
    }

    public int LoadClip(string resourceName)
    {
        if (!isAvailable || string.IsNullOrEmpty(resourceName))
        {
            return 0;
        }
        if (_idOf.TryGetValue(resourceName, out var known))
        {
            return known;
        }
        var id = 0;
        var path = Find(resourceName);
        if (path == null)
        {
            Log.Warning($"Audio: no sound file for '{resourceName}'.");
        }
        else
        {
            id = Load(path, resourceName);
        }
        _idOf[resourceName] = id;
        return id;
    }

    public void Play(int channel, int clip, float volume, bool loop)
    {
        if (!isAvailable || clip <= 0 || clip >= _clips.Count)
        {
            return;
        }
        var ch = Prepare(channel, clip);
        ch.loop = loop;
        ch.volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(ch.sound, ch.volume);
        Raylib.PlaySound(ch.sound);
        ch.playing = true;
    }

    public void Stop(int channel)
    {
        if (isAvailable && _channels.TryGetValue(channel, out var ch) && ch.clip != 0)
        {
            ch.playing = false;
            Raylib.StopSound(ch.sound);
        }
    }

    public void SetVolume(int channel, float volume)
    {
        if (isAvailable && _channels.TryGetValue(channel, out var ch) && ch.clip != 0)
        {
            ch.volume = Math.Clamp(volume, 0f, 1f);
            Raylib.SetSoundVolume(ch.sound, ch.volume);
        }
    }

    public bool IsPlaying(int channel) =>
        isAvailable && _channels.TryGetValue(channel, out var ch) && ch.clip != 0 && (ch.playing && (ch.loop || Raylib.IsSoundPlaying(ch.sound)));

    public void Update()
    {
        if (!isAvailable)
        {
            return;
        }
        foreach (var ch in _channels.Values)
        {
            if (!ch.playing || ch.clip == 0 || Raylib.IsSoundPlaying(ch.sound))
            {
                continue;
            }
            if (ch.loop)
            {
                Raylib.PlaySound(ch.sound);
            }
            else
            {
                ch.playing = false;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed || !isAvailable)
        {
            return;
        }
        _disposed = true;
        foreach (var ch in _channels.Values)
        {
            if (ch.clip != 0)
            {
                Raylib.StopSound(ch.sound);
                Raylib.UnloadSoundAlias(ch.sound);
            }
        }
        _channels.Clear();
        for (var i = 1; i < _clips.Count; i++)
        {
            if (Raylib.IsSoundValid(_clips[i]))
            {
                Raylib.UnloadSound(_clips[i]);
            }
        }
        _clips.RemoveRange(1, _clips.Count - 1);
        isAvailable = false;
    }

    private Channel Prepare(int channel, int clip)
    {
        if (!_channels.TryGetValue(channel, out var ch))
        {
            ch = new Channel();
            _channels[channel] = ch;
        }
        if (ch.clip != clip)
        {
            if (ch.clip != 0)
            {
                Raylib.StopSound(ch.sound);
                Raylib.UnloadSoundAlias(ch.sound);
            }
            ch.sound = Raylib.LoadSoundAlias(_clips[clip]);
            ch.clip = clip;
        }
        return ch;
    }

    private string? Find(string name)
    {
        if (Path.HasExtension(name) && _resources.PathOf(name) is { } direct)
        {
            return direct;
        }
        foreach (var ext in Extensions)
        {
            if (_resources.PathOf(name + ext) is { } p)
            {
                return p;
            }
        }
        return null;
    }

    private int Load(string path, string name)
    {
        var bytes = File.ReadAllBytes(path);
        var ext = System.Text.Encoding.ASCII.GetBytes(Path.GetExtension(path).ToLowerInvariant() + "\0");
        Wave wave;
        fixed (byte* e = ext)
        fixed (byte* d = bytes)
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)e, d, bytes.Length);
        }
        if (wave.Data == null)
        {
            Log.Warning($"Audio: '{name}' is not a sound file Raylib can read.");
            return 0;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Audio: '{name}' could not be loaded.");
            return 0;
        }
        _clips.Add(sound);
        return _clips.Count - 1;
    }

    private sealed class Channel
    {
        public Sound sound;
        public int clip;
        public bool loop;
        public bool playing;
        public float volume = 1f;
    }
}
