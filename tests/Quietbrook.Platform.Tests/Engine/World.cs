using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>
/// A runtime with an empty scene "Test" already loaded, a headless host and a journal.
/// Component failures are thrown, so a broken call fails the test that caused it.
/// </summary>
public sealed class World
{
    public const string SceneName = "Test";

    public World()
    {
        runtime = new Runtime { RethrowErrors = true };
        host = new HeadlessHost(runtime);
        runtime.SetSingleton(journal);
        runtime.Scenes.Register(SceneName, _ => { });
        runtime.Scenes.LoadSceneAsync(SceneName);
        host.Step();
    }

    public Runtime runtime { get; }

    public HeadlessHost host { get; }

    public Journal journal { get; } = new();

    public Scene scene => runtime.Scenes.Active!;

    public Scene persistent => runtime.Scenes.Persistent;

    public int frame => runtime.Time.FrameCount;

    /// <summary>A root object of the loaded scene.</summary>
    public SceneObject Root(string name) => new(name, scene);

    /// <summary>A root object with a probe on it.</summary>
    public Probe ProbeRoot(string name, Scene? where = null) => new SceneObject(name, where ?? scene).AddComponent<Probe>();

    /// <summary>A child object with a probe on it.</summary>
    public Probe ProbeChild(string name, SceneObject parent) => new SceneObject(name, parent.Transform).AddComponent<Probe>();

    /// <summary>Writes a line to the journal.</summary>
    public void Note(string line) => journal.Add(line);

    public void Step(int frames = 1) => host.Run(frames);
}
