using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Combat;

/// <summary>
/// A charge from the pool "AssaultAttackBase": the caster aims at its target (and may keep re-aiming for a lock
/// time) while an arrow marks the lane, then dashes along it, hitting every combatant it touches once, dash after
/// dash as its setting file lists them.
/// </summary>
public sealed class AssaultAttackBase : AttackPatternBase
{
    /// <summary>A dash ends this close to its end point.</summary>
    public const float ArriveDistance = 0.25f;

    public AssaultAttackSettingFile? assaultAttackSettingFile;
    public List<AssaultAttackSetting>? assaultAttackSettings;
    public AssaultAttackSetting? currentSetting;
    public PropertyConfig attackPropertyConfig;
    /// <summary>0 aiming, 1 dashing.</summary>
    public int attackStep;
    public Vector3 targetPos;
    public Vector3 targetDirction;
    public float moveSpeed;
    /// <summary>Seconds spent aiming at the current dash.</summary>
    public float lockTime;
    /// <summary>Seconds spent dashing.</summary>
    public float assaultTime;
    /// <summary>The combatant hit last; not hit again while it stays the last.</summary>
    public BiologyBase? lateHit;
    public CombatTimer delayDisposable, waveDisposable;
    public Collider[] overlapColliders = new Collider[16];

    /// <summary>Distance the current or last dash has covered; read by tests.</summary>
    public float DashedDistance { get; private set; }

    protected override ref PropertyConfig CarriedStats => ref attackPropertyConfig;

    public override void Init(BiologyBase? origin, BiologyBase? target, Vector3 pos, Vector3 dirction)
    {
        base.Init(origin, target, pos, dirction);
        lateHit = null;
        assaultTime = 0f;
        lockTime = 0f;
        attackStep = 0;
        DashedDistance = 0f;
    }

    public override bool SetSettingFile(object settingFile)
    {
        if (settingFile is not AssaultAttackSettingFile f) return false;
        SetAttackSettingFile(f);
        return true;
    }

    public void SetAttackSettingFile(AssaultAttackSettingFile? file)
    {
        assaultAttackSettingFile = file;
        assaultAttackSettings = file?.assaultAttackSettings;
    }

    public void SetAttackCallBack(CallBack? onWave, CallBack? onEnd) => SetCallBacks(onWave, onEnd);

    public override void Begin() => OnAttack();

    public override void Stop() => StopAttack();

    /// <summary>Aims the first dash and starts its wind-up; a file without dashes is logged and the pattern goes back.</summary>
    public void OnAttack()
    {
        var file = assaultAttackSettingFile;
        var waves = assaultAttackSettings;
        if (file == null || waves == null || waves.Count == 0)
        {
            logger.LogError("攻击错误 没有任何攻击设置");
            StopAttack();
            return;
        }
        currentIndex = 0;
        currentSetting = waves[0];
        Aim();
        if (file.delayAttackTime > 0f)
        {
            TurnAlongAim();
            if (currentSetting.showIndicators) ShowLane(file.delayAttackTime);
            delayDisposable.Start(file.delayAttackTime);
        }
        else
        {
            Attack();
        }
    }

    /// <summary>Runs the file's dashes with this pattern's own node against the player, without a caster.</summary>
    public void TestAttack(Player player)
    {
        Init(null, player, Transform.Position, Transform.Forward);
        OnAttack();
    }

    private void Attack()
    {
        if (assaultAttackSettingFile!.waveInterval > 0f)
        {
            OnceAttack();
            return;
        }
        var waves = assaultAttackSettings!;
        for (var i = 0; i < waves.Count; i++)
        {
            currentIndex = i;
            currentSetting = waves[i];
            OnceAttack();
            if (!IsRunning) return;
        }
        NextDashCheck();
    }

    /// <summary>Aim: elapsed times reset, end point one dash length toward the target, speed to cover it in time.</summary>
    private void Aim()
    {
        attackStep = 0;
        lockTime = 0f;
        assaultTime = 0f;
        DashedDistance = 0f;
        ComputeAim();
    }

    private void ComputeAim()
    {
        var w = currentSetting!;
        var from = OriginTr.Position;
        var aim = target != null ? target.Transform.Position - from : OriginForward();
        aim.Y = 0f;
        if (aim.LengthSquared() < 1e-8f) aim = OriginForward();
        targetPos = from + Vector3.Normalize(aim) * w.assaultLength;
        targetPos.Y = from.Y;
        targetDirction = targetPos - from;
        moveSpeed = Vector3.Distance(from, targetPos) / w.assaultDurction;
    }

