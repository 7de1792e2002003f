/*
 * Pins down when the engine calls the lifecycle hooks of a Behaviour as objects are activated,
 * reparented, disabled, spawned and destroyed. A Recorder component appends each hook call to a
 * list, and the tests compare that list with the expected sequence. Hooks that run inside a call,
 * such as Awake on AddComponent, show up in the log at once, while Start, Update and destruction
 * need host.RunFrames. Many tests clear the log after setup so that only the step under test
 * remains.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.Time;

namespace Liyuan.Engine.Tests.Core;

public class ActivationTests
{
    /// <summary>
    /// Recorders on several objects can share one list, so the order of entries is the order of
    /// calls across the whole scene. The id prefix tells the objects apart.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log;
        public readonly string Id;

        public Recorder(List<string> log, string id)
        {
            Log = log;
            Id = id;
        }

        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".Enable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void Update() => Log.Add(Id + ".Update");
        protected internal override void OnDisable() => Log.Add(Id + ".Disable");
        protected internal override void OnDestroy() => Log.Add(Id + ".Destroy");
    }

    /// <summary>
    /// Each test gets its own host and scene. The clock is returned as well because RunFrames takes
    /// it to advance time.
    /// </summary>
    private static (EngineHost host, TestClock clock) NewHost()
    {
        var clock = new TestClock();
        return (new EngineHost(clock), clock);
    }

    [Fact]
    public void HooksRunInOrderAndStartPrecedesFirstUpdate()
    {
        var (host, clock) = NewHost();
        var log = new List<string>();
        var go = host.Scene.CreateObject("a");
        go.AddComponent(new Recorder(log, "a"));
        // No frame has run yet: Awake and OnEnable happen inside AddComponent, while Start waits
        // for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.Enable" }, log);
        host.RunFrames(clock, 2);
        Assert.Equal(new[] { "a.Awake", "a.Enable", "a.Start", "a.Update", "a.Update" }, log);
    }

    [Fact]
    public void DeactivatingAnAncestorDisablesEachDescendantOnceAndReactivationEnablesOnce()
    {
        var (host, _) = NewHost();
        var log = new List<string>();
        var root = host.Scene.CreateObject("root");
        var mid = host.Scene.CreateObject("mid", root.Transform);
        var leaf = host.Scene.CreateObject("leaf", mid.Transform);
        leaf.AddComponent(new Recorder(log, "leaf"));
        log.Clear();

        mid.SetActive(false);
        root.SetActive(false);   // already inactive below: no second disable
        Assert.Equal(new[] { "leaf.Disable" }, log);
        Assert.False(leaf.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and is untouched by its ancestors; ActiveInHierarchy
        // also needs all of them to be active.
        Assert.True(leaf.ActiveSelf);

        log.Clear();
        root.SetActive(true);    // mid still inactive: leaf stays off
        Assert.Empty(log);
        mid.SetActive(true);
        Assert.Equal(new[] { "leaf.Enable" }, log);
    }

    [Fact]
    public void ComponentAddedToInactiveObjectAwakensOnlyWhenActivated()
    {
        var (host, _) = NewHost();
        var log = new List<string>();
        var parent = host.Scene.CreateObject("p");
        parent.SetActive(false);
        var child = host.Scene.CreateObject("c", parent.Transform);
        child.AddComponent(new Recorder(log, "c"));
        // Awake is held back along with OnEnable, so a component may exist for some time without
        // having been awakened.
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.Enable" }, log);
    }

    [Fact]
    public void ReparentingUnderInactiveParentRunsDisable()
    {
        var (host, _) = NewHost();
        var log = new List<string>();
        var off = host.Scene.CreateObject("off");
        off.SetActive(false);
        var obj = host.Scene.CreateObject("obj");
        obj.AddComponent(new Recorder(log, "o"));
        log.Clear();
        obj.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "o.Disable" }, log);
        // A null parent makes the object a root again, and with no inactive ancestor left it is
        // enabled without any SetActive call.
        obj.Transform.SetParent(null);
        Assert.Equal(new[] { "o.Disable", "o.Enable" }, log);
    }

    [Fact]
    public void DisabledBehaviourStopsUpdatingButObjectStaysActive()
    {
        var (host, clock) = NewHost();
        var log = new List<string>();
        var go = host.Scene.CreateObject("a");
        var r = go.AddComponent(new Recorder(log, "a"));
        host.RunFrames(clock, 1);
        r.Enabled = false;
        log.Clear();
        host.RunFrames(clock, 3);
        Assert.Empty(log);
        r.Enabled = true;
        host.RunFrames(clock, 1);
        // Start is missing from the list because it already ran in the first frame; enabling again
        // repeats OnEnable only.
        Assert.Equal(new[] { "a.Enable", "a.Update" }, log);
    }

    [Fact]
    public void DestroyRunsDisableThenDestroyChildrenFirstAtEndOfFrame()
    {
        var (host, clock) = NewHost();
        var log = new List<string>();
        var root = host.Scene.CreateObject("root");
        root.AddComponent(new Recorder(log, "root"));
        var child = host.Scene.CreateObject("child", root.Transform);
        child.AddComponent(new Recorder(log, "child"));
        host.RunFrames(clock, 1);
        log.Clear();
        host.Scene.Destroy(root);
        // Destroy only marks the object. Nothing is torn down until a frame runs.
        Assert.Empty(log);
        host.RunFrames(clock, 1);
        // Both objects still get their update in the frame that destroys them. OnDisable then goes
        // through the tree parent first, and OnDestroy children first, so a child can still find
        // its parent alive when it is destroyed.
        Assert.Equal(new[] { "root.Update", "child.Update", "root.Disable", "child.Disable", "child.Destroy", "root.Destroy" }, log);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(root, host.Scene.Roots);
        log.Clear();
        // Another frame shows that destroyed components receive no further updates.
        host.RunFrames(clock, 1);
        Assert.Empty(log);
    }

    [Fact]
    public void BehaviourEnabledDuringUpdateStartsNextFrame()
    {
        var (host, clock) = NewHost();
        var log = new List<string>();
        var spawner = host.Scene.CreateObject("spawner");
        var spawn = new Spawner(log);
        spawner.AddComponent(spawn);
        host.RunFrames(clock, 1);
        // The component is added in the middle of the first frame's updates: it is awakened and
        // enabled on the spot, but Start and Update wait for the second frame.
        Assert.Equal(new[] { "s.Awake", "s.Enable" }, log);
        host.RunFrames(clock, 1);
        Assert.Equal(new[] { "s.Awake", "s.Enable", "s.Start", "s.Update" }, log);
    }

    private sealed class Spawner : Behaviour
    {
        private readonly List<string> log;
        private bool done;
        public Spawner(List<string> log) => this.log = log;

        protected internal override void Update()
        {
            // Without this guard the second frame would spawn another object and add its Awake and
            // Enable to the log.
            if (done) return;
            done = true;
            Scene.CreateObject("spawned").AddComponent(new Recorder(log, "s"));
        }
    }
}
