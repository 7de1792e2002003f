using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Physics;

/// <summary>
/// A physics shape attached to a scene object. It takes part in queries and triggers while it is enabled and its
/// object is active in the hierarchy; its layer and tag are the object's. The shape follows the transform: position,
/// rotation and lossy scale are read whenever the transform's version changes.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;

    // World bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal int Serial;
    internal int CachedVersion;
    internal bool ShapeDirty = true;
    internal WorldShape Shape;

    private protected Collider()
    {
    }

    /// <summary>Disabled colliders are ignored by queries, triggers and movers.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World?.Refresh(this);
        }
    }

    /// <summary>A trigger does not block movers; it reports enter and exit to <see cref="ITriggerListener"/>s.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>
    /// True when this collider raises trigger events as a moving body does when it meets a trigger. Movers always do;
    /// plain colliders only when this is set (triggers meeting static geometry report nothing).
    /// </summary>
    public virtual bool DetectsTriggers { get; set; }

    /// <summary>The object's physics layer (0..31).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>True while the collider takes part in physics (enabled, object active, not destroyed).</summary>
    public bool IsActive => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            RefreshShape();
            return Shape.Center;
        }
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Computes the world shape from the transform.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Brings the cached world shape up to date with the transform.</summary>
    internal bool RefreshShape()
    {
        var v = Transform.Version;
        if (!ShapeDirty && v == CachedVersion) return false;
        CachedVersion = v;
        ShapeDirty = false;
        Shape = ComputeShape();
        return true;
    }

    /// <summary>Call from shape setters: the next sync recomputes the shape.</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (World != null) World.ShapesDirty = true;
    }

    internal override void OnAttached()
    {
        var world = Scene.GetFeature<PhysicsWorld>();
        world?.Refresh(this);
    }

    internal override void OnHierarchyActiveChanged(bool active) => World?.Refresh(this);

    internal override void OnDestroyedInternal() => World?.Remove(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
