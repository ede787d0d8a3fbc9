/*
 * Checks how Singleton<T>.Instance creates, finds and remakes its component, and how a duplicate
 * SingletonSceneObject root removes itself. Instance takes no runtime argument, so each test
 * creates its own Runtime before reading it. Destruction and scene loading are checked only after
 * HeadlessHost has stepped the frames they need.
 */
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Core;

public sealed class SingletonTests
{
    [Fact]
    public void Instance_makes_an_object_named_after_the_type_once_and_a_fresh_one_after_destruction()
    {
        var runtime = new Runtime { RethrowErrors = true };
        var first = Singleton<Marker>.Instance;
        Assert.Equal("Marker", first.Name);
        Assert.Same(first, Singleton<Marker>.Instance);

        // Instance is read again only after a whole frame, once the runtime has carried out the
        // destruction.
        runtime.Destroy(first.SceneObject);
        new HeadlessHost(runtime).Step();

        var second = Singleton<Marker>.Instance;
        Assert.NotSame(first, second);
        Assert.True(second != null);
    }

    [Fact]
    public void Instance_takes_an_active_component_already_in_the_scenes()
    {
        var runtime = new Runtime { RethrowErrors = true };
        // The inactive one is made first, so a lookup that simply took the first Marker would
        // return it and fail.
        var inactive = new SceneObject("Hidden", runtime.Scenes.Persistent);
        inactive.SetActive(false);
        inactive.AddComponent<Marker>();
        var placed = new SceneObject("Placed", runtime.Scenes.Persistent).AddComponent<Marker>();

        Assert.Same(placed, Singleton<Marker>.Instance);
    }

    [Fact]
    public void A_second_persistent_root_destroys_itself_with_everything_on_it()
    {
        var runtime = new Runtime { RethrowErrors = true };
        var first = new SceneObject("Root", runtime.Scenes.Persistent);
        first.AddComponent<SingletonSceneObject>();
        runtime.Scenes.Register("Later", scene =>
        {
            var copy = new SceneObject("Root", scene);
            copy.AddComponent<SingletonSceneObject>();
            // The child hangs under the copy, so its absence later shows that the whole hierarchy
            // went with the root.
            new SceneObject("Child", copy.Transform, rect: false).AddComponent<Marker>();
        });
        runtime.Scenes.LoadSceneAsync("Later");
        var host = new HeadlessHost(runtime);
        host.Step(); // the scene is built at the end of this frame
        host.Step(); // and its copy of the root is gone at the end of the next

        Assert.Same(first.GetComponent<SingletonSceneObject>(), SingletonSceneObject.singleton);
        Assert.False(first.Destroyed);
        Assert.Null(runtime.Find("Child"));
        Assert.Same(first, runtime.Find("Root"));
    }

    private sealed class Marker : Component
    {
    }
}
