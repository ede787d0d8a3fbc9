using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Audio;

/// <summary>The sound files the game ships (Resources/sounds, made by tools/synth_sounds.py) and their loading.</summary>
public static class SoundBank
{
    /// <summary>Folder of the sound files inside the resources.</summary>
    public const string Folder = "sounds";

    /// <summary>The calm loop the music source plays.</summary>
    public const string MUSIC_CALM = "music_calm";

    /// <summary>Every shipped effect, by clip name.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        SoundManager.SOUND_BUTTON_DEFAULT,
        SoundManager.WINDOW_OPEN,
        SoundManager.WIN_LEVEL_PANEL,
        SoundManager.RIGHT,
        SoundManager.WRONG,
        SoundManager.SWITCH,
    ];

    /// <summary>Every shipped music clip, by clip name.</summary>
    public static readonly IReadOnlyList<string> Musics = [MUSIC_CALM];

    /// <summary>The resource name of a clip ("sounds/sfx_button.wav").</summary>
    public static string ResourceOf(string clipName) => $"{Folder}/{clipName}.wav";

    /// <summary>Loads clips by name; a file that cannot be loaded is left out with one log line.</summary>
    public static List<AudioClip> Load(Runtime runtime, IEnumerable<string> clipNames)
    {
        var clips = new List<AudioClip>();
        foreach (var clipName in clipNames)
        {
            var clip = AudioClip.Load(runtime, ResourceOf(clipName));
            if (clip != null)
            {
                clips.Add(clip);
            }
        }
        return clips;
    }
}
