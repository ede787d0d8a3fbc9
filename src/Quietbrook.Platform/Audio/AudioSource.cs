using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Audio;

/// <summary>
/// Plays clips on one channel of the sound device. Whether it is playing is worked out from the
/// runtime's clock (real time: a device plays on while the game's time scale is 0) and the clip's
/// length, never asked of the device, so a silent machine keeps exactly the same timing.
/// A source owns two device channels, one for <see cref="Clip"/> and one for
/// <see cref="PlayOneShot"/>, both fixed for its life: playing never allocates.
/// </summary>
public sealed class AudioSource : Component
{
    private static int s_lastChannel;

    private readonly int _channel = Interlocked.Increment(ref s_lastChannel);
    private readonly int _oneShotChannel = Interlocked.Increment(ref s_lastChannel);
    private float _volume = 1f;
    private bool _mute;

    // Each voice: whether it was started and not stopped, when it ends (real seconds), whether it loops.
    private bool _mainOn;
    private bool _mainLoops;
    private double _mainEnd;
    private bool _shotOn;
    private double _shotEnd;
    private float _shotScale = 1f;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness, 0..1; a change reaches what is sounding at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }
            _volume = v;
            PushVolumes();
        }
    }

    /// <summary>Silences the source without stopping it: it keeps playing (and timing) at zero volume.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
            {
                return;
            }
            _mute = value;
            PushVolumes();
        }
    }

    /// <summary>When set, <see cref="Play"/> starts the clip again each time it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>When set, the source plays its clip as soon as it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Distance fall-off; kept for the scene, not applied to a flat game.</summary>
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Pitch shift from movement; kept for the scene, not applied to a flat game.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>The device channel of <see cref="Clip"/>, for a backend to tell sources apart.</summary>
    public int ChannelId => _channel;

    /// <summary>The device channel of <see cref="PlayOneShot"/>.</summary>
    public int OneShotChannelId => _oneShotChannel;

    /// <summary>True while the clip started by <see cref="Play"/> or a one-shot is still sounding.</summary>
    public bool IsPlaying => MainSounding(Now) || ShotSounding(Now);

    /// <summary>
    /// Real time (<see cref="GameTime.UnscaledTimeAsDouble"/>) at which the source falls silent: infinity while
    /// its clip loops, a past time once it is silent.
    /// </summary>
    public double EndTime
    {
        get
        {
            var now = Now;
            if (MainSounding(now) && _mainLoops)
            {
                return double.PositiveInfinity;
            }
            return Math.Max(_mainOn ? _mainEnd : 0.0, _shotOn ? _shotEnd : 0.0);
        }
    }

    private double Now => Runtime.Time.UnscaledTimeAsDouble;

    private static IAudioPlayback? Playback(Runtime rt) => rt.GetService<IAudioPlayback>();

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting what the clip channel was playing. Without a clip it only stops.</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }
        var c = Clip;
        if (c == null)
        {
            StopMain();
            return;
        }
        var now = Now;
        _mainOn = true;
        _mainLoops = Loop && c.Length > 0f;
        _mainEnd = now + c.Length;
        Playback(Runtime)?.Play(c.Handle, _channel, EffectiveVolume(1f), _mainLoops);
    }

    /// <summary>Plays a clip once over whatever <see cref="Clip"/> is doing, at this source's volume times <paramref name="volumeScale"/>; a newer one-shot cuts an older one.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay())
        {
            return;
        }
        _shotOn = true;
        _shotScale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        _shotEnd = Now + oneShot.Length;
        Playback(Runtime)?.Play(oneShot.Handle, _oneShotChannel, EffectiveVolume(_shotScale), false);
    }

    /// <summary>Stops the clip and any one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_shotOn)
        {
            _shotOn = false;
            Playback(Runtime)?.Stop(_oneShotChannel);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    // A disabled source goes quiet, as a device source does when its object is switched off.
    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        var playback = Playback(Runtime);
        playback?.ReleaseChannel(_channel);
        playback?.ReleaseChannel(_oneShotChannel);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        Log.Warning($"Audio source on '{SceneObject.Name}' is disabled and cannot play.");
        return false;
    }

    private void StopMain()
    {
        if (!_mainOn)
        {
            return;
        }
        _mainOn = false;
        Playback(Runtime)?.Stop(_channel);
    }

    private bool MainSounding(double now) => _mainOn && (_mainLoops || now < _mainEnd);

    private bool ShotSounding(double now) => _shotOn && now < _shotEnd;

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void PushVolumes()
    {
        if (!_mainOn && !_shotOn)
        {
            return;
        }
        var playback = Playback(Runtime);
        if (playback == null)
        {
            return;
        }
        var now = Now;
        if (MainSounding(now))
        {
            playback.SetVolume(_channel, EffectiveVolume(1f));
        }
        if (ShotSounding(now))
        {
            playback.SetVolume(_oneShotChannel, EffectiveVolume(_shotScale));
        }
    }
}
