using System.Collections;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Audio;

/// <summary>
/// Background music and sound effects. Effects go out over a pool of channels taken in rotation, and
/// one effect may only sound a limited number of times at once. Music and effects each have an on/off
/// switch mirrored in the preferences "IsPlayMusic" and "IsPlaySnd".
/// Lives on the object "SoundManager", which carries two audio sources: the first plays music, the
/// second the sounds of <see cref="playSoundOnce"/>. Set <see cref="sounds"/>, <see cref="musics"/> and
/// the public tuning fields before the component is created.
/// </summary>
public class SoundManager : Component
{
    public const string BULLET_FROST_SHOT = "sfx_frost_shot";
    public const string BULLET_SHOT = "sfx_shot";
    public const string BAMBOOK_BREAK = "sfx_bamboo_break";
    public const string SOUND_BUTTON_DEFAULT = "sfx_button";
    public const string CHARACTER_APPEARED = "sfx_character_appeared";
    public const string WINDOW_OPEN = "sfx_window";
    public const string WINDOW_CLOSE = "sfx_window";
    public const string ENERGY = "sfx_energy";
    public const string SPRINGBOARD = "sfx_springboard";
    public const string BULLET_LAZER = "laser_gun";
    public const string WIN_LEVEL_PANEL = "sfx_levelwin";
    public const string LEVEL_BUTTON = "sfx_level_button";
    public const string GATE = "sfx_gate";
    public const string PORTAL = "sfx_portal";
    public const string COIN_GET = "sfx_coin_get";
    public const string COINS_LEVEL = "sfx_coins_level";
    public const string CHARACTER_CANNOT = "sfx_character_cannon";
    public const string GET_KEY = "sfx_get_key";
    public const string MONSTER_FREEZ = "sfx_monster_freeze";
    public const string MONSTER_FIRE = "sfx_monster_fire";
    public const string MONSTER_DAMAGE = "sfx_monster_damage";
    public const string MINE_EXP = "sfx_mine_exp";
    public const string FIRE_BULLET = "sfx_firethrower";
    public const string LOOTBOX_OPEN = "sfx_lootbox_open";
    public const string SOUND_COMICS_FRAME = "sfx_soundComicsFrame";
    public const string MUSIC_LOBBY = "lobby_theme";
    public const string WRONG = "sfx_wrong";
    public const string RIGHT = "sfx_right";
    public const string SWITCH = "sfx_switch";

    /// <summary>Preference key of the music switch (1 on, 0 off).</summary>
    public const string PrefMusic = "IsPlayMusic";

    /// <summary>Preference key of the effects switch (1 on, 0 off).</summary>
    public const string PrefSound = "IsPlaySnd";

    // The names of the two switch events in the game's event table.

    /// <summary>How many channels a search for a free one looks at before it gives up.</summary>
    private const int ChannelTests = 16;

    /// <summary>Gap of fixed time that <see cref="playSoundOnce"/> keeps between two sounds.</summary>
    private const float OnceGap = 0.5f;

    // Fixed time is a float that advances in 0.02 s steps; rounding can leave "exactly half a second
    // later" a hair short of it. A millisecond of slack is far below one step, so it never lets an
    // earlier step through.
    private const double OnceSlack = 0.001;

    private bool _isPlayMusic = true;
    private bool _isPlaySound = true;

    /// <summary>Music clips, looked up by name.</summary>
    public List<AudioClip> musics = new();

    /// <summary>Effect clips, looked up by name; names must be unique.</summary>
    public List<AudioClip> sounds = new();

    /// <summary>Number of effect channels made when the component is created.</summary>
    public int numberOfChannels = 16;

    /// <summary>The effect channels.</summary>
    public AudioSource[] channels = [];

    /// <summary>Where the next search for a free channel starts.</summary>
    public int channelIndex;

    private AudioSource? _musicSource;
    private AudioSource? _soundSource;
    private string? _activeMusic;
    private readonly Dictionary<string, float> _playSound = new();

