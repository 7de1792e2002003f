using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Combat;

/// <summary>
/// An area strike from the pool "RangeAttackBase": after its wind-up (with the first wave's marker), each wave of its
/// setting file strikes a square ahead of the caster, a fan at the caster's target or a circle around the caster,
/// one wave per interval or all at once.
/// </summary>
public sealed class RangeAttackBase : AttackPatternBase
{
    public RangeAttackSettingFile? rangeAttackSettingFile;
    public List<RangeAttackSetting>? rangeAttackSettings;
    public RangeAttackSetting? currentSetting;
    public PropertyConfig attackPropertyConfig;
    /// <summary>The square's box: centre, half extents and turn, and what the last query found.</summary>
    public Vector3 overlapCenter, overlapHalfExtents;
    public Quaternion overlapRotation;
    public Collider[] overlapColliders = new Collider[16];
    public int overlapCount;
    /// <summary>The wind-up and the wave interval (they stand for the timer subscriptions).</summary>
    public CombatTimer delayDisposable, waveDisposable;

    protected override ref PropertyConfig CarriedStats => ref attackPropertyConfig;

    public override bool SetSettingFile(object settingFile)
    {
        if (settingFile is not RangeAttackSettingFile f) return false;
        SetAttackSettingFile(f);
        return true;
    }

    public void SetAttackSettingFile(RangeAttackSettingFile? file)
    {
        rangeAttackSettingFile = file;
        rangeAttackSettings = file?.rangeAttackSettings;
    }

    public void SetAttackCallBack(CallBack? onWave, CallBack? onEnd) => SetCallBacks(onWave, onEnd);

    public override void Begin() => OnAttack();

    public override void Stop() => StopAttack();

    /// <summary>Starts the wind-up; a file without waves is logged and the pattern goes back to its pool.</summary>
    public void OnAttack()
    {
        var file = rangeAttackSettingFile;
        var waves = rangeAttackSettings;
        if (file == null || waves == null || waves.Count == 0)
        {
            logger.LogError("攻击错误 没有任何攻击设置");
            StopAttack();
            return;
        }
        currentIndex = 0;
        currentSetting = waves[0];
        if (file.delayAttackTime > 0f)
        {
            if (currentSetting.showIndicators) ShowWaveIndicator(currentSetting, file.delayAttackTime);
            delayDisposable.Start(file.delayAttackTime);
        }
        else
        {
            Attack();
        }
    }

    /// <summary>Starts the file's waves at this pattern's position against the player, without a caster.</summary>
    public void TestAttack(Player player)
    {
        Init(null, player, Transform.Position, Transform.Forward);
        OnAttack();
    }

    private void Attack()
    {
        var file = rangeAttackSettingFile!;
        var waves = rangeAttackSettings!;
        if (file.waveInterval > 0f)
        {
            if (!StrikeCurrent()) return;
        }
        else
        {
            for (var i = 0; i < waves.Count; i++)
            {
                currentIndex = i;
                currentSetting = waves[i];
                if (!StrikeCurrent()) return;
            }
        }
        NextWaveCheck();
    }

    private bool StrikeCurrent()
    {
        var w = currentSetting!;
        if (!WaveStep(w.attackMult, w.effectName)) return false;
        Strike(w);
        return IsRunning;
    }

    private void NextWaveCheck()
    {
        var waves = rangeAttackSettings!;
        if (currentIndex >= waves.Count - 1)
        {
            Finish();
            return;
        }
        currentIndex++;
        currentSetting = waves[currentIndex];
        var interval = rangeAttackSettingFile!.waveInterval;
        if (currentSetting.showIndicators) ShowWaveIndicator(currentSetting, interval);
        waveDisposable.Start(interval);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (delayDisposable.Tick(dt))
        {
            Attack();
            return;
        }
        if (waveDisposable.Tick(dt) && StrikeCurrent()) NextWaveCheck();
    }

    /// <summary>One wave: the visual at the caster, then the shape's hit test (only with a caster).</summary>
    public void Strike(RangeAttackSetting w)
    {
        var o = OriginTr;
        var p = o.Position;
        var f = OriginForward();
        if (w.effectName.Length > 1 || currentEffect != null)
        {
            var fx = LiveEffect;
            if (fx != null)
            {
                fx.Transform.Position = new Vector3(p.X, 0.5f, p.Z);
                fx.Transform.Rotation = MathUtil.LookRotation(f);
                fx.Transform.LocalScale = w.effectSize;
            }
        }
        if (origin == null) return;
        var world = Physics;
        switch (w.rangeAttackType)
        {
            case RangeAttackType.Circle:
                if (world == null) return;
                overlapCount = world.OverlapSphere(p, w.attackLength, overlapColliders, rangeAttackSettingFile!.hitLayerMask, includeTriggers: false);
                HitFound();
                break;
            case RangeAttackType.Fan:
                if (target == null || target.isDeath) return;
                var v = target.Transform.Position - p;
                var angle = v.LengthSquared() * f.LengthSquared() < 1e-15f ? 0f : MathUtil.Angle(f, v);
                if (v.Length() < w.attackLength && angle < w.attackRange / 2f) HitVictim(target);
                break;
            default:
                if (world == null) return;
                overlapCenter = p + f * (w.attackLength / 2f);
                overlapHalfExtents = new Vector3(w.attackRange / 2f, 1f, w.attackLength / 2f);
                overlapRotation = MathUtil.LookRotation(f);
                overlapCount = world.OverlapBox(overlapCenter, overlapHalfExtents, overlapRotation, overlapColliders,
                    rangeAttackSettingFile!.hitLayerMask, includeTriggers: false);
                if (overlapCount > 0 && logger.IsEnabled(LogLevel.Debug)) logger.LogDebug("hit");
                HitFound();
                break;
        }
    }

    // Every collider found whose object is a combatant is one hit.
    private void HitFound()
    {
        for (var i = 0; i < overlapCount; i++)
        {
            var victim = overlapColliders[i].GameObject.GetComponent<BiologyBase>();
            overlapColliders[i] = null!;
            if (victim != null && victim != origin && !victim.isDeath) HitVictim(victim);
        }
    }

    /// <summary>The wave's marker from the pattern's position and facing: arrow, arc or disc by shape.</summary>
    private void ShowWaveIndicator(RangeAttackSetting w, float duration)
    {
        var pools = poolManager;
        if (pools == null) return;
        SkillIndicators? ind;
        switch (w.rangeAttackType)
        {
            case RangeAttackType.Circle:
                ind = pools.GetCircleIndicators();
                ind?.SetScale(new Vector3(2f * w.attackLength), false);
                break;
            case RangeAttackType.Fan:
                ind = pools.GetArcIndicators();
                ind?.SetScale(new Vector3(2f * w.attackLength), false);
                ind?.SetAngle(w.attackRange);
                break;
            default:
                ind = pools.GetArrowIndicators();
                ind?.SetScale(new Vector3(w.attackRange, 1f, w.attackLength), true);
                break;
        }
        ShowIndicator(ind, duration);
    }

    /// <summary>Cancels both timers, forgets caster, target, indicator and callbacks and returns to the pool.</summary>
    public void StopAttack()
    {
        delayDisposable.Cancel();
        waveDisposable.Cancel();
        currentEffect = null;
        StopCommon();
    }
}
