using System.Numerics;
using Liyuan.Game.Combat;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Framework;

/// <summary>
/// Owns every pool of scene objects shown and removed many times in a fight. <see cref="NextThing"/> hands out an active
/// copy by asset key; the typed operations take a copy, place it and initialise it in one call. Objects go back by
/// being deactivated. Damage numbers over enemies are released one per <see cref="damageTextInterval"/>.
/// </summary>
public sealed partial class PoolManager : ManagerBase
{
    public List<PoolSetting> poolSettings = new();
    public Dictionary<string, SinglePool> poolDic = new();
    /// <summary>Seconds between two queued damage numbers.</summary>
    public float damageTextInterval = 0.05f;
    public DamageTextInfo damageTextInfo;
    public Queue<DamageTextInfo> damageTextQueue = null!;
    /// <summary>
    /// Most numbers waiting; beyond it the oldest waiting number is dropped. Hits can come faster than one per
    /// interval for as long as a fight lasts, and an unbounded queue would grow without end and show numbers minutes late.
    /// </summary>
    public int damageTextQueueLimit = 64;
    private IDisposable? damageTextTimer;
    private ILogger logger = NullLogger.Instance;

    public override void Init()
    {
        var launcher = GameLanuncher.Ins;
        logger = launcher.Logger;
        var unique = new List<PoolSetting>(poolSettings.Count);
        for (var i = 0; i < poolSettings.Count; i++)
        {
            var s = poolSettings[i];
            if (poolDic.ContainsKey(s.assetName) || unique.Exists(u => u.assetName == s.assetName))
            {
                logger.LogError("池重复: {Pool}", s.assetName);
                continue;
            }
            unique.Add(s);
        }
        maxLoadedCount = unique.Count;
        asyncLoadDone = unique.Count == 0;
        for (var i = 0; i < unique.Count; i++)
        {
            var s = unique[i];
            var obj = launcher.Context.Scene.CreateObject(s.assetName + "Pool", Transform);
            var pool = obj.AddComponent<SinglePool>();
            pool.addressableAssetsName = s.assetName;
            pool.startCount = s.startCount;
            pool.LoadPoolThing(CheckAsyncLoadDone);
            poolDic.Add(s.assetName, pool);
        }
    }

    public override void OnStart()
    {
        damageTextInfo = default;
        damageTextQueue = new Queue<DamageTextInfo>(damageTextQueueLimit + 1);
        damageTextTimer?.Dispose();
        var host = GameLanuncher.Ins.Context.Host;
        damageTextTimer = damageTextInterval > 0
            ? Observable.Interval(TimeSpan.FromSeconds(damageTextInterval), host.TimeProvider).Subscribe(this, static (_, self) => self.ReleaseDamageText())
            : Observable.EveryUpdate(host.FrameProvider).Subscribe(this, static (_, self) => self.ReleaseDamageText());
    }

    protected override void OnDestroy() => damageTextTimer?.Dispose();

    /// <summary>An active object from the pool keyed <paramref name="assetName"/>; null (logged) when there is no such pool.</summary>
    public Liyuan.Engine.Core.GameObject? NextThing(string assetName)
    {
        if (poolDic.TryGetValue(assetName, out var pool)) return pool.nextThing;
        logger.LogError("没有该池: {Pool}Pool", assetName);
        return null;
    }

    /// <summary>A hit spark where the shot landed: normal and catapult shots share "NormalHitEffect".</summary>
    public void SetHitEffect(WeaponType type, Vector3 pos)
    {
        var key = type switch
        {
            WeaponType.Normal => "NormalHitEffect",
            WeaponType.Shotgun => "ShotgunHitEffect",
            WeaponType.Catapult => "NormalHitEffect",
            _ => null,
        };
        if (key == null)
        {
            logger.LogError("无效的武器类型: {Type}", (int)type);
            return;
        }
        var obj = NextThing(key);
        if (obj != null) obj.Transform.Position = new Vector3(pos.X, 1f, pos.Z);
    }

    /// <summary>A damage number: at once when the player was hit, otherwise queued.</summary>
    public void SetDamageText(float value, Vector3 pos, bool crit, bool playerBeinghit)
    {
        if (playerBeinghit)
        {
            ShowDamageText(value, pos, crit, true, false);
            return;
        }
        QueueDamageText(new DamageTextInfo(value, pos, crit, false));
    }

    /// <summary>Queues a heal number.</summary>
    public void SetReplyText(float value, Vector3 pos) => QueueDamageText(new DamageTextInfo(value, pos, false, true));

    private void QueueDamageText(DamageTextInfo info)
    {
        if (damageTextQueueLimit > 0 && damageTextQueue.Count >= damageTextQueueLimit) damageTextQueue.Dequeue();
        damageTextQueue.Enqueue(info);
    }

    /// <summary>The round area-attack effect, scaled 2 × <paramref name="size"/> on every axis.</summary>
    public void SetRoundRangeAttackEffect(Vector3 pos, float size)
    {
        var obj = NextThing("RoundRangeAttackEffect");
        if (obj == null) return;
        obj.Transform.Position = pos;
        obj.Transform.LocalScale = new Vector3(2f * size);
    }

    /// <summary>The sector effect at (x, 0.5, z), facing <paramref name="forward"/>, scaled <paramref name="radius"/>.</summary>
    public void SetSectorAttackEffect(Vector3 pos, Vector3 forward, float radius) =>
        PlaceFacing("SectorAttackEffect", pos, forward, radius);

    /// <summary>The rectangle effect at (x, 0.5, z), facing <paramref name="forward"/>, scaled <paramref name="size"/>.</summary>
    public void SetRectangleAttackEffect(Vector3 pos, Vector3 forward, float size) =>
        PlaceFacing("RectangleAttackEffect", pos, forward, size);

    private void PlaceFacing(string key, Vector3 pos, Vector3 forward, float scale)
    {
        var obj = NextThing(key);
        if (obj == null) return;
        var t = obj.Transform;
        t.Position = new Vector3(pos.X, 0.5f, pos.Z);
        if (forward.LengthSquared() > 1e-12f) t.LookAt(t.Position + forward);
        t.LocalScale = new Vector3(scale);
    }

    private void ReleaseDamageText()
    {
        if (damageTextQueue == null || damageTextQueue.Count == 0) return;
        damageTextInfo = damageTextQueue.Dequeue();
        ShowDamageText(damageTextInfo.value, damageTextInfo.position, damageTextInfo.isCirt, false, damageTextInfo.isReply);
    }

    private int damageTextSerial;

    private void ShowDamageText(float value, Vector3 pos, bool crit, bool playerHit, bool isReply)
    {
        var obj = NextThing("DamageText");
        var text = obj?.GetComponent<IPooledDamageText>();
        if (text == null) return;
        text.Init(value, pos, crit, playerHit, isReply);
        text.SetSpread(damageTextSerial++);
    }
}