    /// <summary>
    /// Cap on plays of one effect at once. A play is refused only when the count is already above it,
    /// so with 4, five plays of one effect can sound together.
    /// </summary>
    public int maxSimlutSfxOfOneType = 4;

    /// <summary>How many plays of each effect are sounding, one entry per effect clip.</summary>
    public Dictionary<string, int> currentlyPlayingCount = new();

    private readonly HashSet<string> _reportedMissing = new();

    /// <summary>The source that plays music.</summary>
    public AudioSource? musicSource => _musicSource;

    /// <summary>The source that plays the sounds of <see cref="playSoundOnce"/>.</summary>
    public AudioSource? soundSource => _soundSource;

    /// <summary>The music switch. Setting it stores it and starts the music clip from its beginning or stops it.</summary>
    public bool IsPlayMusic
    {
        get => _isPlayMusic;
        set
        {
            _isPlayMusic = value;
            Prefs.SetInt(PrefMusic, value ? 1 : 0);
            if (_musicSource == null)
            {
                return;
            }
            if (value)
            {
                _musicSource.Play();
            }
            else
            {
                _musicSource.Stop();
            }
        }
    }

    /// <summary>
    /// The effects switch. Setting it stores it; switching on also restarts the single-sound source's
    /// clip. Switching off silences nothing already sounding.
    /// </summary>
    public bool IsPlaySound
    {
        get => _isPlaySound;
        set
        {
            _isPlaySound = value;
            Prefs.SetInt(PrefSound, value ? 1 : 0);
            if (value && _soundSource != null)
            {
                _soundSource.Play();
            }
        }
    }

    private Preferences Prefs => Runtime.Service<AppHost>().Prefs;

    protected override void Awake()
    {
        var own = new List<AudioSource>();
        SceneObject.GetComponentsInChildren(own, includeInactive: true);
        own.RemoveAll(s => !ReferenceEquals(s.SceneObject, SceneObject));
        _musicSource = own.Count > 0 ? own[0] : null;
        _soundSource = own.Count > 1 ? own[1] : null;
        if (_soundSource == null)
        {
            Log.Warning($"'{Name}' needs two audio sources (music, single sounds); it has {own.Count}.");
        }

        channels = new AudioSource[Math.Max(0, numberOfChannels)];
        for (var i = 0; i < channels.Length; i++)
        {
            var channel = new SceneObject("Channel" + i, Transform, rect: false);
            channels[i] = channel.AddComponent<AudioSource>(s =>
            {
                s.RolloffMode = AudioRolloffMode.Linear;
                s.DopplerLevel = 0f;
            });
        }

        foreach (var clip in sounds)
        {
            if (!currentlyPlayingCount.TryAdd(clip.Name, 0))
            {
                Log.Error($"Two sound clips are named '{clip.Name}'; only the first is counted.");
            }
        }

        var prefs = Prefs;
        if (!prefs.HasKey(PrefSound))
        {
            prefs.SetInt(PrefSound, 1);
        }
        if (!prefs.HasKey(PrefMusic))
        {
            prefs.SetInt(PrefMusic, 1);
        }
        _isPlaySound = prefs.GetInt(PrefSound) == 1;
        _isPlayMusic = prefs.GetInt(PrefMusic) == 1;
    }

    /// <summary>Starts the music clip named <paramref name="music"/>, unless it is already the one playing.</summary>
    public void playMusic(string music)
    {
        if (music == _activeMusic && _musicSource != null && _musicSource.IsPlaying)
        {
            return;
        }
        _activeMusic = music;
        if (_musicSource == null)
        {
            return;
        }
        _musicSource.Stop();
        _musicSource.Clip = Find(musics, music);
        if (_isPlayMusic)
        {
            _musicSource.Play();
        }
        else
        {
            _musicSource.Stop();
        }
    }

