using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// A pooled straight (optionally homing) shot carrying a copy of its shooter's stats; it moves and tests an overlap
/// box on the physics tick, stops at walls, and hands its stats to what it hits.
/// </summary>
public class BulletBase : Behaviour
{
    public const string WallTag = "Wall";

    public PoolMember? poolMember;
    public Transform? modelRoot;
    /// <summary>The template's trail, or the one an exterior brought; found on first arming when not set.</summary>
    public TrailRenderer? trailRenderer;
    public int hitLayerMask = PhysicsWorld.AllLayers;
    public float lifeTime = 3f;
    public float speed = 10f;
    public int maxHit;
    public Vector3 overlapBox = Vector3.One;
    public PropertyConfig propertyConfig;
    public WeaponType weaponType;
    public Vector3 startPos;
    public Vector3 direction;
    public Transform? lastTarget;
    public float currentLifeTime;
    public Collider[] overlapColliders = new Collider[16];
    public Collider? forCollider;
    public PoolManager? poolManager;
    public GameObject? bulletExterior;
    public Transform? trackTarget;
    private PhysicsWorld? physics;
    private TrailRenderer? ownTrail;
    private bool trailLookedUp;
    private int exteriorVersion;
    private string? exteriorKey;
    // Looks worn on earlier flights, inactive under the model root, by asset key.
    private readonly List<(string key, GameObject look)> parkedExteriors = new(4);

    /// <summary>Hits the shot has made so far since it was armed; read by tests and the fight probe.</summary>
    public int HitsMade { get; private set; }

    /// <summary>Arms the shot: stats copied, launch position and flattened direction, hits left, full life.</summary>
    public virtual void Init(PropertyConfig propertyConfig, Vector3 pos, Vector3 dir, int hitCount, float speed)
    {
        Enabled = true;
        // Looked up on first use: a shot can fly its first tick before its start hook.
        if (poolMember == null) poolMember = GetComponent<PoolMember>();
        if (poolManager == null && GameLanuncher.HasInstance) poolManager = GameLanuncher.Of(Scene)?.TryGetManager<PoolManager>();
        StatCopy.Into(ref this.propertyConfig, propertyConfig);
        this.speed = speed;
        startPos = pos;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        direction = flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
        maxHit = hitCount;
        if (direction != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(direction);
        Transform.Position = pos;
        currentLifeTime = lifeTime;
        lastTarget = null;
        ParkExterior();
        HitsMade = 0;
        if (!trailLookedUp)
        {
            trailLookedUp = true;
            trailRenderer ??= GetComponent<TrailRenderer>();
            ownTrail = trailRenderer;
        }
        // A re-armed shot must not draw a streak from where its last flight ended.
        trailRenderer?.Clear();
    }

    /// <summary>Overrides the life armed by <see cref="Init"/>.</summary>
    public void SetBulletLifeTime(float t) => currentLifeTime = t;

    /// <summary>Sets the homing target.</summary>
    public void SetTrackTarget(Transform? node) => trackTarget = node;

    /// <summary>Sets the layers the overlap box tests.</summary>
    public void SetHitLayerMask(int mask) => hitLayerMask = mask;

    /// <summary>Loads a look for this shot; a name of one character or less means "EnemyBullet", a zero size unit size.</summary>
    public void SetBulletExterior(string assetaName, Vector3 size)
    {
        if (string.IsNullOrEmpty(assetaName) || assetaName.Length <= 1) assetaName = "EnemyBullet";
        if (size == Vector3.Zero) size = Vector3.One;
        var version = ++exteriorVersion;
        if (bulletExterior != null && !bulletExterior.IsDestroyed && exteriorKey == assetaName)
        {
            bulletExterior.Transform.LocalScale = size;
            return;
        }
        ParkExterior();
        // PERF: a look this copy wore on an earlier flight is worn again; pattern fans fire hundreds of shots and a
        // load for each would build and destroy a model per shot.
        for (var i = 0; i < parkedExteriors.Count; i++)
        {
            var (key, parked) = parkedExteriors[i];
            if (key != assetaName) continue;
            parkedExteriors.RemoveAt(i);
            if (parked.IsDestroyed) break;
            parked.SetActive(true);
            WearExterior(parked, assetaName, size);
            return;
        }
        LoadExterior(assetaName, size, version);
    }

    // Kept out of SetBulletExterior so that its closure is only made when a look really loads.
    private void LoadExterior(string assetaName, Vector3 size, int version)
    {
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(assetaName, modelRoot ?? Transform, loaded =>
        {
            if (loaded == null) return;
            if (IsDestroyed)
            {
                loaded.Scene.Destroy(loaded);
                return;
            }
            // A later exterior replaced this one while it loaded, or the shot has landed: kept for a later flight.
            if (version != exteriorVersion)
            {
                loaded.SetActive(false);
                Park(assetaName, loaded);
                return;
            }
            WearExterior(loaded, assetaName, size);
        });
    }

    private void WearExterior(GameObject look, string key, Vector3 size)
    {
        bulletExterior = look;
        exteriorKey = key;
        look.Transform.LocalPosition = Vector3.Zero;
        look.Transform.LocalRotation = Quaternion.Identity;
        look.Transform.LocalScale = size;
        var trail = look.Transform.Find("TrailRenderer")?.GameObject.GetComponent<TrailRenderer>();
        if (trail != null)
        {
            trailRenderer = trail;
            trail.Clear();
        }
    }

    /// <summary>The look worn now goes to this copy's shelf (inactive) and the shot's own trail comes back.</summary>
    private void ParkExterior()
    {
        if (bulletExterior == null) return;
        if (!bulletExterior.IsDestroyed)
        {
            bulletExterior.SetActive(false);
            Park(exteriorKey ?? "", bulletExterior);
        }
        bulletExterior = null;
        exteriorKey = null;
        trailRenderer = ownTrail;
    }

    private void Park(string key, GameObject look)
    {
        // One look per key; a second copy of the same key (a load that came late) is let go.
        for (var i = 0; i < parkedExteriors.Count; i++)
        {
            if (parkedExteriors[i].key != key) continue;
            look.Scene.Destroy(look);
            return;
        }
        parkedExteriors.Add((key, look));
    }

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        OnMove();
        if (!Enabled || !GameObject.ActiveSelf) return;
        currentLifeTime -= dt;
        if (currentLifeTime <= 0f) OnRecycle();
    }

