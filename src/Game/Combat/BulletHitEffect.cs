/*
 * Refills its countdown each time it is enabled, so a reused copy runs its full life again, then
 * Update counts down in frame time and hands the object to its PoolMember, or just deactivates it
 * when it has none.
 */
using Liyuan.Engine.Core;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>The short-lived spark left where a shot lands; returns to its pool after <see cref="lifeTime"/>.</summary>
public sealed class BulletHitEffect : Behaviour
{
    public PoolMember? poolMember;
    public float lifeTime = 2f;
    public float currentLifeTime;
    public bool isEnable;

    protected override void OnEnable()
    {
        isEnable = true;
        currentLifeTime = lifeTime;
    }

    protected override void Update()
    {
        if (!isEnable) return;
        currentLifeTime -= Time.DeltaTime;
        if (currentLifeTime > 0f) return;
        isEnable = false;
        poolMember ??= GetComponent<PoolMember>();
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
    }
}