    private void TurnAlongAim()
    {
        var flat = new Vector3(targetDirction.X, 0f, targetDirction.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        var rot = MathUtil.LookRotation(flat);
        if (origin != null) origin.Transform.Rotation = rot;
        Transform.Rotation = rot;
        var ind = OwnIndicator;
        if (ind != null) ind.Transform.Rotation = rot;
    }

    private void ShowLane(float duration)
    {
        var ind = poolManager?.GetArrowIndicators();
        if (ind == null) return;
        var w = currentSetting!;
        ind.SetScale(new Vector3(2f * w.assaultRange, 1f, w.assaultLength), true);
        ShowIndicator(ind, duration);
    }

    /// <summary>A dash begins: the wave step, the caster faces its lane, the visual joins it.</summary>
    private void OnceAttack()
    {
        attackStep = 1;
        var w = currentSetting!;
        if (!WaveStep(w.attackMult, w.effectName)) return;
        TurnAlongAim();
        FollowWithEffect();
    }

    private void FollowWithEffect()
    {
        var fx = LiveEffect;
        if (fx == null) return;
        var o = OriginTr;
        fx.Transform.Position = o.Position;
        fx.Transform.Rotation = o.Rotation;
        fx.Transform.LocalScale = currentSetting!.effectSize;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // A caster killed mid-charge neither slides on nor finishes its skill.
        if (CasterDead)
        {
            StopAttack();
            return;
        }
        if (delayDisposable.Tick(dt))
        {
            Attack();
            return;
        }
        if (waveDisposable.Tick(dt))
        {
            OnceAttack();
            return;
        }
        if (attackStep == 0)
        {
            var w = currentSetting;
            if (w != null && w.isLockTarget && lockTime < w.lockTime && (delayDisposable.Running || waveDisposable.Running))
            {
                lockTime += dt;
                ComputeAim();
                TurnAlongAim();
            }
            return;
        }
        Dash(dt);
    }

    private void Dash(float dt)
    {
        var w = currentSetting!;
        assaultTime += dt;
        var o = OriginTr;
        var before = o.Position;
        targetDirction = targetPos - before;
        targetDirction.Y = 0f;
        var left = targetDirction.Length();
        if (left > ArriveDistance)
        {
            var move = targetDirction / left * MathF.Min(moveSpeed * dt, left);
            var mover = origin?.characterController;
            if (mover != null && mover.Enabled) mover.Move(move);
            else o.Position += move;
            var p = o.Position;
            DashedDistance += Vector3.Distance(new Vector3(before.X, 0f, before.Z), new Vector3(p.X, 0f, p.Z));
        }
        if (origin != null) HitTouched(o.Position, w);
        if (!IsRunning) return;
        FollowWithEffect();
        targetDirction = targetPos - o.Position;
        targetDirction.Y = 0f;
        if (targetDirction.Length() <= ArriveDistance || assaultTime >= w.assaultDurction) NextDashCheck();
    }

    private void HitTouched(Vector3 at, AssaultAttackSetting w)
    {
        var world = Physics;
        if (world == null) return;
        var n = world.OverlapSphere(at, w.assaultRange, overlapColliders, assaultAttackSettingFile!.hitLayerMask, includeTriggers: false);
        for (var i = 0; i < n; i++)
        {
            var victim = overlapColliders[i].GameObject.GetComponent<BiologyBase>();
            overlapColliders[i] = null!;
            if (victim == null || victim == origin || victim == lateHit || victim.isDeath) continue;
            lateHit = victim;
            HitVictim(victim);
        }
    }

    /// <summary>After a dash: the visual goes back; the last dash finishes the pattern, otherwise the next is aimed.</summary>
    private void NextDashCheck()
    {
        var fx = LiveEffect;
        fx?.SetActive(false);
        currentEffect = null;
        var waves = assaultAttackSettings!;
        if (currentIndex >= waves.Count - 1)
        {
            Finish();
            return;
        }
        currentIndex++;
        currentSetting = waves[currentIndex];
        Aim();
        var at = OriginTr.Position;
        Transform.Position = new Vector3(at.X, 0.5f, at.Z);
        TurnAlongAim();
        var interval = assaultAttackSettingFile!.waveInterval;
        if (currentSetting.showIndicators) ShowLane(interval);
        waveDisposable.Start(interval);
    }

    /// <summary>Cancels the update and both timers, sends the visual back, forgets everything and returns to the pool.</summary>
    public void StopAttack()
    {
        delayDisposable.Cancel();
        waveDisposable.Cancel();
        attackStep = 0;
        var fx = LiveEffect;
        fx?.SetActive(false);
        currentEffect = null;
        StopCommon();
    }
}
