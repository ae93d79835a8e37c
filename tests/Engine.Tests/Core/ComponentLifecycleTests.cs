/*
 * Checks the order in which component hooks run on creation, activation, frames, deactivation,
 * destruction and quit. Tests mostly attach recorders through Add, drive the runtime or the object
 * state, and compare the shared journal with an expected list. The journal is often cleared
 * between phases, so that an assertion covers just the latest step. The private components at the
 * end act from inside hooks, to show what a hook sees or changes while the engine is still walking
 * an object tree.
 */
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Core;

public sealed class ComponentLifecycleTests
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// xUnit builds a new instance of this class for each test, so a test starts with a new current
    /// runtime and an empty journal.
    /// </summary>
    public ComponentLifecycleTests() => EngineRuntime.Create();

    private HookRecorder Add(SceneObject obj, string label)
    {
        // Added while inactive so the journal is in place before the creation hooks run.
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var recorder = obj.AddComponent<HookRecorder>();
        recorder.Journal = _journal;
        recorder.Label = label;
        // On an object that was active, Created and Activated are journaled here, before Add
        // returns. On an inactive one they wait for a later activation. Components already on an
        // active object go through a deactivation and reactivation as well.
        obj.SetActive(wasActive);
        return recorder;
    }

    [Fact]
    public void Hooks_run_in_engine_order_across_a_frame_and_destruction()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        Add(obj, "a");
        obj.SetActive(true);

        // A frame of 0.02 s is long enough for one physics step, which runs before the Frame hook.
        EngineRuntime.Current.RunFrame(0.02);
        // Destroy only marks the object. It still takes part in the whole next frame, and
        // Deactivated and Destruction follow that frame's LateFrame, which is why IsDestroyed is
        // still false right after the call.
        EngineObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        EngineRuntime.Current.RunFrame(0.02);

        Assert.Equal(
            [
                "a:Created", "a:Activated",
                "a:Started", "a:PhysicsStep", "a:Frame", "a:LateFrame",
                "a:PhysicsStep", "a:Frame", "a:LateFrame", "a:Deactivated", "a:Destruction",
            ],
            _journal);
        Assert.True(obj.IsDestroyed);
        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void Deactivating_a_parent_cascades_and_inactive_children_are_created_only_when_activated()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        // With the child switched off first, Add leaves it inactive, so the journal checked below
        // holds the parent's entries alone.
        child.SetActive(false);
        Add(child, "c");

        Assert.Equal(["p:Created", "p:Activated"], _journal);
        _journal.Clear();

        child.SetActive(true);
        // The child keeps its own active flag while the parent is off, so switching the parent
        // back on reactivates it. Created is not repeated for either object.
        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Equal(["c:Created", "c:Activated", "p:Deactivated", "c:Deactivated", "p:Activated", "c:Activated"], _journal);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_activated_with_its_parent_already_sees_its_children_active()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var probe = parent.AddComponent<ChildActivityProbe>();
        // Must be set before the parent is activated, because the probe reads Child in its hooks
        // without a null check.
        probe.Child = child;

        parent.SetActive(true);
        parent.SetActive(false);

        // On activation the parent's hook already sees the child as active. On deactivation it
        // already sees it as inactive, although the child's own hooks run after the parent's.
        Assert.Equal([true, false], probe.SeenChildActive);
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_starts_when_enabled_again()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var recorder = Add(obj, "a");
        // Disabling the component before its object is activated holds back Activated and Started,
        // but not Created.
        recorder.Enabled = false;
        obj.SetActive(true);
        // Two frames of 0.001 s stay below the 0.02 s fixed step, so no PhysicsStep entry appears
        // in this test.
        EngineRuntime.Current.RunFrame(0.001);
        Assert.Equal(["a:Created"], _journal);

        recorder.Enabled = true;
        EngineRuntime.Current.RunFrame(0.001);
        Assert.Equal(["a:Created", "a:Activated", "a:Started", "a:Frame", "a:LateFrame"], _journal);
    }

    [Fact]
    public void Destroy_immediate_runs_hooks_now_and_children_go_too()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _journal.Clear();

        EngineObject.DestroyImmediate(parent);

        // The tree is walked twice, parent before child: the deactivation of both objects is
        // finished before the first Destruction hook runs.
        Assert.Equal(["p:Deactivated", "c:Deactivated", "p:Destruction", "c:Destruction"], _journal);
        Assert.True(child.IsDestroyed);
        Assert.Empty(EngineRuntime.Current.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Removing_a_component_during_a_frame_pass_skips_it_without_breaking_the_pass()
    {
        var obj = new SceneObject("a");
        // Added before the victim so that its OnFrame comes first in the pass and removes a
        // component whose turn is still ahead.
        var killer = obj.AddComponent<DestroyOtherOnFrame>();
        var victim = Add(obj, "v");
        killer.Victim = victim;
        // This first frame passes without a removal, since the killer waits for frame 2. Its
        // journal entries are cleared so that only the second frame is compared.
        EngineRuntime.Current.RunFrame(0.001);
        _journal.Clear();

        EngineRuntime.Current.RunFrame(0.001);

        // The missing "v:Frame" and "v:LateFrame" show that the pass skipped the removed
        // component.
        Assert.Equal(["v:Deactivated", "v:Destruction"], _journal);
        Assert.Null(obj.GetComponent<HookRecorder>());
    }

    [Fact]
    public void Quit_notification_reaches_components_once()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        _journal.Clear();

        EngineRuntime.Current.NotifyQuit();
        EngineRuntime.Current.NotifyQuit();

        Assert.Equal(["a:Quit"], _journal);
    }

    [Fact]
    public void Hooks_that_switch_or_destroy_other_objects_mid_walk_leave_every_hook_of_the_walk_to_run_once()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        c.Transform.SetParent(a.Transform);
        a.SetActive(false);
        b.SetActive(false);
        // The order of adding sets the order of the walk: a1, the switcher, a2, and then the child
        // c. Placing the switcher between two recorders makes an interrupted walk visible as a
        // missing a2 or c entry.
        Add(a, "a1");
        var switcher = a.AddComponent<SwitchOther>();
        Add(a, "a2");
        Add(b, "b");
        Add(c, "c");
        switcher.Other = b;

        // The switcher's hooks switch b inside a's own walk: a2 and c still get theirs, after b's.
        a.SetActive(true);
        Assert.Equal(["a1:Created", "a1:Activated", "b:Created", "b:Activated", "a2:Created", "a2:Activated", "c:Created", "c:Activated"], _journal);
        _journal.Clear();
        a.SetActive(false);
        Assert.Equal(["a1:Deactivated", "b:Deactivated", "a2:Deactivated", "c:Deactivated"], _journal);
        _journal.Clear();

        // Destroying a: its hooks switch b off and then destroy it at once, inside a's own walks.
        a.SetActive(true);
        _journal.Clear();
        switcher.DestroyOtherOnDestruction = true;
        EngineObject.DestroyImmediate(a);
        // There is one "b:Deactivated" although b is switched off and later destroyed: it is
        // already inactive when DestroyImmediate reaches it, so only Destruction is left to run.
        Assert.Equal(
            ["a1:Deactivated", "b:Deactivated", "a2:Deactivated", "c:Deactivated", "a1:Destruction", "b:Destruction", "a2:Destruction", "c:Destruction"],
            _journal);
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
    }

    private sealed class ChildActivityProbe : Component
    {
        public SceneObject? Child { get; set; }

        public List<bool> SeenChildActive { get; } = [];

        protected override void OnActivated() => SeenChildActive.Add(Child!.ActiveInHierarchy);

        protected override void OnDeactivated() => SeenChildActive.Add(Child!.ActiveInHierarchy);
    }

    private sealed class DestroyOtherOnFrame : Component
    {
        public Component? Victim { get; set; }

        protected override void OnFrame()
        {
            // Frame 1 is left alone so that the victim has started and run normally before it is
            // removed in the middle of frame 2.
            if (Time.FrameCount == 2)
            {
                DestroyImmediate(Victim);
            }
        }
    }

    /// <summary>Switches <see cref="Other"/> along with its own object, and may destroy it when destroyed itself.</summary>
    private sealed class SwitchOther : Component
    {
        public SceneObject? Other { get; set; }

        public bool DestroyOtherOnDestruction { get; set; }

        protected override void OnActivated() => Other?.SetActive(true);

        protected override void OnDeactivated() => Other?.SetActive(false);

        /// <summary>
        /// OnDeactivated has run by now, so Other is already inactive when it is destroyed here.
        /// </summary>
        protected override void OnDestruction()
        {
            if (DestroyOtherOnDestruction)
            {
                DestroyImmediate(Other);
            }
        }
    }
}
