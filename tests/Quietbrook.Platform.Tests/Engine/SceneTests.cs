/*
 * Covers loading scenes, the persistent scene that outlives them, and the tree of objects and
 * transforms inside both. Scenes are registered as builder callbacks under a name; LoadSceneAsync
 * only asks for the change, and the next Step carries it out at the end of its frame, destroying
 * the old scene's objects. Most tests therefore register, load, step, and then look at what is
 * left. Changes to the tree, such as a new parent, take effect at once and need no step.
 */
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class SceneTests
{
    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_reports_done()
    {
        var w = new World();
        var built = 0;
        w.runtime.Scenes.Register("Next", s =>
        {
            built++;
            new SceneObject("Made by Next", s);
        });
        // Kept because w.scene gives the current scene, which is a different one after the load.
        var before = w.scene;

        var load = w.runtime.Scenes.LoadSceneAsync("Next");
        var reported = 0;
        // Subscribing after the call is in time, because the load does not finish before the step.
        load.Completed += _ => reported++;
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        Assert.Equal(0, built);

        w.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, reported);
        Assert.Equal(1, built);
        Assert.Equal("Next", w.scene.Name);
        Assert.False(before.IsLoaded);
        Assert.NotNull(w.runtime.Find("Made by Next"));
    }

    [Fact]
    public void The_persistent_root_survives_a_load_while_the_scene_objects_are_destroyed()
    {
        var w = new World();
        var keeper = w.ProbeRoot("Keeper");
        w.runtime.Scenes.DontDestroyOnLoad(keeper.SceneObject);
        var leaver = w.ProbeRoot("Leaver");
        var leaverChild = w.ProbeChild("LeaverChild", leaver.SceneObject);
        w.runtime.Scenes.Register("Next", _ => { });
        // Gets the Start calls out of the way, so that the journal holds just what the load
        // causes.
        w.Step();
        w.journal.Clear();

        w.runtime.Scenes.LoadSceneAsync("Next");
        w.Step();

        var lines = w.journal.Take();
        // The prefix matches both the parent and its child. Update lines are left out because the
        // old scene still gets its updates in the frame that ends with the load. A parent finishes
        // OnDisable and OnDestroy before its child begins.
        Assert.Equal(["Leaver.OnDisable", "Leaver.OnDestroy", "LeaverChild.OnDisable", "LeaverChild.OnDestroy"],
            lines.Where(l => l.StartsWith("Leaver", StringComparison.Ordinal) && !l.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.DoesNotContain("Keeper.OnDisable", lines);
        // The variable still holds the object, so Assert.Null would fail; the == operator of
        // components is what reports a destroyed one as null.
        Assert.True(leaver == null);
        Assert.True(leaverChild == null);
        Assert.True(keeper != null);
        Assert.Same(w.persistent, keeper.SceneObject.Scene);
        Assert.Same(keeper.SceneObject, w.runtime.Find("Keeper"));

        w.Step();
        // A second Start or Awake here would mean the load had made the kept object begin again.
        Assert.Equal(["Keeper.Update"], w.journal.Take());
    }

    [Fact]
    public void Keeping_a_child_across_loads_lifts_it_to_the_persistent_root()
    {
        var w = new World();
        var parent = w.Root("Parent");
        var child = new SceneObject("Child", parent.Transform);
        w.runtime.Scenes.Register("Next", _ => { });

        w.runtime.Scenes.DontDestroyOnLoad(child);
        w.runtime.Scenes.LoadSceneAsync("Next");
        w.Step();

        Assert.True(parent == null);
        Assert.True(child != null);
        // A child cannot stay under a parent that is about to be destroyed, so keeping it cuts
        // that link and makes it a root.
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, w.persistent.Roots);
    }

    [Fact]
    public void An_object_moved_between_scenes_lives_and_dies_with_its_new_parent()
    {
        var w = new World();
        var keeperRoot = new SceneObject("KeeperRoot", w.persistent);
        var sceneRoot = w.Root("SceneRoot");
        var toKeep = w.ProbeChild("ToKeep", sceneRoot);
        var grandchild = w.ProbeChild("Grandchild", toKeep.SceneObject);
        var toLose = w.ProbeChild("ToLose", keeperRoot);
        var rootToLose = new SceneObject("RootToLose", w.persistent);

        // The three moves cover a subtree leaving the scene, a child entering it, and a persistent
        // root becoming a child.
        toKeep.Transform.SetParent(keeperRoot.Transform);
        toLose.Transform.SetParent(sceneRoot.Transform);
        rootToLose.Transform.SetParent(sceneRoot.Transform);
        // Grandchild was not moved itself; its scene changes along with its parent's.
        Assert.Same(w.persistent, grandchild.SceneObject.Scene);
        Assert.Same(w.scene, toLose.SceneObject.Scene);
        // A root that gains a parent must leave the list of roots, or the persistent scene would
        // still hold an object that dies with the other scene.
        Assert.DoesNotContain(rootToLose, w.persistent.Roots);
        w.runtime.Scenes.Register("Next", _ => { });
        w.runtime.Scenes.LoadSceneAsync("Next");
        w.Step();

        Assert.True(toKeep != null);
        Assert.True(grandchild != null);
        Assert.True(toLose == null);
        Assert.True(rootToLose == null);
        Assert.Equal([keeperRoot], w.persistent.Roots);
        Assert.Equal(1, keeperRoot.Transform.ChildCount);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_to_the_root_enables()
    {
        var w = new World();
        var hidden = w.Root("Hidden");
        hidden.SetActive(false);
        var p = w.ProbeRoot("A");
        w.journal.Clear();

        p.Transform.SetParent(hidden.Transform);
        // SetParent makes the call before it returns, as no frame is run in this test.
        Assert.Equal(["A.OnDisable"], w.journal.Take());
        Assert.Null(w.runtime.Find("A"));

        p.Transform.SetParent(null);
        Assert.Equal(["A.OnEnable"], w.journal.Take());
        // Without a parent the object becomes a root of the scene it belongs to.
        Assert.Contains(p.SceneObject, w.scene.Roots);
        Assert.Same(p.SceneObject, w.runtime.Find("A"));
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var w = new World();
        var a = w.Root("A");
        var b = new SceneObject("B", a.Transform);

        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // The refused move must leave the existing link untouched.
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Find_looks_through_the_loaded_scene_then_the_persistent_root_and_skips_inactive_objects()
    {
        var w = new World();
        var deep = new SceneObject("Deep", new SceneObject("Middle", w.Root("Top").Transform).Transform);
        var kept = new SceneObject("Kept", w.persistent);
        var twinInScene = w.Root("Twin");
        new SceneObject("Twin", w.persistent);
        var hidden = w.Root("Hidden");
        hidden.SetActive(false);

        Assert.Same(deep, w.runtime.Find("Deep"));
        Assert.Same(kept, w.runtime.Find("Kept"));
        // Both scenes hold a Twin; the loaded scene is searched first and wins.
        Assert.Same(twinInScene, w.runtime.Find("Twin"));
        Assert.Null(w.runtime.Find("Hidden"));
        Assert.Null(w.runtime.Find("Nobody"));
    }

    [Fact]
    public void Transforms_keep_their_children_in_order_and_move_one_to_the_end()
    {
        var w = new World();
        var parent = w.Root("Parent");
        var a = new SceneObject("A", parent.Transform);
        var b = new SceneObject("B", parent.Transform);
        var c = new SceneObject("C", parent.Transform);

        a.Transform.SetAsLastSibling();

        // Moving A to the end shifts the others down by one: A, B, C becomes B, C, A.
        Assert.Equal(["B", "C", "A"], Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject.Name));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        Assert.Same(c.Transform, parent.Transform.Find("C"));
        Assert.Equal(0, b.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_template_makes_a_fresh_tree_each_time()
    {
        var w = new World();
        // The callback runs once per Instantiate, with the parent given there, and returns the
        // root of the new tree.
        w.runtime.RegisterTemplate(new Template("Bubble", parent =>
        {
            var o = new SceneObject("Bubble", parent);
            new SceneObject("Text", o.Transform);
            o.AddComponent<Probe>();
            return o;
        }));
        var chat = w.Root("Chat");

        var first = w.runtime.GetTemplate("Bubble").Instantiate(chat.Transform);
        var second = w.runtime.GetTemplate("Bubble").Instantiate(chat.Transform);
        // Renaming a child of the first copy would also hide "Text" in the second if the two
        // shared it.
        first.Transform.Find("Text")!.SceneObject.Name = "Changed";

        Assert.NotSame(first, second);
        Assert.NotNull(second.Transform.Find("Text"));
        Assert.Equal(2, chat.Transform.ChildCount);
        // Awake and OnEnable come straight from AddComponent under an active parent; no Start
        // follows because no frame is run.
        Assert.Equal(["Bubble.Awake", "Bubble.OnEnable", "Bubble.Awake", "Bubble.OnEnable"], w.journal.Take());
        Assert.Throws<KeyNotFoundException>(() => w.runtime.GetTemplate("Missing"));
    }

    [Fact]
    public void Loading_an_unregistered_scene_fails_at_once()
    {
        var w = new World();

        // The name is checked in the call itself, so the mistake surfaces at the caller and not in
        // a later frame.
        var e = Assert.Throws<ArgumentException>(() => w.runtime.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Objects_made_while_a_scene_builds_wake_then_start_in_the_next_frame()
    {
        var w = new World();
        w.runtime.Scenes.Register("Next", s => new SceneObject("Built", s).AddComponent<Probe>());
        w.runtime.Scenes.LoadSceneAsync("Next");

        w.Step();
        // The builder runs at the end of the frame, after its updates, so Start and the first
        // Update are left for the next frame.
        Assert.Equal(["Built.Awake", "Built.OnEnable"], w.journal.Take());
        w.Step();
        Assert.Equal(["Built.Start", "Built.Update"], w.journal.Take());
    }
}
