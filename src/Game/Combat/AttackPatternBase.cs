using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Combat;

/// <summary>
/// What the three attack patterns share: the caster and target, a copy of the caster's stats, the per-wave and finish
/// callbacks, the current wave index, indicator and visual, and the way back to the pool. The caster is any combatant
/// (an enemy or a pet) or none (test use: no hits from area and dash strikes, bullets still fly).
/// </summary>
public abstract class AttackPatternBase : Behaviour, IAttackPattern
{
    public BiologyBase? origin;
    public BiologyBase? target;
    /// <summary>Runs at each wave.</summary>
    public CallBack? attackCallBack;
    /// <summary>Runs once when the whole pattern has finished.</summary>
    public CallBack? attackEndCallBack;
    public int currentIndex;
    public SkillIndicators? currentIndicator;
    public GameObject? currentEffect;
    public PoolMember? poolMember;
    public PoolManager? poolManager;
    protected ILogger logger = NullLogger.Instance;
    private int indicatorUse;
    private PhysicsWorld? physics;
    private bool running;

    /// <summary>Hits this pattern has handed out since it was armed; read by tests and the fight probe.</summary>
    public int HitsMade { get; protected set; }

    /// <summary>Finish callbacks run since the object was built; read by tests.</summary>
    public int FinishCount { get; private set; }

    /// <summary>The pattern is armed and has not stopped.</summary>
    public bool IsRunning => running;

    /// <summary>The caster's node when there is a caster, else the pattern's own node.</summary>
    public Transform OriginTr => origin != null ? origin.Transform : Transform;

    /// <summary>The carried copy of the caster's stats.</summary>
    protected abstract ref PropertyConfig CarriedStats { get; }

    protected PhysicsWorld? Physics => physics ??= PhysicsWorld.Of(Scene);

    /// <summary>Places the pattern at (x, 0.5, z) of <paramref name="pos"/> facing <paramref name="dirction"/> and arms it.</summary>
    public virtual void Init(BiologyBase? origin, BiologyBase? target, Vector3 pos, Vector3 dirction)
    {
        if (poolMember == null) poolMember = GetComponent<PoolMember>();
        if (GameLanuncher.HasInstance)
        {
            poolManager ??= GameLanuncher.Of(Scene)?.TryGetManager<PoolManager>();
            if (ReferenceEquals(logger, NullLogger.Instance)) logger = GameLanuncher.Ins.Context.CreateLogger(GetType().Name);
        }
        Transform.Position = new Vector3(pos.X, 0.5f, pos.Z);
        Face(dirction);
        this.origin = origin;
        this.target = target;
        // PERF: the copy reuses this pattern's own dictionary.
        if (origin != null) StatCopy.Into(ref CarriedStats, origin.selfPropertyConfig);
        else StatCopy.Into(ref CarriedStats, default);
        attackCallBack = null;
        attackEndCallBack = null;
        currentIndex = 0;
        currentIndicator = null;
        currentEffect = null;
        HitsMade = 0;
        running = true;
        Enabled = true;
    }

    public abstract bool SetSettingFile(object settingFile);

    public void SetCallBacks(CallBack? onWave, CallBack? onEnd)
    {
        attackCallBack = onWave;
        attackEndCallBack = onEnd;
    }

    public abstract void Begin();

    public abstract void Stop();

    /// <summary>The caster exists and has died: the pattern must stop without finishing.</summary>
    protected bool CasterDead => origin != null && (origin.isDeath || origin.IsDestroyed);

    /// <summary>
    /// Before each wave: a dead caster stops the pattern (false); otherwise the per-wave callback runs (when asked),
    /// the wave's multiplier goes into the carried stats and the wave's visual, if it names one, is taken.
    /// </summary>
    protected bool WaveStep(float mult, string? effectName, bool callBack = true)
    {
        if (CasterDead)
        {
            Stop();
            return false;
        }
        if (callBack) attackCallBack?.Invoke();
        CarriedStats.skillMult = mult;
        if (effectName != null && effectName.Length > 1) currentEffect = poolManager?.NextThing(effectName);
        return running;
    }

    /// <summary>Stops the pattern, then runs the finish callback once.</summary>
    protected void Finish()
    {
        var end = attackEndCallBack;
        Stop();
        FinishCount++;
        end?.Invoke();
    }

    /// <summary>Forgets caster, target, indicator and callbacks and returns the object to its pool.</summary>
    protected void StopCommon()
    {
        running = false;
        origin = null;
        target = null;
        currentIndicator = null;
        attackCallBack = null;
        attackEndCallBack = null;
        Transform.Position = new Vector3(0f, 50f, 0f);
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="ind"/> at the pattern for <paramref name="duration"/> and remembers it.</summary>
    protected void ShowIndicator(SkillIndicators? ind, float duration)
    {
        if (ind == null) return;
        ind.Init(Transform.Position, Transform.Forward, duration, null);
        Remember(ind);
    }

    protected void Remember(SkillIndicators ind)
    {
        currentIndicator = ind;
        indicatorUse = ind.UseCount;
    }

    /// <summary>The remembered indicator while it is still showing for this pattern (not back in its pool or reused).</summary>
    protected SkillIndicators? OwnIndicator =>
        currentIndicator != null && currentIndicator.GameObject.ActiveSelf && currentIndicator.UseCount == indicatorUse ? currentIndicator : null;

    /// <summary>The visual while it is still out of its pool.</summary>
    protected GameObject? LiveEffect => currentEffect != null && currentEffect.ActiveSelf ? currentEffect : null;

    protected void Face(Vector3 dir)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(flat);
    }

    /// <summary>The origin's facing on the ground.</summary>
    protected Vector3 OriginForward()
    {
        var f = OriginTr.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Hands the carried stats to <paramref name="victim"/>.</summary>
    protected void HitVictim(BiologyBase victim)
    {
        HitsMade++;
        victim.OnBeingHit(CarriedStats);
    }
}
