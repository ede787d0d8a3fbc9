/*
 * Pins down when Awake, OnEnable, Start, Update, OnDisable and OnDestroy run as objects are made,
 * shown, hidden and destroyed. Each test builds a World, and its Probe components write entries
 * such as "A.Awake" to the world's journal, which is compared in order. Take also empties the
 * journal, so each comparison covers only the calls since the last Take or Clear.
 */
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class ComponentLifecycleTests
{
    [Fact]
    public void Adding_to_an_active_object_wakes_and_enables_at_once_and_starts_just_before_the_first_update()
    {
        var w = new World();
        var o = w.Root("A");
        o.AddComponent<Probe>();
        // Taken before any frame has run, which shows that both calls happen inside AddComponent,
        // while Start waits for a frame.
        Assert.Equal(["A.Awake", "A.OnEnable"], w.journal.Take());

        w.Step(3);

        Assert.Equal(["A.Start", "A.Update", "A.Update", "A.Update"], w.journal.Take());
    }

    [Fact]
    public void SetActive_disables_and_enables_without_waking_or_starting_again()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.Step();
        w.journal.Clear();

        p.SceneObject.SetActive(false);
        w.Step(2);
        p.SceneObject.SetActive(true);
        w.Step();

        // The two frames run while hidden leave no Update, and the return brings neither a second
        // Awake nor a second Start.
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Update"], w.journal.Take());
    }

    [Fact]
    public void Setting_the_same_active_flag_again_makes_no_calls()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.journal.Clear();

        p.SceneObject.SetActive(true);
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(false);

        Assert.Equal(["A.OnDisable"], w.journal.Take());
    }

    [Fact]
    public void A_component_on_an_object_inactive_at_creation_wakes_on_its_first_activation()
    {
        var w = new World();
        var parent = w.Root("Parent");
        parent.SetActive(false);
        // The child's own flag is on, but an inactive parent keeps it inactive in the hierarchy,
        // so even Awake is held back.
        var child = w.ProbeChild("Child", parent);
        w.Step(2);
        Assert.Empty(w.journal.Take());
        Assert.False(child.SceneObject.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Child.Awake", "Child.OnEnable"], w.journal.Take());
        w.Step();
        Assert.Equal(["Child.Start", "Child.Update"], w.journal.Take());
    }

    [Fact]
    public void Activation_reaches_through_nested_children_and_stops_at_the_inactive_ones()
    {
        var w = new World();
        var a = w.ProbeRoot("A").SceneObject;
        var b = w.ProbeChild("B", a).SceneObject;
        var c = w.ProbeChild("C", b).SceneObject;
        var d = w.ProbeChild("D", a).SceneObject;
        w.journal.Clear();

        b.SetActive(false);
        Assert.Equal(["B.OnDisable", "C.OnDisable"], w.journal.Take());

        a.SetActive(false);
        // B and C went off with the step before, so hiding A must not disable them a second time.
        Assert.Equal(["A.OnDisable", "D.OnDisable"], w.journal.Take());

        // B turns on under an inactive parent: nothing wakes until the parent does.
        b.SetActive(true);
        Assert.Empty(w.journal.Take());
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);

        // Turned off while A is still inactive, so the activation below must pass through B, stop
        // at C and go on to D.
        c.SetActive(false);
        a.SetActive(true);
        Assert.Equal(["A.OnEnable", "B.OnEnable", "D.OnEnable"], w.journal.Take());
        Assert.False(c.ActiveInHierarchy);

        c.SetActive(true);
        Assert.Equal(["C.OnEnable"], w.journal.Take());
        Assert.True(d.ActiveInHierarchy);
    }

    [Fact]
    public void A_grandchild_made_under_an_inactive_child_wakes_when_the_chain_turns_on()
    {
        var w = new World();
        var a = w.Root("A");
        var b = new SceneObject("B", a.Transform);
        b.SetActive(false);
        var c = w.ProbeChild("C", b);
        // A goes off before B comes on, so C has not yet been active in the hierarchy at any point
        // and still has its Awake to come.
        a.SetActive(false);
        b.SetActive(true);
        Assert.Empty(w.journal.Take());

        a.SetActive(true);

        Assert.Equal(["C.Awake", "C.OnEnable"], w.journal.Take());
        Assert.True(c.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_that_hides_itself_while_waking_wakes_its_other_components_only_when_shown()
    {
        var w = new World();
        var parent = w.Root("Window");
        parent.SetActive(false);
        var window = new SceneObject("Panel", parent.Transform);
        // Added before the Probe so that it wakes first. By the time the Probe's turn comes the
        // object is hidden, and the waking of the Probe and of the child is put off.
        window.AddComponent<HideOnAwake>();
        window.AddComponent<Probe>();
        w.ProbeChild("Content", window);

        parent.SetActive(true);
        w.Step();
        Assert.Empty(w.journal.Take());
        Assert.False(window.ActiveSelf);

        // HideOnAwake has already had its Awake, so this time the object stays shown and the rest
        // wake, parent before child.
        window.SetActive(true);
        Assert.Equal(["Panel.Awake", "Panel.OnEnable", "Content.Awake", "Content.OnEnable"], w.journal.Take());
    }

    [Fact]
    public void Turning_a_component_off_stops_its_updates_but_not_its_object()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.Step();
        w.journal.Clear();

        p.Enabled = false;
        w.Step();
        p.Enabled = true;
        w.Step();

        // Three actions, one Update: the frame run while the component was off adds nothing, and
        // OnDisable and OnEnable come from setting Enabled.
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Update"], w.journal.Take());
        Assert.True(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_in_the_first_frame_it_is_enabled()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        p.Enabled = false;
        w.Step(2);
        // Enabled goes off before the first frame, so Start is still owed. It is paid in the first
        // frame that finds the component enabled.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], w.journal.Take());

        p.Enabled = true;
        w.Step();

        Assert.Equal(["A.OnEnable", "A.Start", "A.Update"], w.journal.Take());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_then_compares_as_gone()
    {
        var w = new World();
        var parent = w.ProbeRoot("Parent");
        var child = w.ProbeChild("Child", parent.SceneObject);
        w.Step();
        w.journal.Clear();
        var o = parent.SceneObject;

        // The parent destroys its own object in the middle of the update phase. The child's Update
        // and the draw phase still run in that frame, and draw still sees the object as present.
        parent.onUpdate = () => w.runtime.Destroy(o);
        w.runtime.DrawPhase = () => w.Note($"draw, gone={o == null}");
        w.Step();

        Assert.Equal(
            ["Parent.Update", "Child.Update", "draw, gone=False", "Parent.OnDisable", "Parent.OnDestroy", "Child.OnDisable", "Child.OnDestroy"],
            w.journal.Take());
        // The variable still holds a reference, yet a destroyed object compares equal to null.
        // That is why Equals can be called on it in the next check.
        Assert.True(o == null);
        Assert.True(o!.Equals(null));
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.Null(w.runtime.Find("Parent"));
        Assert.Empty(w.scene.Roots);

        // Otherwise the draw phase would write its note again and the journal would not be empty.
        w.runtime.DrawPhase = null;
        w.Step();
        Assert.Empty(w.journal.Take());
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_siblings_alone()
    {
        var w = new World();
        var o = w.Root("A");
        var first = o.AddComponent<Probe>();
        var second = o.AddComponent<Probe>();
        w.Step();
        w.journal.Clear();

        w.runtime.Destroy(first);
        w.Step();

        // Both probes write as "A", so the journal can't tell them apart. The first still gets its
        // Update in the frame of its destruction, and the GetComponent check below shows which one
        // is left.
        Assert.Equal(["A.Update", "A.Update", "A.OnDisable", "A.OnDestroy"], w.journal.Take());
        Assert.True(first == null);
        Assert.Same(second, o.GetComponent<Probe>());
        w.Step();
        Assert.Equal(["A.Update"], w.journal.Take());
    }

    [Fact]
    public void An_object_never_active_is_destroyed_without_calls()
    {
        var w = new World();
        var parent = w.Root("Parent");
        parent.SetActive(false);
        var child = w.ProbeChild("Child", parent);

        w.runtime.Destroy(parent);
        w.Step();

        // The child never woke, so it gets no OnDisable or OnDestroy, but it is destroyed along
        // with its parent all the same.
        Assert.Empty(w.journal.Take());
        Assert.True(child == null);
    }

    [Fact]
    public void Components_are_found_by_type_on_the_object_and_its_active_children()
    {
        var w = new World();
        var a = w.Root("A");
        var b = w.ProbeChild("B", a);
        var hidden = new SceneObject("Hidden", a.Transform);
        var c = hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        // GetComponent looks at the object alone, so the probe on child B does not count here.
        Assert.Null(a.GetComponent<Probe>());
        Assert.Same(b, a.GetComponentInChildren<Probe>());
        var found = new List<Probe>();
        a.GetComponentsInChildren(found);
        Assert.Equal([b], found);
        found.Clear();
        // The hidden child's probe is found only when inactive objects are asked for, and comes
        // after B in child order.
        a.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal([b, c], found);
    }
}
