using Quietbrook.Game.Audio;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Audio;

/// <summary>A headless runtime with in-memory preferences, the shipped sounds and a sound manager composed as the game composes it.</summary>
internal sealed class SoundRig
{
    public SoundRig(Action<Preferences>? presetPrefs = null, Action<SoundManager>? beforeCreate = null)
    {
        runtime = new Runtime { RethrowErrors = true };
        host = new HeadlessHost(runtime);
        prefs = new Preferences();
        presetPrefs?.Invoke(prefs);
        runtime.SetService(new AppHost(Path.GetTempPath(), TextResources.Shipped(), prefs, PlatformId.LinuxDesktop));
        runtime.SetService<IAudioPlayback>(device);
        host.Step();
        var root = new SceneObject("Root", runtime.Scenes.Persistent);
        if (beforeCreate == null)
        {
            manager = SoundManagerObject.Compose(root.Transform);
        }
        else
        {
            // Compose inactive so the test can change the tuning before the manager is created.
            root.SetActive(false);
            manager = SoundManagerObject.Compose(root.Transform);
            beforeCreate(manager);
            root.SetActive(true);
        }
    }

    public Runtime runtime { get; }
    public HeadlessHost host { get; }
    public Preferences prefs { get; }
    public CountingPlayback device { get; } = new();
    public SoundManager manager { get; }

    public AudioClip Clip(string clipName) => manager.sounds.Single(c => c.Name == clipName);

    public int Count(string clipName) => manager.currentlyPlayingCount[clipName];

    /// <summary>Runs frames until this many fixed steps have passed since <paramref name="fromFixedTime"/>.</summary>
    public void RunFixedSteps(float fromFixedTime, int steps)
    {
        var dt = runtime.Time.FixedDeltaTime;
        host.Run(10_000, () => Math.Round((runtime.Time.FixedTime - fromFixedTime) / dt) >= steps);
    }
}
