using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Raylib_cs;

namespace Quietbrook.Desktop.Audio;

/// <summary>
/// Playback through Raylib's audio device. The device is opened once, on a worker, after the
/// window has shown its first frame and moved on to the next: its libraries (ALSA, the sound
/// server's client, their codecs) are then no part of start-up. Until it is open, clips are named
/// and given their ids, and what is played, stopped or turned up is kept per channel; once it is,
/// the clips load and the channels still playing start. When there is no device (a server, a CI
/// box) one line is logged and every call is silent. Sounds are loaded only with a device, since
/// loading without one gives broken sounds. Each channel plays an alias of its clip, so
/// channels can play the same clip at once. A long clip (the music) is streamed from its file as it
/// plays instead of being decoded whole up front: it starts at once and holds a quarter of a second
/// of sound instead of megabytes; it plays on one channel at a time.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips whose files are at least this long are streamed.</summary>
    internal const long StreamFromBytes = 512 * 1024;

    /// <summary>Frames a stream keeps ready (twice this in all): a quarter of a second at 48 kHz, so a slow frame does not starve it.</summary>
    private const int StreamBufferFrames = 12_000;

    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];
    private static readonly Lock DeviceLock = new();
    private static Task? _opening;
    private readonly TextResources _resources;
    private readonly Func<bool> _openDevice;
    private readonly Dictionary<string, int> _idOf = new(StringComparer.Ordinal);
    private readonly List<Clip?> _clips = [null];
    private readonly Dictionary<int, Channel> _channels = new();
    private readonly List<(int id, string name)> _unloaded = [];
    private readonly Dictionary<int, Wanted> _wanted = new();
    private Task<bool>? _open;
    private bool _settled;
    private bool _available;
    private int _updates;
    private long _asked;
    private bool _disposed;

    /// <summary>
    /// A backend on the process's audio device. When the device is already open (or known to be
    /// missing) the backend uses it at once; otherwise it opens it after the first frame.
    /// <paramref name="openDevice"/> stands in for opening the device (it runs on a worker).
    /// </summary>
    public RaylibAudioBackend(TextResources resources, Func<bool>? openDevice = null)
    {
        _resources = resources;
        _openDevice = openDevice ?? OpenDevice;
        if (openDevice == null && DeviceKnown())
        {
            Settle(wait: true);
        }
    }

    /// <summary>True when a playback device was opened; asked before the device is open, it waits for it.</summary>
    public bool IsAvailable
    {
        get
        {
            Settle(wait: true);
            return _available;
        }
    }

    /// <summary>True once opening the device has been started.</summary>
    internal bool deviceAsked => _open != null;

    /// <summary>True once the device has been opened (or found missing) and the backend has taken it up.</summary>
    internal bool settled => _settled;

    /// <summary>
    /// Starts opening the process's audio device on a worker, once; the first
    /// <see cref="OpenDevice"/> waits for it.
    /// </summary>
    internal static Task StartOpeningDevice()
    {
        lock (DeviceLock)
        {
            return _opening ??= Task.Run(() =>
            {
                AlsaMessages.Silence();
                Raylib.InitAudioDevice();
            });
        }
    }

    /// <summary>Opens the process's audio device the first time; true when there is one to play on.</summary>
    internal static bool OpenDevice()
    {
        StartOpeningDevice().GetAwaiter().GetResult();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>True when the process's device has been opened or found missing already.</summary>
    private static bool DeviceKnown()
    {
        lock (DeviceLock)
        {
            return _opening is { IsCompleted: true };
        }
    }

    /// <summary>Starts opening the device on a worker, once.</summary>
    private void StartOpening() => _open ??= Task.Run(_openDevice);

    /// <summary>
    /// Takes up the device once it is open: loads the clips named so far and starts the channels
    /// still playing, in the order they were asked for; without a device, says so once. With
    /// <paramref name="wait"/> it waits for the opening (starting it if need be), else it returns
    /// at once while the device is still opening.
    /// </summary>
    private void Settle(bool wait)
    {
        if (_settled)
        {
            return;
        }
        StartOpening();
        if (!wait && !_open!.IsCompleted)
        {
            return;
        }
        _available = _open!.GetAwaiter().GetResult();
        _settled = true;
        if (!_available)
        {
            Log.Warning("Audio: no playback device; the game plays silently.");
            _unloaded.Clear();
            _wanted.Clear();
            return;
        }
        foreach (var (id, name) in _unloaded)
        {
            _clips[id] = Find(name) is { } path ? Load(path, name) : Missing(name);
        }
        _unloaded.Clear();
        var asked = _wanted.OrderBy(w => w.Value.Order).ToList();
        _wanted.Clear();
        foreach (var (channel, w) in asked)
        {
            if (w.Playing)
            {
                Play(channel, w.Clip, w.Volume, w.Loop);
            }
        }
    }

    private static Clip? Missing(string name)
    {
        Log.Warning($"Audio: no sound file for '{name}'.");
        return null;
    }

    public int LoadClip(string resourceName)
    {
        if ((_settled && !_available) || string.IsNullOrEmpty(resourceName))
        {
            return 0;
        }
        if (_idOf.TryGetValue(resourceName, out var known))
        {
            return known;
        }
        int id;
        if (!_settled)
        {
            // Loaded with the device; the id holds from now on.
            _clips.Add(null);
            id = _clips.Count - 1;
            _unloaded.Add((id, resourceName));
        }
        else
        {
            var path = Find(resourceName);
            var clip = path == null ? Missing(resourceName) : Load(path, resourceName);
            id = 0;
            if (clip != null)
            {
                _clips.Add(clip);
                id = _clips.Count - 1;
            }
        }
        _idOf[resourceName] = id;
        return id;
    }

    public void Play(int channel, int clip, float volume, bool loop)
    {
        if (!_settled)
        {
            if (clip > 0 && clip < _clips.Count)
            {
                _wanted[channel] = new Wanted(clip, Math.Clamp(volume, 0f, 1f), loop, Playing: true, ++_asked);
            }
            return;
        }
        if (!_available || clip <= 0 || clip >= _clips.Count || _clips[clip] == null)
        {
            return;
        }
        var ch = Prepare(channel, clip);
        ch.Loop = loop;
        ch.Volume = Math.Clamp(volume, 0f, 1f);
        ch.Playing = true;
        if (Stream(clip) is { } stream)
        {
            stream.Music.Looping = loop;
            // From the start, as a sound plays; the first buffers are filled at once.
            Raylib.StopMusicStream(stream.Music);
            Raylib.SetMusicVolume(stream.Music, ch.Volume);
            Raylib.PlayMusicStream(stream.Music);
            Raylib.UpdateMusicStream(stream.Music);
            // Said once per start, so a run's log tells whether the music played at all.
            Log.Info($"Audio: the stream of '{stream.Name}' started.");
            return;
        }
        Raylib.SetSoundVolume(ch.Sound, ch.Volume);
        Raylib.PlaySound(ch.Sound);
    }

    public void Stop(int channel)
    {
        if (!_settled)
        {
            if (_wanted.TryGetValue(channel, out var w))
            {
                _wanted[channel] = w with { Playing = false };
            }
            return;
        }
        if (_available && _channels.TryGetValue(channel, out var ch) && ch.Clip != 0)
        {
            ch.Playing = false;
            Halt(ch);
        }
    }

    public void SetVolume(int channel, float volume)
    {
        if (!_settled)
        {
            if (_wanted.TryGetValue(channel, out var w))
            {
                _wanted[channel] = w with { Volume = Math.Clamp(volume, 0f, 1f) };
            }
            return;
        }
        if (_available && _channels.TryGetValue(channel, out var ch) && ch.Clip != 0)
        {
            ch.Volume = Math.Clamp(volume, 0f, 1f);
            if (Stream(ch.Clip) is { } stream)
            {
                Raylib.SetMusicVolume(stream.Music, ch.Volume);
            }
            else
            {
                Raylib.SetSoundVolume(ch.Sound, ch.Volume);
            }
        }
    }

    /// <summary>Before the device is open, a channel asked to play reads as playing: it starts once the device is there.</summary>
    public bool IsPlaying(int channel) => !_settled
        ? _wanted.TryGetValue(channel, out var w) && w.Playing
        : _available && _channels.TryGetValue(channel, out var ch) && ch.Clip != 0 && ch.Playing && (ch.Loop || Sounding(ch));

    public void Update()
    {
        // The first call follows the first frame shown; the device is opened from the next.
        if (!_settled && ++_updates >= 2)
        {
            Settle(wait: false);
        }
        if (!_available)
        {
            return;
        }
        foreach (var ch in _channels.Values)
        {
            if (!ch.Playing || ch.Clip == 0)
            {
                continue;
            }
            if (Stream(ch.Clip) is { } stream)
            {
                // The stream loops or ends by itself; it only has to be fed.
                Raylib.UpdateMusicStream(stream.Music);
                continue;
            }
            if (Raylib.IsSoundPlaying(ch.Sound))
            {
                continue;
            }
            if (ch.Loop)
            {
                Raylib.PlaySound(ch.Sound);
            }
            else
            {
                ch.Playing = false;
            }
        }
    }

    public void Dispose()
    {
        // A device still opening is let finish: the process must not end inside it.
        _open?.Wait();
        if (_disposed || !_settled || !_available)
        {
            return;
        }
        _disposed = true;
        foreach (var ch in _channels.Values)
        {
            Release(ch);
        }
        _channels.Clear();
        for (var i = 1; i < _clips.Count; i++)
        {
            _clips[i]?.Unload();
        }
        _clips.RemoveRange(1, _clips.Count - 1);
        _available = false;
    }

    private Channel Prepare(int channel, int clip)
    {
        if (!_channels.TryGetValue(channel, out var ch))
        {
            ch = new Channel();
            _channels[channel] = ch;
        }
        if (ch.Clip != clip)
        {
            Release(ch);
            if (Stream(clip) != null)
            {
                // One stream plays in one place: a channel that had it stops.
                foreach (var other in _channels.Values)
                {
                    if (other.Clip == clip)
                    {
                        other.Clip = 0;
                    }
                }
            }
            else
            {
                ch.Sound = Raylib.LoadSoundAlias(_clips[clip]!.Sound);
            }
            ch.Clip = clip;
        }
        return ch;
    }

    /// <summary>The volume a channel plays at, or is to play at once the device is open.</summary>
    internal float VolumeOf(int channel) => !_settled
        ? _wanted.TryGetValue(channel, out var w) ? w.Volume : 1f
        : _channels.TryGetValue(channel, out var ch) ? ch.Volume : 1f;

    /// <summary>True while a streamed clip is sounding anywhere.</summary>
    internal bool IsStreamSounding(int clip) => Stream(clip) is { } stream && Raylib.IsMusicStreamPlaying(stream.Music);

    /// <summary>How far into its file a streamed clip has played, in seconds.</summary>
    internal float StreamSecondsPlayed(int clip) => Stream(clip) is { } stream ? Raylib.GetMusicTimePlayed(stream.Music) : 0f;

    /// <summary>The clip when it is one that streams, else null.</summary>
    private Clip? Stream(int clip) => _available && clip > 0 && clip < _clips.Count && _clips[clip] is { Streamed: true } stream ? stream : null;

    /// <summary>True while the channel's clip is still sounding (a sound not yet at its end).</summary>
    private bool Sounding(Channel ch) => Stream(ch.Clip) is { } stream
        ? Raylib.IsMusicStreamPlaying(stream.Music)
        : Raylib.IsSoundPlaying(ch.Sound);

    /// <summary>Silences the channel's clip where it is.</summary>
    private void Halt(Channel ch)
    {
        if (Stream(ch.Clip) is { } stream)
        {
            Raylib.StopMusicStream(stream.Music);
        }
        else
        {
            Raylib.StopSound(ch.Sound);
        }
    }

    /// <summary>Stops the channel and lets go of its alias; the channel then holds no clip.</summary>
    private void Release(Channel ch)
    {
        if (ch.Clip == 0)
        {
            return;
        }
        Halt(ch);
        if (Stream(ch.Clip) == null)
        {
            Raylib.UnloadSoundAlias(ch.Sound);
        }
        ch.Clip = 0;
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

    private static Clip? Load(string path, string name)
    {
        if (new FileInfo(path).Length >= StreamFromBytes)
        {
            return LoadStream(path, name);
        }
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
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Audio: '{name}' could not be loaded.");
            return null;
        }
        return new Clip { Sound = sound };
    }

    private static Clip? LoadStream(string path, string name)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Audio: '{name}' is not a sound file Raylib can stream.");
            return null;
        }
        Log.Info($"Audio: '{name}' streams from its file as it plays.");
        return new Clip { Music = music, Streamed = true, Name = name };
    }

    /// <summary>What a channel was asked to play before the device was open; <c>Order</c> is when it was last asked.</summary>
    private readonly record struct Wanted(int Clip, float Volume, bool Loop, bool Playing, long Order);

    /// <summary>A loaded clip: a sound decoded whole, or a stream read from its file as it plays.</summary>
    private sealed class Clip
    {
        public Sound Sound;
        public Music Music;
        public bool Streamed;
        public string Name = "";

        public void Unload()
        {
            if (Streamed)
            {
                Raylib.StopMusicStream(Music);
                Raylib.UnloadMusicStream(Music);
            }
            else if (Raylib.IsSoundValid(Sound))
            {
                Raylib.UnloadSound(Sound);
            }
        }
    }

    private sealed class Channel
    {
        public Sound Sound;
        public int Clip;
        public bool Loop;
        public bool Playing;
        public float Volume = 1f;
    }
}
