using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Audio;

/// <summary>Composes the "SoundManager" object as the scenes expect it: music source, single-sound source, then the manager.</summary>
public static class SoundManagerObject
{
    /// <summary>The object's name, by which the game manager finds it.</summary>
    public const string Name = "SoundManager";

    /// <summary>Makes the object under a parent with the shipped clips and returns its manager.</summary>
    public static SoundManager Compose(Transform parent)
    {
        var runtime = parent.SceneObject.Runtime;
        var o = new SceneObject(Name, parent, rect: false);
        var musics = SoundBank.Load(runtime, SoundBank.Musics);
        var sounds = SoundBank.Load(runtime, SoundBank.Effects);
        // Nothing plays until the player's options switch the music on at the end of start-up.
        o.AddComponent<AudioSource>(s =>
        {
            s.Clip = musics.Count > 0 ? musics[0] : null;
            s.Loop = true;
            s.PlayOnAwake = false;
        });
        o.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        return o.AddComponent<SoundManager>(m =>
        {
            m.musics = musics;
            m.sounds = sounds;
        });
    }
}
