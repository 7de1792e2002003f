using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Combat;

/// <summary>
/// A bullet pattern from the pool "DanmakuBase": after its wind-up (a fan of lines where the first wave will fly),
/// each wave of its setting file fires a fan of "UniversalBullet" shots from where the skill was released, one wave
/// per interval or all at once.
/// </summary>
public sealed class DanmakuBase : AttackPatternBase
{
    public DanmakuSettingFile? danmakuSettingFile;
    public List<DanmakuSetting>? danmakuSettings;
    public DanmakuSetting? currentSetting;
    public PropertyConfig bulletPropertyConfig;
    public int shotIndex;
    public float beginAngle, mathfAngle;
    public Vector3 scatterDir;
    public Quaternion scatterQuaternion;
    /// <summary>Carried.</summary>
    public bool isPlayerBullet;
    public BulletBase? lastBullet;
    /// <summary>The wind-up and the repeating wave timer (they stand for the timer subscriptions).</summary>
    public CombatTimer delayDisposable, waveDisposable;

    /// <summary>Bullets fired since the object was built; read by tests and the fight probe.</summary>
    public int BulletsFired { get; private set; }

    protected override ref PropertyConfig CarriedStats => ref bulletPropertyConfig;

    public override void Init(BiologyBase? origin, BiologyBase? target, Vector3 pos, Vector3 dirction)
    {
        base.Init(origin, target, pos, dirction);
        isPlayerBullet = origin != null && origin.biologyType is BiologyType.Player or BiologyType.Pet;
        shotIndex = 0;
        lastBullet = null;
    }

    public override bool SetSettingFile(object settingFile)
    {
        if (settingFile is not DanmakuSettingFile f) return false;
        SetDanmakuSetting(f, false);
        return true;
    }

    /// <summary>Gives the pattern its file; with <paramref name="shot"/> it starts at once.</summary>
    public void SetDanmakuSetting(DanmakuSettingFile? file, bool shot)
    {
        danmakuSettingFile = file;
        danmakuSettings = file?.danmakuSettings;
        if (shot) ShotDanmaku();
    }

    public void SetDanmakuCallBack(CallBack? onWave, CallBack? onEnd) => SetCallBacks(onWave, onEnd);

    public override void Begin() => ShotDanmaku();

    public override void Stop() => StopDanmaku();

    /// <summary>Starts the wind-up; a file without waves is logged and the pattern goes back to its pool.</summary>
    public void ShotDanmaku()
    {
        var file = danmakuSettingFile;
        var waves = danmakuSettings;
        if (file == null || waves == null || waves.Count == 0)
        {
            logger.LogError("发射错误 没有任何弹幕设置");
            StopDanmaku();
            return;
        }
        shotIndex = 0;
        currentIndex = 0;
        currentSetting = waves[0];
        if (file.delayShotTime > 0f)
        {
            if (file.showIndicators) ShowLines(currentSetting, file.delayShotTime);
            delayDisposable.Start(file.delayShotTime);
        }
        else
        {
            Shoot();
        }
    }

    /// <summary>Fires the file's waves from this pattern's position against the player, without a caster.</summary>
    public void TestShot(Player player)
    {
        Init(null, player, Transform.Position, Transform.Forward);
        ShotDanmaku();
    }

    private void ShowLines(DanmakuSetting w, float duration)
    {
        var ind = poolManager?.GetScatterLinesIndicators();
        if (ind == null) return;
        // Taken away early when the caster dies; the skill then ends through the pattern's own stop.
        if (origin != null) ind.InitForCaster(Transform.Position, Transform.Forward, duration, origin, completeSkill: false);
        else ind.Init(Transform.Position, Transform.Forward, duration, null);
        if (!ind.GameObject.ActiveSelf) return;
        Remember(ind);
        ind.SetScatterLinesIndicators(w.shotAngle > 0f ? w.shotAngle : 0f, w.shotAngle > 0f ? w.bulletCount : 1f);
    }

    private void Shoot()
    {
        var waves = danmakuSettings!;
        if (danmakuSettingFile!.waveInterval > 0f)
        {
            if (!FireWave(0)) return;
            if (waves.Count >= 2) waveDisposable.Start(danmakuSettingFile.waveInterval, repeating: true);
            return;
        }
        for (var i = 0; i < waves.Count; i++)
        {
            shotIndex = i;
            if (!FireWave(i)) return;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (delayDisposable.Tick(dt))
        {
            Shoot();
            return;
        }
        if (waveDisposable.Tick(dt))
        {
            shotIndex++;
            FireWave(shotIndex);
        }
    }

    /// <summary>One wave; false once the pattern has stopped (caster dead, or the last wave fired).</summary>
    private bool FireWave(int index)
    {
        var waves = danmakuSettings!;
        if ((uint)index >= (uint)waves.Count)
        {
            Finish();
            return false;
        }
        currentIndex = index;
        currentSetting = waves[index];
        // The per-wave callback follows the shots, once per wave.
        if (!WaveStep(currentSetting.bulletDamageMult, null, callBack: false)) return false;
        FireBullets(currentSetting);
        attackCallBack?.Invoke();
        if (index >= waves.Count - 1)
        {
            Finish();
            return false;
        }
        return IsRunning;
    }

    /// <summary>The wave's bullets along the pattern's facing, spread by the fan rule when it has an angle.</summary>
    public void FireBullets(DanmakuSetting w)
    {
        var pos = Transform.Position;
        var f = Transform.Forward;
        if (w.shotAngle > 0f && w.bulletCount > 1)
        {
            beginAngle = -w.shotAngle / 2f;
            for (var i = 0; i < w.bulletCount; i++)
            {
                mathfAngle = SkillServices.FanAngle(w.shotAngle, w.bulletCount, i);
                scatterQuaternion = MathUtil.Euler(0f, mathfAngle, 0f);
                scatterDir = Vector3.Transform(f, scatterQuaternion);
                Fire(w, pos, scatterDir);
            }
        }
        else
        {
            // A single bullet, or a fan of one that the fan rule cannot spread: straight ahead.
            Fire(w, pos, f);
        }
    }

    private void Fire(DanmakuSetting w, Vector3 pos, Vector3 dir)
    {
        var bullet = poolManager?.GetUniversalBulletBullet();
        if (bullet == null) return;
        bullet.Init(bulletPropertyConfig, pos, dir, 1, w.bulletSpeed);
        bullet.SetBulletLifeTime(w.bulletLifeTime);
        bullet.SetTrackTarget(w.bulletIsTrack && target != null ? target.Transform : null);
        bullet.SetHitLayerMask(danmakuSettingFile!.bulletHitLayer);
        bullet.SetBulletExterior(w.bulletExterior, w.bulletExteriorSize);
        lastBullet = bullet;
        BulletsFired++;
    }

    /// <summary>Cancels the timers, takes the wind-up lines away, forgets caster and callbacks and returns to the pool.</summary>
    public void StopDanmaku()
    {
        delayDisposable.Cancel();
        waveDisposable.Cancel();
        lastBullet = null;
        StopCommon();
    }
}
