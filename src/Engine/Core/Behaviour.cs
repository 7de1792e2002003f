using Liyuan.Engine.Time;

namespace Liyuan.Engine.Core;

/// <summary>
/// A component with the frame hooks. Order per object: Awake once when first active in the hierarchy, then
/// OnEnable; Start once before its first Update; Update, FixedUpdate and LateUpdate while active and enabled;
/// OnDisable when it stops being active and enabled; OnDestroy last.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Running;      // enable hook ran and disable hook not yet
    internal int UpdateSlot = -1;

    /// <summary>Scene timing.</summary>
    protected GameTime Time => Scene.Time;

    /// <summary>Enables or disables the hooks of this behaviour without touching the object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && GameObject != null) Scene.RefreshBehaviour(this);
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Runs once, the first time the object is active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once before the first Update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Per-frame hook.</summary>
    protected internal virtual void Update() { }

    /// <summary>Per-physics-tick hook (0.02 s by default).</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Per-frame hook after tweens; used by cameras.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs each time the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs when the behaviour or its object is destroyed (after OnDisable).</summary>
    protected internal virtual void OnDestroy() { }

    internal override void OnAttached() => Scene.RefreshBehaviour(this);

    internal override void OnHierarchyActiveChanged(bool active) => Scene.RefreshBehaviour(this);
}
