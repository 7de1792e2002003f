using System.Numerics;
using System.Runtime.InteropServices;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.Physics;

/// <summary>
/// The scene's collision world: overlap and ray queries, character movement and trigger contacts. Register it at
/// <see cref="EnginePhase.FixedStep"/> (<see cref="Install"/> does that); each fixed step it brings the shapes up to
/// date with their transforms and reports trigger enters and exits once. Queries bring the shapes up to date
/// themselves, so they see objects moved earlier in the same frame. Query results come in the order the colliders
/// joined the world (oldest first), so "the first collider found" is deterministic.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = ~0;

    private const float GridMargin = 1e-3f;
    private const int MaxMoveSubsteps = 512;
    private const int PushIterations = 4;

    private readonly GridBroadPhase grid;
    private readonly ILogger logger;
    private Collider?[] slots = new Collider?[64];
    // PERF: transforms and their last seen versions side by side, so the per-query sync is a tight compare loop.
    private Transform?[] slotTransforms = new Transform?[64];
    private int[] slotVersions = new int[64];
    private int slotHigh;
    private int[] freeSlots = new int[16];
    private int freeCount;
    private int nextSerial = 1;
    private int[] candidates = new int[64];
    private int[] sortKeys = new int[64];
    private float[] hitDistances = new float[16];
    private int[] hitSlots = new int[16];
    private Vector3[] hitNormals = new Vector3[16];
    private readonly int[] layerCollides = new int[32];
    private readonly string?[] layerNames = new string?[32];
    private readonly Dictionary<long, Contact> contacts = new();
    private readonly List<Contact> enters = new();
    private readonly List<Contact> exits = new();
    private int step;

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int LastStep;
    }

    /// <summary>
    /// Creates the world of <paramref name="scene"/> and takes in the colliders it already holds. A scene has at most
    /// one world. <paramref name="cellSize"/> is the broad-phase grid's cell edge on the ground plane.
    /// </summary>
    public PhysicsWorld(Scene scene, float cellSize = 4f, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetFeature<PhysicsWorld>() != null) throw new InvalidOperationException("the scene already has a physics world");
        this.logger = logger ?? NullLogger.Instance;
        grid = new GridBroadPhase(cellSize);
        Array.Fill(layerCollides, ~0);
        scene.SetFeature(this);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) AdoptSubtree(roots[i]);
    }

    /// <summary>Creates the world of the host's scene and registers it at the fixed step.</summary>
    public static PhysicsWorld Install(EngineHost host, float cellSize = 4f)
    {
        var world = new PhysicsWorld(host.Scene, cellSize, host.LoggerFactory.CreateLogger("Physics"));
        host.AddSystem(EnginePhase.FixedStep, world);
        return world;
    }

    /// <summary>The world attached to <paramref name="scene"/>, or null.</summary>
    public static PhysicsWorld? Of(Scene scene) => scene.GetFeature<PhysicsWorld>();

    /// <summary>Colliders currently taking part (enabled and active).</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Trigger contacts currently open.</summary>
    public int ContactCount => contacts.Count;

    /// <summary>Set by a collider whose shape parameters changed; the next sync looks for such colliders.</summary>
    internal bool ShapesDirty;

    /// <summary>Test hook: answer queries by scanning every collider instead of the grid.</summary>
    internal bool ForceLinearScan { get; set; }

    /// <inheritdoc />
    public void Run(EngineHost host) => Step();

    /// <summary>One fixed step: shapes follow their transforms, then trigger enters and exits are reported.</summary>
    public void Step()
    {
        SyncTransforms();
        UpdateContacts();
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> ignore each other for movers and triggers (queries are unaffected).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        var ba = LayerMask.Bit(a);
        var bb = LayerMask.Bit(b);
        if (ignore)
        {
            layerCollides[a] &= ~bb;
            layerCollides[b] &= ~ba;
        }
        else
        {
            layerCollides[a] |= bb;
            layerCollides[b] |= ba;
        }
    }

    /// <summary>True when the two layers ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (layerCollides[a] & LayerMask.Bit(b)) == 0;

    /// <summary>Names a layer for <see cref="GetMask"/> and <see cref="NameToLayer"/>.</summary>
    public void SetLayerName(int layer, string name)
    {
        LayerMask.Bit(layer);
        layerNames[layer] = name;
    }

    /// <summary>Layer of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (layerNames[i] == name) return i;
        }
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    private bool LayersCollide(int a, int b) => (layerCollides[a] & (1 << b)) != 0;

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Colliders overlapping an oriented box, written to <paramref name="results"/> (at most its length); returns how
    /// many were written. Allocates nothing.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var q = WorldShape.Box(center, halfExtents, Quaternion.Normalize(rotation));
        return Overlap(q, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders overlapping a sphere, written to <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var q = WorldShape.Sphere(center, radius);
        return Overlap(q, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders overlapping an oriented box, as a new array (for code off the per-frame path).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var buffer = new Collider[Math.Max(1, ColliderCount)];
        var n = OverlapBox(center, halfExtents, rotation, buffer, layerMask, includeTriggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Colliders overlapping a sphere, as a new array (for code off the per-frame path).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var buffer = new Collider[Math.Max(1, ColliderCount)];
        var n = OverlapSphere(center, radius, buffer, layerMask, includeTriggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>True when any collider of the mask overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        return CountOverlaps(WorldShape.Sphere(center, radius), layerMask, includeTriggers, stopAtFirst: true) > 0;
    }

    /// <summary>
    /// Nearest collider of the mask along a ray of at most <paramref name="maxDistance"/>. A ray starting inside a
    /// collider hits it at distance 0 with the normal facing back along the ray. Equal distances go to the older collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        SyncTransforms();
        var bestDist = float.PositiveInfinity;
        var bestSlot = -1;
        var bestNormal = Vector3.Zero;
        if (UseLinearRay(direction, maxDistance))
        {
            for (var s = 0; s < slotHigh; s++) TestRayNearest(s, origin, direction, maxDistance, layerMask, includeTriggers, ref bestDist, ref bestSlot, ref bestNormal);
        }
        else
        {
            grid.BeginQuery();
            var n = 0;
            grid.GatherOversize(ref candidates, ref n);
            for (var i = 0; i < n; i++) TestRayNearest(candidates[i], origin, direction, maxDistance, layerMask, includeTriggers, ref bestDist, ref bestSlot, ref bestNormal);
            var walk = new GridBroadPhase.RayWalk(grid, origin, direction, maxDistance);
            while (walk.Next())
            {
                n = 0;
                grid.GatherCell(walk.CellX, walk.CellZ, ref candidates, ref n);
                for (var i = 0; i < n; i++) TestRayNearest(candidates[i], origin, direction, maxDistance, layerMask, includeTriggers, ref bestDist, ref bestSlot, ref bestNormal);
                // Anything hit before this cell's exit lies in the cells walked so far.
                if (bestSlot >= 0 && bestDist <= walk.ExitDistance) break;
            }
        }
        if (bestSlot < 0) return false;
        hit = new RaycastHit(slots[bestSlot]!, origin + direction * bestDist, bestNormal, bestDist);
        return true;
    }

    /// <summary>True when the ray meets any collider of the mask within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = AllLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, out _, layerMask, includeTriggers);

    /// <summary>
    /// Every collider of the mask the ray meets, nearest first, written to <paramref name="results"/> (at most its
    /// length); returns how many were written. Allocates nothing once its scratch has grown.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (!PrepareRay(ref direction, maxDistance)) return 0;
        SyncTransforms();
        var count = 0;
        if (UseLinearRay(direction, maxDistance))
        {
            for (var s = 0; s < slotHigh; s++) TestRayAll(s, origin, direction, maxDistance, layerMask, includeTriggers, ref count);
        }
        else
        {
            grid.BeginQuery();
            var n = 0;
            grid.GatherOversize(ref candidates, ref n);
            var walk = new GridBroadPhase.RayWalk(grid, origin, direction, maxDistance);
            while (walk.Next()) grid.GatherCell(walk.CellX, walk.CellZ, ref candidates, ref n);
            for (var i = 0; i < n; i++) TestRayAll(candidates[i], origin, direction, maxDistance, layerMask, includeTriggers, ref count);
        }
        // Distance first, age second, so equal distances keep a stable order.
        for (var i = 1; i < count; i++)
        {
            var d = hitDistances[i];
            var sl = hitSlots[i];
            var nm = hitNormals[i];
            var j = i - 1;
            while (j >= 0 && (hitDistances[j] > d || (hitDistances[j] == d && slots[hitSlots[j]]!.Serial > slots[sl]!.Serial)))
            {
                hitDistances[j + 1] = hitDistances[j];
                hitSlots[j + 1] = hitSlots[j];
                hitNormals[j + 1] = hitNormals[j];
                j--;
            }
            hitDistances[j + 1] = d;
            hitSlots[j + 1] = sl;
            hitNormals[j + 1] = nm;
        }
        var written = Math.Min(count, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = new RaycastHit(slots[hitSlots[i]]!, origin + direction * hitDistances[i], hitNormals[i], hitDistances[i]);
        }
        return written;
    }

    /// <summary>Every hit along a ray, nearest first, as a new array (for code off the per-frame path).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var buffer = new RaycastHit[Math.Max(1, ColliderCount)];
        var n = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, includeTriggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>
    /// Brings every collider's shape in line with its transform. Queries and fixed steps call it; call it yourself
    /// only to read <see cref="Collider.WorldCenter"/>-like state of many colliders at once.
    /// </summary>
    public void SyncTransforms()
    {
        // PERF: one version compare per collider; only moved ones are re-bucketed, and only when their cells change.
        var transforms = slotTransforms;
        var versions = slotVersions;
        var high = slotHigh;
        for (var s = 0; s < high; s++)
        {
            var t = transforms[s];
            if (t is null) continue;
            var v = t.Version;
            if (v == versions[s]) continue;
            versions[s] = v;
            Resync(s);
        }
        if (!ShapesDirty) return;
        ShapesDirty = false;
        for (var s = 0; s < high; s++)
        {
            if (slots[s] is { ShapeDirty: true }) Resync(s);
        }
    }

    private void Resync(int slot)
    {
        var c = slots[slot]!;
        if (c.RefreshShape()) grid.Update(slot, c.Shape.Bounds.Expanded(GridMargin));
    }

    private int Overlap(in WorldShape q, Collider[] results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncTransforms();
        var n = 0;
        GatherCandidates(q.Bounds, ref n);
        var matched = 0;
        for (var i = 0; i < n; i++)
        {
            var slot = candidates[i];
            var c = slots[slot]!;
            if (!Accept(c, layerMask, includeTriggers)) continue;
            if (!c.Shape.Bounds.Intersects(q.Bounds)) continue;
            if (!ShapeMath.Overlap(q, c.Shape)) continue;
            candidates[matched] = slot;
            if (matched == sortKeys.Length) Array.Resize(ref sortKeys, sortKeys.Length * 2);
            sortKeys[matched] = c.Serial;
            matched++;
        }
        if (matched > 1) sortKeys.AsSpan(0, matched).Sort(candidates.AsSpan(0, matched));
        var written = Math.Min(matched, results.Length);
        for (var i = 0; i < written; i++) results[i] = slots[candidates[i]]!;
        return written;
    }

    private int CountOverlaps(in WorldShape q, int layerMask, bool includeTriggers, bool stopAtFirst)
    {
        SyncTransforms();
        var n = 0;
        GatherCandidates(q.Bounds, ref n);
        var found = 0;
        for (var i = 0; i < n; i++)
        {
            var c = slots[candidates[i]]!;
            if (!Accept(c, layerMask, includeTriggers) || !c.Shape.Bounds.Intersects(q.Bounds) || !ShapeMath.Overlap(q, c.Shape)) continue;
            found++;
            if (stopAtFirst) break;
        }
        return found;
    }

    private void GatherCandidates(in Aabb bounds, ref int n)
    {
        if (ForceLinearScan || grid.CellCount(bounds) > Math.Max(GridBroadPhase.MaxCellsPerEntry, ColliderCount))
        {
            for (var s = 0; s < slotHigh; s++)
            {
                if (slots[s] == null) continue;
                if (n == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
                candidates[n++] = s;
            }
            return;
        }
        grid.Gather(bounds, ref candidates, ref n);
    }

    private static bool Accept(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        direction /= len;
        return true;
    }

    private bool UseLinearRay(Vector3 dir, float maxDistance)
    {
        if (ForceLinearScan || float.IsPositiveInfinity(maxDistance)) return true;
        var cells = (MathF.Abs(dir.X) + MathF.Abs(dir.Z)) * maxDistance / grid.CellSize;
        return cells > 256f;
    }

    private void TestRayNearest(int slot, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool includeTriggers,
        ref float bestDist, ref int bestSlot, ref Vector3 bestNormal)
    {
        var c = slots[slot];
        if (c == null || !Accept(c, layerMask, includeTriggers)) return;
        var limit = MathF.Min(maxDistance, bestDist);
        if (!ShapeMath.Ray(c.Shape, origin, dir, limit, out var d, out var normal)) return;
        if (d < bestDist || (d == bestDist && bestSlot >= 0 && c.Serial < slots[bestSlot]!.Serial))
        {
            bestDist = d;
            bestSlot = slot;
            bestNormal = normal;
        }
    }

    private void TestRayAll(int slot, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool includeTriggers, ref int count)
    {
        var c = slots[slot];
        if (c == null || !Accept(c, layerMask, includeTriggers)) return;
        if (!ShapeMath.Ray(c.Shape, origin, dir, maxDistance, out var d, out var normal)) return;
        if (count == hitSlots.Length)
        {
            Array.Resize(ref hitSlots, count * 2);
            Array.Resize(ref hitDistances, count * 2);
            Array.Resize(ref hitNormals, count * 2);
        }
        hitSlots[count] = slot;
        hitDistances[count] = d;
        hitNormals[count] = normal;
        count++;
    }

    // ---------------------------------------------------------------- movers

    internal CollisionFlags MoveCharacter(CharacterMover mover, Vector2 motion)
    {
        SyncTransforms();
        var t = mover.Transform;
        var startPos = t.Position;
        var shape = mover.Shape;
        var r = shape.Radius;
        var yLow = MathF.Min(shape.A.Y, shape.B.Y);
        var yHigh = MathF.Max(shape.A.Y, shape.B.Y);
        var start = new Vector2(shape.Center.X, shape.Center.Z);
        var c = start;
        var len = motion.Length();
        var maxStep = MathF.Max(r * 0.5f, 0.01f);
        var steps = len > 0f ? (int)MathF.Min(MathF.Ceiling(len / maxStep), MaxMoveSubsteps) : 1;
        var stepMotion = len > 0f ? motion / steps : Vector2.Zero;
        var flags = CollisionFlags.None;
        var layer = mover.GameObject.Layer;
        // PERF: the neighbours are gathered and filtered once per move, over the box the whole motion sweeps (widened
        // by what pushes may add), not again for every push of every sub-step; in a crowd that was most of the frame.
        GatherReach(start, motion, r, yLow, yHigh, out var gathered);
        var m = GatherBlockers(mover, layer, gathered);
        for (var s = 0; s < steps; s++)
        {
            c += stepMotion;
            for (var iter = 0; iter < PushIterations; iter++)
            {
                var probe = new Aabb(new Vector3(c.X - r, yLow - r, c.Y - r), new Vector3(c.X + r, yHigh + r, c.Y + r)).Expanded(GridMargin);
                if (!Inside(probe, gathered))
                {
                    // Pushed further than the gathered box allows for (rare): gather again around where it is now.
                    GatherReach(c, motion, r, yLow, yHigh, out gathered);
                    m = GatherBlockers(mover, layer, gathered);
                }
                var pushed = false;
                for (var i = 0; i < m; i++)
                {
                    var o = slots[blockers[i]]!;
                    if (!o.Shape.Bounds.Intersects(probe)) continue;
                    if (!ShapeMath.GroundPush(o.Shape, new Vector3(c.X, 0f, c.Y), yLow, yHigh, r, stepMotion, out var push)) continue;
                    c += push;
                    pushed = true;
                    flags |= CollisionFlags.Sides;
                    probe = new Aabb(new Vector3(c.X - r, yLow - r, c.Y - r), new Vector3(c.X + r, yHigh + r, c.Y + r)).Expanded(GridMargin);
                }
                if (!pushed) break;
            }
        }
        var delta = c - start;
        t.Position = new Vector3(startPos.X + delta.X, startPos.Y, startPos.Z + delta.Y);
        if (mover.RefreshShape()) grid.Update(mover.Slot, mover.Shape.Bounds.Expanded(GridMargin));
        slotVersions[mover.Slot] = mover.CachedVersion;
        return flags;
    }

    private int[] blockers = new int[64];

    // The box a move from (x, z) = from by motion can reach, widened by a radius on every side for the pushes.
    private static void GatherReach(Vector2 from, Vector2 motion, float r, float yLow, float yHigh, out Aabb box)
    {
        var slack = r * 2f;
        var to = from + motion;
        box = new Aabb(new Vector3(MathF.Min(from.X, to.X) - r - slack, yLow - r, MathF.Min(from.Y, to.Y) - r - slack),
            new Vector3(MathF.Max(from.X, to.X) + r + slack, yHigh + r, MathF.Max(from.Y, to.Y) + r + slack)).Expanded(GridMargin);
    }

    private static bool Inside(in Aabb inner, in Aabb outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Z >= outer.Min.Z && inner.Max.X <= outer.Max.X && inner.Max.Z <= outer.Max.Z;

    // Colliders in the box that can block the mover, in gather order, into blockers; returns their count.
    private int GatherBlockers(CharacterMover mover, int layer, in Aabb box)
    {
        var n = 0;
        GatherCandidates(box, ref n);
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var o = slots[candidates[i]]!;
            if (o == mover || o.IsTrigger || !LayersCollide(layer, o.GameObject.Layer)) continue;
            if (!o.Shape.Bounds.Intersects(box) || SameHierarchy(mover, o)) continue;
            if (m == blockers.Length) Array.Resize(ref blockers, m * 2);
            blockers[m++] = candidates[i];
        }
        return m;
    }

    private static bool SameHierarchy(Collider a, Collider b)
    {
        if (a.GameObject == b.GameObject) return true;
        var ta = a.Transform;
        var tb = b.Transform;
        return ta.IsChildOf(tb) || tb.IsChildOf(ta);
    }

    // ---------------------------------------------------------------- triggers

    private void UpdateContacts()
    {
        step++;
        for (var s = 0; s < slotHigh; s++)
        {
            var body = slots[s];
            if (body == null || !body.DetectsTriggers) continue;
            var n = 0;
            GatherCandidates(body.Shape.Bounds, ref n);
            for (var i = 0; i < n; i++)
            {
                var os = candidates[i];
                if (os == s) continue;
                var other = slots[os]!;
                // PERF: when both sides detect triggers, the pair was already tested from the lower slot.
                if (os < s && other.DetectsTriggers) continue;
                if (!other.IsTrigger && !body.IsTrigger) continue;
                if (!LayersCollide(body.GameObject.Layer, other.GameObject.Layer)) continue;
                if (!other.Shape.Bounds.Intersects(body.Shape.Bounds)) continue;
                if (SameHierarchy(body, other) || !ShapeMath.Overlap(body.Shape, other.Shape)) continue;
                var key = body.Serial < other.Serial ? ((long)body.Serial << 32) | (uint)other.Serial : ((long)other.Serial << 32) | (uint)body.Serial;
                ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out var existed);
                if (!existed)
                {
                    contact.A = body;
                    contact.B = other;
                    enters.Add(contact);
                }
                contact.LastStep = step;
            }
        }
        foreach (var kv in contacts)
        {
            if (kv.Value.LastStep == step) continue;
            exits.Add(kv.Value);
            contacts.Remove(kv.Key);
        }
        // Exits first: leaving one volume and entering a neighbour in the same step ends "inside".
        for (var i = 0; i < exits.Count; i++)
        {
            Notify(exits[i].A, exits[i].B, false);
            Notify(exits[i].B, exits[i].A, false);
        }
        for (var i = 0; i < enters.Count; i++)
        {
            Notify(enters[i].A, enters[i].B, true);
            Notify(enters[i].B, enters[i].A, true);
        }
        exits.Clear();
        enters.Clear();
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not ITriggerListener listener || comp.IsDestroyed) continue;
            if (comp is Behaviour b && !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) listener.OnTriggerEnter(other);
                else listener.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "Trigger handler of {Object} threw", go.Name);
            }
        }
    }

    // ---------------------------------------------------------------- membership

    internal void Refresh(Collider c)
    {
        if (c.IsDestroyed) { Remove(c); return; }
        c.World = this;
        var active = c.IsActive;
        if (active && c.Slot < 0) Add(c);
        else if (!active && c.Slot >= 0) Take(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Slot >= 0) Take(c);
        c.World = null;
    }

    private void Add(Collider c)
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotHigh == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                Array.Resize(ref slotTransforms, slots.Length);
                Array.Resize(ref slotVersions, slots.Length);
            }
            slot = slotHigh++;
        }
        slots[slot] = c;
        c.Slot = slot;
        // A fresh serial on every return to the world: contacts from before a deactivation can never be resumed.
        c.Serial = nextSerial++;
        c.ShapeDirty = true;
        c.RefreshShape();
        slotTransforms[slot] = c.Transform;
        slotVersions[slot] = c.CachedVersion;
        grid.Insert(slot, c.Shape.Bounds.Expanded(GridMargin));
        ColliderCount++;
    }

    private void Take(Collider c)
    {
        var slot = c.Slot;
        grid.Remove(slot);
        slots[slot] = null;
        slotTransforms[slot] = null;
        if (freeCount == freeSlots.Length) Array.Resize(ref freeSlots, freeSlots.Length * 2);
        freeSlots[freeCount++] = slot;
        c.Slot = -1;
        ColliderCount--;
    }

    private void AdoptSubtree(GameObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && !c.IsDestroyed) Refresh(c);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) AdoptSubtree(t.GetChild(i).GameObject);
    }
}