    /// <summary>The physics world of the scene, looked up once.</summary>
    protected PhysicsWorld? Physics => physics ??= PhysicsWorld.Of(Scene);

    /// <summary>Overlap query at the shot's position; the box turns by the forward vector's components read as degrees.</summary>
    protected int QueryOverlap()
    {
        var world = Physics;
        if (world == null) return 0;
        var f = Transform.Forward;
        return world.OverlapBox(Transform.Position, overlapBox, MathUtil.Euler(f.X, f.Y, f.Z), overlapColliders, hitLayerMask, includeTriggers: false);
    }

    /// <summary>One physics tick of flight: move, test the box, then home.</summary>
    public virtual void OnMove()
    {
        var dt = Time.FixedDeltaTime;
        Transform.Position += Transform.Forward * (speed * dt);
        var n = QueryOverlap();
        for (var i = 0; i < n; i++)
        {
            forCollider = overlapColliders[i];
            var node = forCollider.Transform;
            if (forCollider.GameObject.Tag == WallTag)
            {
                poolManager?.SetHitEffect(weaponType, Transform.Position);
                OnRecycle();
                ClearResults(n);
                return;
            }
            if (node == lastTarget) continue;
            lastTarget = node;
            var victim = forCollider.GameObject.GetComponent<BiologyBase>();
            HitsMade++;
            victim?.OnBeingHit(propertyConfig);
            OnHit();
            break;
        }
        ClearResults(n);
        if (!Enabled || !GameObject.ActiveSelf) return;
        Home(dt);
    }

    private void Home(float dt)
    {
        if (trackTarget == null) return;
        if (trackTarget.GameObject.IsDestroyed || !trackTarget.GameObject.ActiveInHierarchy)
        {
            trackTarget = null;
            return;
        }
        var v = trackTarget.Position - Transform.Position;
        var f = Transform.Forward;
        if (v.Length() * f.Length() < 1e-15f) return;
        if (MathUtil.Angle(f, v) <= 2f) return;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(flat, Vector3.UnitY), 60f * dt);
    }

    /// <summary>Drops the references the query left in the buffer, so parked shots hold no colliders.</summary>
    protected void ClearResults(int n)
    {
        for (var i = 0; i < n; i++) overlapColliders[i] = null!;
    }

    /// <summary>A hit spends one of the shot's hits and leaves a spark; the last one recycles it.</summary>
    public virtual void OnHit()
    {
        poolManager?.SetHitEffect(weaponType, Transform.Position);
        maxHit--;
        if (maxHit <= 0) OnRecycle();
    }

    /// <summary>Parks the shot at height 50 and returns it to its pool.</summary>
    public virtual void OnRecycle()
    {
        ParkExterior();
        exteriorVersion++;
        trackTarget = null;
        Transform.Position = new Vector3(0f, 50f, 0f);
        trailRenderer?.Clear();
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
        Enabled = false;
    }
}
