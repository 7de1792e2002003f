using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework;

/// <summary>
/// On every pooled copy: returns the copy to its pool whenever it is deactivated, by any code path, and can retire it
/// after <see cref="lifeTime"/> seconds active.
/// </summary>
public sealed class PoolMember : Behaviour
{
    public SinglePool? pool;
    public bool enableLifeTime;
    public float lifeTime;
    private float elapsed;
    internal bool inPool;

    /// <summary>Seconds active since the last activation (counted only with <see cref="enableLifeTime"/>).</summary>
    public float Elapsed => elapsed;

    /// <summary>Deactivates the object, which returns it to its pool.</summary>
    public void Disable() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (enableLifeTime) elapsed = 0f;
        // Activated by someone other than the pool: it is in use now, so it must not stay in the idle list.
        if (inPool) pool?.Forget(GameObject);
    }

    protected override void Update()
    {
        if (!enableLifeTime) return;
        elapsed += Time.DeltaTime;
        if (lifeTime <= elapsed) Disable();
    }

    protected override void OnDisable()
    {
        if (pool != null && !inPool) pool.nextThing = GameObject;
    }
}
