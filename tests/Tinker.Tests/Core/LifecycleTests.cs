/*
 * Pins down the order in which components receive their hooks as objects are activated, updated
 * and destroyed, and how lookups treat inactive objects. Recorder components write "tag.hook"
 * strings to a static journal; a test acts on the world, runs headless frames and compares what
 * Take returns. The constructor resets the engine and clears the journal before it makes the host,
 * since both outlive a single test. Small nested components supply update orders, a throwing hook
 * and a component that adds another during its update.
 */
using Tinker.Testing;

namespace Tinker.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    readonly HeadlessHost host;

    public LifecycleTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Recorder.Journal.Clear();
        host = new HeadlessHost();
    }

    /// <summary>
    /// Returns a copy and empties the journal, so the next check sees only what happened since this
    /// one. A bare call discards set-up entries.
    /// </summary>
    static List<string> Take()
    {
        var copy = Recorder.Journal.ToList();
        Recorder.Journal.Clear();
        return copy;
    }

    [Fact]
    public void AddComponent_on_active_object_creates_and_enables_before_returning_and_starts_before_first_update()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        // Start is absent here: creation and enabling run inside AddComponent, while start waits
        // for the first frame and runs once, ahead of that frame's update.
        Assert.Equal(["r.create", "r.enable"], Take());
        host.RunFrames(2);
        Assert.Equal(["r.start", "r.update", "r.update"], Take());
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        host.RunFrames(1);
        Assert.Empty(Take());
        o.SetActive(true);
        Assert.Equal(["r.create", "r.enable"], Take());
        o.SetActive(false);
        o.SetActive(true);
        // The second activation brings no further create; creation happens once, enabling on each
        // activation.
        Assert.Equal(["r.disable", "r.enable"], Take());
    }

    [Fact]
    public void Activation_runs_through_the_subtree_and_respects_inactive_children()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        var hidden = new SceneObject("h", parent.Transform);
        hidden.SetActive(false);
        // The parent is inactive, so no hook has run yet and the tags are in place before create.
        // On an active object create and enable would be logged under the default tag.
        parent.AddComponent<Recorder>().Tag = "p";
        child.AddComponent<Recorder>().Tag = "c";
        hidden.AddComponent<Recorder>().Tag = "h";
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // An object's own components are created and enabled before its children's. The hidden
        // child stays silent because its own flag is off, whatever its parent does.
        Assert.Equal(["p.create", "p.enable", "c.create", "c.enable"], Take());
        parent.SetActive(false);
        Assert.Equal(["p.disable", "c.disable"], Take());
    }

    [Fact]
    public void Disabling_a_component_skips_its_update_but_not_its_siblings()
    {
        var o = new SceneObject("a");
        var a = o.AddComponent<Recorder>();
        a.Tag = "a";
        o.AddComponent<Recorder>().Tag = "b";
        host.RunFrames(1);
        Take();
        a.Enabled = false;
        host.RunFrames(1);
        Assert.Equal(["a.disable", "b.update"], Take());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_destroy_now_is_immediate()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        host.RunFrames(1);
        Take();
        World.Destroy(o);
        // Destroy only marks the object. It remains live and still gets its update in the coming
        // frame, with disable and destroy following at the end.
        Assert.True(World.Live(o));
        Assert.Empty(Take());
        host.RunFrames(1);
        Assert.Equal(["r.update", "r.disable", "r.destroy"], Take());
        Assert.False(World.Live(o));
        Assert.False(World.Live(r));
        Assert.True(r.IsDestroyed);

        var now = new SceneObject("b");
        now.AddComponent<Recorder>().Tag = "b";
        var child = new SceneObject("bc", now.Transform);
        child.AddComponent<Recorder>().Tag = "bc";
        Take();
        World.DestroyNow(now);
        // Disabling runs from parent to child, but destroying runs from child to parent, so a
        // parent's destroy hook comes after those of its children.
        Assert.Equal(["b.disable", "bc.disable", "bc.destroy", "b.destroy"], Take());
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Never_created_components_get_no_destroy_hook()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        World.DestroyNow(o);
        // The object was never active, so create never ran, and neither disable nor destroy is
        // sent for it.
        Assert.Empty(Take());
        Assert.False(World.Live(o));
        Assert.False(World.Live(null));
    }

    [UpdateOrder(-10)]
    sealed class Early : Recorder;

    [UpdateOrder(10)]
    sealed class Late : Recorder;

    [Fact]
    public void Update_order_attribute_comes_before_creation_order()
    {
        var o = new SceneObject("a");
        // Components are added in the reverse of the expected order, so creation order alone would
        // fail the check. The plain Recorder, without an attribute, sorts between -10 and 10.
        o.AddComponent<Late>().Tag = "late";
        o.AddComponent<Recorder>().Tag = "mid";
        o.AddComponent<Early>().Tag = "early";
        host.RunFrames(1);
        Take();
        host.RunFrames(1);
        Assert.Equal(["early.update", "mid.update", "late.update"], Take());
    }

    sealed class Thrower : Component
    {
        public int Calls;
        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the test can tell that the hook is called again in
            // later frames and that a failure does not switch the component off.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<(string, LogKind)>();
        Log.MessageReceived += (m, _, k) => logged.Add((m, k));
        var o = new SceneObject("a");
        var t = o.AddComponent<Thrower>();
        o.AddComponent<Recorder>();
        host.RunFrames(3);
        Assert.Equal(3, t.Calls);
        // The recorder is on the same object and was added after the thrower, so its updates show
        // that the exception does not cut the frame short.
        Assert.Equal(3, Recorder.Journal.Count(j => j == "r.update"));
        Assert.Equal(3, logged.Count(l => l.Item2 == LogKind.Exception && l.Item1.Contains("boom")));
    }

    [Fact]
    public void Components_added_during_update_start_next_frame()
    {
        var o = new SceneObject("a");
        var spawner = o.AddComponent<Spawner>();
        host.RunFrames(2);
        // The tag is set after AddComponent returns, so creation and enabling still carry the default tag.
        Assert.Equal(["r.create", "r.enable", "s.start", "s.update"], Take());
        host.RunFrames(1);
        Assert.Equal(["s.update"], Take());
        Assert.NotNull(spawner);
    }

    sealed class Spawner : Component
    {
        bool done;
        protected internal override void OnUpdate()
        {
            // Without this guard a new recorder would be added in each update and the journal
            // would keep growing.
            if (done) return;
            done = true;
            Owner.AddComponent<Recorder>().Tag = "s";
        }
    }

    [Fact]
    public void Lookups_find_components_by_type_interface_and_hierarchy()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var hiddenChild = new SceneObject("hidden", root.Transform);
        hiddenChild.SetActive(false);
        var rec = child.AddComponent<Recorder>();
        hiddenChild.AddComponent<Recorder>();
        // The search goes below the root, which has no recorder itself, and passes over the
        // inactive child unless told to include it.
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        // The upward search begins at the object itself and matches on a base type, so the child's
        // own recorder is the answer.
        Assert.Same(rec, child.GetComponentInParent<Component>());
        Assert.Same(rec, Scenes.FindFirst<Recorder>());
        Assert.Equal(2, Scenes.FindAll<Recorder>(includeInactive: true).Count);
        Assert.Same(child, Scenes.FindObject("child"));
        Assert.Null(Scenes.FindObject("hidden"));
        Assert.Same(hiddenChild, Scenes.FindObject("hidden", includeInactive: true));
    }
}