    /// <summary>Plays an effect on a free channel; returns that channel, or null when nothing was started.</summary>
    public AudioSource? playSound(string sound)
    {
        if (string.IsNullOrEmpty(sound) || !_isPlaySound)
        {
            return null;
        }
        if (currentlyPlayingCount.TryGetValue(sound, out var playing) && playing > maxSimlutSfxOfOneType)
        {
            return null;
        }
        if (channels.Length == 0)
        {
            return null;
        }
        if ((uint)channelIndex >= (uint)channels.Length)
        {
            channelIndex = 0;
        }

        // A fixed number of tests, whatever the pool size: a small pool is walked round more than
        // once, a large one only in part.
        var tests = 0;
        while (channels[channelIndex].IsPlaying)
        {
            incrementChannelIndex();
            tests++;
            if (tests >= ChannelTests)
            {
                return null;
            }
        }
        if (tests >= channels.Length)
        {
            return null;
        }

        var channel = channels[channelIndex];
        var clip = Find(sounds, sound);
        if (clip == null)
        {
            ReportMissing(sound);
            incrementChannelIndex();
            return null;
        }
        if (currentlyPlayingCount.TryGetValue(sound, out var count))
        {
            currentlyPlayingCount[sound] = count + 1;
        }
        channel.Clip = clip;
        channel.Play();
        StartRoutine(decrementPlayCountInFuture(clip));
        incrementChannelIndex();
        return channel;
    }

    /// <summary>
    /// Plays a sound on the single-sound source. All sounds played this way share one half-second gate
    /// on fixed time: a call within half a second of the last one that played does nothing.
    /// </summary>
    public void playSoundOnce(string sound)
    {
        if (!_isPlaySound)
        {
            return;
        }
        if (!checkAvailability(Name))
        {
            return;
        }
        if (_soundSource == null)
        {
            return;
        }
        var clip = Find(sounds, sound);
        if (clip == null)
        {
            ReportMissing(sound);
        }
        _soundSource.Clip = clip;
        _soundSource.Play();
        _playSound[Name] = Runtime.Time.FixedTime;
    }

    /// <summary>True when no time stamp is stored under <paramref name="param1"/>, or half a second of fixed time has passed since it.</summary>
    public bool checkAvailability(string param1)
    {
        if (!_playSound.TryGetValue(param1, out var stamp))
        {
            return true;
        }
        return stamp + (double)OnceGap <= Runtime.Time.FixedTime + OnceSlack;
    }

    /// <summary>Sets every effect's play count to 0.</summary>
    public void ClearCurrentSound()
    {
        foreach (var key in currentlyPlayingCount.Keys.ToArray())
        {
            currentlyPlayingCount[key] = 0;
        }
    }

    /// <summary>Flips the music switch and announces it.</summary>
    public void switchMusic()
    {
        IsPlayMusic = !IsPlayMusic;
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.MUSIC_SWITCH, false, null);
    }

    /// <summary>Flips the effects switch and announces it.</summary>
    public void switchSound()
    {
        IsPlaySound = !IsPlaySound;
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.SOUND_SWITCH, false, null);
    }

    private void incrementChannelIndex()
    {
        channelIndex = channelIndex + 1 < channels.Length ? channelIndex + 1 : 0;
    }

    private IEnumerator decrementPlayCountInFuture(AudioClip clip)
    {
        // Scaled time does not move at time scale 0; waiting then would hold the count up for good.
        if (Runtime.Time.TimeScale > 0f)
        {
            yield return Wait.Seconds(clip.Length);
        }
        if (currentlyPlayingCount.TryGetValue(clip.Name, out var count) && count > 0)
        {
            currentlyPlayingCount[clip.Name] = count - 1;
        }
    }

    private static AudioClip? Find(List<AudioClip> clips, string clipName)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == clipName)
            {
                return clips[i];
            }
        }
        return null;
    }

    private void ReportMissing(string sound)
    {
        if (_reportedMissing.Add(sound))
        {
            Log.Warning($"No sound clip is named '{sound}'.");
        }
    }
}
