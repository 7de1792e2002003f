using Liyuan.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.Core;

/// <summary>
/// The one scene: root objects, the behaviours' hook dispatch and deferred destruction. Hooks run on the main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    // PERF: behaviours live in a slot array so enabling/disabling is O(1) and updates walk a flat array.
    private Behaviour?[] running = new Behaviour?[256];
    private int runningCount;
    private int holes;
    private readonly List<Behaviour> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Behaviour> hookScratch = new();
    private readonly ILogger logger;
    private readonly Dictionary<Type, object> features = new();

    /// <summary>Creates an empty scene.</summary>
    public Scene(GameTime? time = null, ILogger? logger = null)
    {
        Time = time ?? new GameTime();
        this.logger = logger ?? NullLogger.Instance;
    }

    /// <summary>Frame timing shared by every behaviour of the scene.</summary>
    public GameTime Time { get; }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Behaviours currently active and enabled.</summary>
    public int RunningBehaviourCount => runningCount - holes;

    /// <summary>Called for an exception thrown by a hook; the default logs it and the frame goes on.</summary>
    public Action<Exception>? OnHookError { get; set; }

    /// <summary>Creates a root object.</summary>
    public GameObject CreateObject(string name) => new(this, name);

    /// <summary>Creates an object under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent) => parent == null ? new GameObject(this, name) : new GameObject(name, parent);

    /// <summary>Finds a root by name, then descends the rest of a path ("Canvas/MainUI").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != rootName) continue;
            if (slash < 0) return roots[i];
            var t = roots[i].Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Appends every object with <paramref name="tag"/> that is active in the hierarchy.</summary>
    public void FindObjectsWithTag(string tag, List<GameObject> results)
    {
        for (var i = 0; i < roots.Count; i++) CollectTag(roots[i], tag, results);
    }

    /// <summary>First active component of type <typeparamref name="T"/> anywhere in the scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Destroys an object and its subtree at the end of the frame (immediately when <paramref name="immediate"/>):
    /// disable hooks first, then destroy hooks, children before parents.
    /// </summary>
    public void Destroy(GameObject obj, bool immediate = false)
    {
        if (obj.IsDestroyed) return;
        if (immediate) DestroyNow(obj);
        else if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    /// <summary>
    /// Subsystem attached to this scene (physics world, render registry, the game's launcher) so that components can
    /// reach it without statics. Null when none was attached.
    /// </summary>
    public T? GetFeature<T>() where T : class => features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    /// <summary>Attaches (or with null detaches) the scene's subsystem of type <typeparamref name="T"/>.</summary>
    public void SetFeature<T>(T? feature) where T : class
    {
        if (feature == null) features.Remove(typeof(T));
        else features[typeof(T)] = feature;
    }

    /// <summary>Runs the start hooks owed before this frame's updates.</summary>
    internal void RunStarts()
    {
        // Behaviours enabled during a Start get their Start in the same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.Started || !b.Running) continue;
            b.Started = true;
            Invoke(b, HookKind.Start);
        }
        startQueue.Clear();
    }

    /// <summary>Runs every running behaviour's Update.</summary>
    internal void RunUpdates() => RunAll(HookKind.Update);

    /// <summary>Runs every running behaviour's FixedUpdate.</summary>
    internal void RunFixedUpdates() => RunAll(HookKind.FixedUpdate);

    /// <summary>Runs every running behaviour's LateUpdate.</summary>
    internal void RunLateUpdates() => RunAll(HookKind.LateUpdate);

    /// <summary>Destroys what was queued this frame and compacts the behaviour list.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (holes > 64 && holes * 4 > runningCount) Compact();
    }

    private void RunAll(HookKind kind)
    {
        // Count fixed at entry: behaviours enabled during this pass wait for the next one.
        var n = runningCount;
        for (var i = 0; i < n; i++)
        {
            var b = running[i];
            if (b == null || !b.Started) continue;
            Invoke(b, kind);
        }
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    /// <summary>Applies a new active-in-hierarchy value to <paramref name="obj"/> and its subtree, running hooks once per change.</summary>
    internal void PropagateActive(GameObject obj, bool active)
    {
        var effective = active && obj.ActiveSelf;
        if (obj.ActiveInHierarchy != effective)
        {
            obj.ActiveInHierarchy = effective;
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (!comps[i].IsDestroyed) comps[i].OnHierarchyActiveChanged(effective);
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child's state only changes if it is itself active; skipping inactive ones keeps hooks exactly-once.
            if (child.ActiveSelf && child.ActiveInHierarchy != effective) PropagateActive(child, effective);
        }
    }

    /// <summary>Brings a behaviour's running state in line with its enabled flag and its object's activation.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        var should = b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (should && !b.Awoken)
        {
            b.Awoken = true;
            Invoke(b, HookKind.Awake);
            // Awake may have deactivated the object or disabled the behaviour.
            should = b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        }
        if (should == b.Running) return;
        if (should)
        {
            b.Running = true;
            AddRunning(b);
            Invoke(b, HookKind.Enable);
            if (!b.Started) startQueue.Add(b);
        }
        else
        {
            b.Running = false;
            RemoveRunning(b);
            Invoke(b, HookKind.Disable);
        }
    }

    private void AddRunning(Behaviour b)
    {
        if (runningCount == running.Length) Array.Resize(ref running, running.Length * 2);
        b.UpdateSlot = runningCount;
        running[runningCount++] = b;
    }

    private void RemoveRunning(Behaviour b)
    {
        if (b.UpdateSlot < 0) return;
        running[b.UpdateSlot] = null;
        b.UpdateSlot = -1;
        holes++;
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < runningCount; i++)
        {
            var b = running[i];
            if (b == null) continue;
            b.UpdateSlot = w;
            running[w++] = b;
        }
        for (var i = w; i < runningCount; i++) running[i] = null;
        runningCount = w;
        holes = 0;
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Disable hooks for the whole subtree first, then destroy hooks bottom-up.
        if (obj.ActiveInHierarchy)
        {
            obj.Transform.SetParent(null, true);
            obj.SetActive(false);
        }
        else
        {
            obj.Transform.SetParent(null, true);
        }
        DestroySubtree(obj);
        roots.Remove(obj);
    }

    private void DestroySubtree(GameObject obj)
    {
        var t = obj.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1);
            child.DetachForDestroy();
            DestroySubtree(child.GameObject);
        }
        obj.IsDestroyed = true;
        hookScratch.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (b.Running) { b.Running = false; RemoveRunning(b); Invoke(b, HookKind.Disable); }
                if (b.Awoken) hookScratch.Add(b);
            }
        }
        for (var i = 0; i < hookScratch.Count; i++) Invoke(hookScratch[i], HookKind.Destroy);
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].IsDestroyed = true;
            comps[i].OnDestroyedInternal();
        }
    }

    private static void CollectTag(GameObject obj, string tag, List<GameObject> results)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) results.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectTag(t.GetChild(i).GameObject, tag, results);
    }

    private enum HookKind { Awake, Enable, Start, Update, FixedUpdate, LateUpdate, Disable, Destroy }

    private void Invoke(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: b.Awake(); break;
                case HookKind.Enable: b.OnEnable(); break;
                case HookKind.Start: b.Start(); break;
                case HookKind.Update: b.Update(); break;
                case HookKind.FixedUpdate: b.FixedUpdate(); break;
                case HookKind.LateUpdate: b.LateUpdate(); break;
                case HookKind.Disable: b.OnDisable(); break;
                case HookKind.Destroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            if (OnHookError != null) OnHookError(ex);
            else logger.LogError(ex, "{Hook} of {Behaviour} on {Object} threw", kind, b.GetType().Name, b.GameObject.Name);
        }
    }
}
