/*
 * Checks when the engine calls a component's hooks and how destruction spreads through a tree.
 * Most tests attach a Recorder, which writes its label and the hook's name to a shared journal,
 * then run frames on a HeadlessHost and compare the journal with the expected order. Awake and
 * OnEnable normally run inside AddComponent, so a journal assigned afterwards misses them, unless
 * a construction scope or an inactive parent holds them back. The remaining tests cover component
 * lookups, logged exceptions and the flags set during destruction.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public class ComponentLifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_across_frames()
    {
        // A frame of 0.02 seconds yields exactly one FixedUpdate in each of the two frames.
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        journal.Add("(added)");

        host.RunFrames(2);

        // Awake ran inside AddComponent, before the journal was swapped in; the rest follows frame by frame.
        Assert.Equal(
            new[]
            {
                "(added)",
                "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate",
                "r.FixedUpdate", "r.Update", "r.LateUpdate",
            },
            journal);
    }

    [Fact]
    public void Components_built_in_a_construction_scope_wake_after_their_fields_are_set()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Hooks are held back until the scope is disposed, which lets journal and label be set
        // before Awake runs. The journal is thus empty inside the block and has both entries right
        // after it.
        using (host.Scene.BeginConstruction())
        {
            var r = new GameObject("a").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "configured";
            Assert.Empty(journal);
        }

        Assert.Equal(new[] { "configured.Awake", "configured.OnEnable" }, journal);
    }

    [Fact]
    public void Per_frame_hooks_follow_creation_order_even_after_re_enabling()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = new GameObject("1").AddComponent<Recorder>();
        var second = new GameObject("2").AddComponent<Recorder>();
        first.Journal = second.Journal = journal;
        first.Label = "1";
        second.Label = "2";
        host.RunFrame();

        first.Enabled = false;
        // Re-enabling must not move the component behind the second one. The journal is cleared
        // next so that only the following frame is compared.
        first.Enabled = true;
        journal.Clear();
        host.RunFrame();

        Assert.Equal(new[] { "1.Update", "2.Update" }, journal.Where(e => e.EndsWith(".Update")).ToArray());
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_deactivation_disables_the_subtree()
    {
        // Frames too short for a physics step keep the journal to per-frame hooks.
        using var host = new HeadlessHost { FrameTime = 0.001f };
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // The parent is inactive before the child gets its component, so Awake is put off and,
        // when it comes, finds the journal already assigned.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        host.RunFrame();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also takes the
        // parents into account.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.RunFrame();
        // No frame follows, so the OnDisable at the end of the journal was called directly by
        // SetActive.
        parent.SetActive(false);

        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable" }, journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_starts_only_once_enabled()
    {
        // Frames too short for a physics step keep the journal to per-frame hooks.
        using var host = new HeadlessHost { FrameTime = 0.001f };
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        // Awake and OnEnable ran before the journal was assigned, so OnDisable is the first entry.
        // Start has not run yet and waits for the first frame in which the component is enabled.
        r.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(new[] { "r.OnDisable" }, journal);

        r.Enabled = true;
        host.RunFrame();
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_destroy_immediate_does_not()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var late = new GameObject("late").AddComponent<Recorder>();
        var now = new GameObject("now").AddComponent<Recorder>();
        late.Journal = now.Journal = journal;
        late.Label = "late";
        now.Label = "now";
        // Runs inside the Update of "late", which comes first in creation order. Its own object is
        // only queued and still gets LateUpdate before it goes at the end of the frame. "now" is
        // destroyed on the spot, so its Update never appears in the journal.
        late.OnUpdate = self =>
        {
            GameObject.Destroy(self.GameObject);
            GameObject.DestroyImmediate(now.GameObject);
        };

        host.RunFrame();

        Assert.Equal(
            new[] { "late.Start", "now.Start", "late.Update", "now.OnDisable", "now.OnDestroy", "late.LateUpdate", "late.OnDisable", "late.OnDestroy" },
            journal);
        Assert.True(late.GameObject.IsDestroyed);
        Assert.DoesNotContain(late.GameObject, host.Scene.RootObjects);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_removes_it_from_its_parent()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var r = leaf.AddComponent<Recorder>();

        // Destroying the middle object reaches down to the leaf and its component, and also
        // detaches it from the root, which itself stays.
        GameObject.DestroyImmediate(mid);

        Assert.True(leaf.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(root.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var journal = new List<string>();
        var failing = new GameObject("failing").AddComponent<Recorder>();
        var healthy = new GameObject("healthy").AddComponent<Recorder>();
        failing.Journal = healthy.Journal = journal;
        failing.Label = "failing";
        healthy.Label = "healthy";
        // Throws in every Update, so two frames must log two exceptions. The failing component
        // still gets its LateUpdate, and the healthy one, which comes after it, still gets its
        // Update.
        failing.OnUpdate = _ => throw new InvalidOperationException("boom");

        host.RunFrames(2);

        Assert.Equal(2, journal.Count(e => e == "healthy.Update"));
        Assert.Equal(2, journal.Count(e => e == "failing.LateUpdate"));
        var exceptions = log.Of(LogLevel.Exception).ToArray();
        Assert.Equal(2, exceptions.Length);
        Assert.Contains("boom", exceptions[0].Message);
        // The throwing lambda is declared in this class, so its name appears in the trace if the
        // log keeps the trace of the exception itself.
        Assert.Contains(nameof(ComponentLifecycleTests), exceptions[0].StackTrace);
    }

    [Fact]
    public void Component_lookups_search_self_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var rootRecorder = root.AddComponent<Recorder>();
        var child = new GameObject("child", root.Transform);
        var hidden = new GameObject("hidden", child.Transform);
        var hiddenRecorder = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        // The child has no Recorder, so the search climbs to the root.
        Assert.Same(rootRecorder, child.GetComponentInParent<Recorder>());
        // The only Recorder below the child is on an inactive object, which lookups skip unless
        // told to include it.
        Assert.Null(child.GetComponentInChildren<Recorder>());
        Assert.Same(hiddenRecorder, child.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { rootRecorder }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Same(rootRecorder, host.Scene.FindObjectOfType<Recorder>());

        root.SetActive(false);
        // With the root switched off no Recorder is active in the hierarchy, so the search of the
        // scene finds none.
        Assert.Null(host.Scene.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void New_objects_are_untagged_on_layer_zero()
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        Assert.Equal("Untagged", go.Tag);
        Assert.Equal(0, go.Layer);
        Assert.True(go.CompareTag("Untagged"));
    }

    private sealed class DestroyWatcher : Component
    {
        public Action? OnDestroyed { get; set; }

        protected internal override void OnDestroy() => OnDestroyed?.Invoke();
    }

    [Fact]
    public void While_a_subtree_runs_its_OnDestroy_hooks_everything_going_with_it_is_already_marked_as_being_destroyed()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var first = new GameObject("First", root.Transform);
        var later = new GameObject("Later", root.Transform);
        var staying = new GameObject("Staying");
        var watcher = first.AddComponent<DestroyWatcher>();
        (bool Later, bool LaterDestroyed, bool Staying)? seen = null;
        // Takes its snapshot while First is in OnDestroy. The variable starts as null, so the
        // comparison below also fails if the hook never ran.
        watcher.OnDestroyed = () => seen = (later.IsBeingDestroyed, later.IsDestroyed, staying.IsBeingDestroyed);

        var alone = staying.AddComponent<DestroyWatcher>();
        // Destroying a component alone must not mark the object that carries it.
        GameObject.DestroyImmediate(alone);
        Assert.False(staying.IsBeingDestroyed);

        GameObject.DestroyImmediate(root);

        // Later is already marked although its own destruction is still to come, and the object
        // outside the subtree is untouched.
        Assert.Equal((true, false, false), seen);
        // The mark remains set once the destruction is complete.
        Assert.True(root.IsBeingDestroyed && first.IsBeingDestroyed && later.IsDestroyed);
    }
}
