using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// What every fighting creature shares: a mover, a stat block, speeds, an attack cooldown, the state flags, the last
/// hit taken, and the hooks through which the skill machinery drives an attacker.
/// </summary>
public abstract class BiologyBase : Behaviour
{
    public CharacterMover? characterController;
    public PropertyConfig selfPropertyConfig;
    public BiologyType biologyType;
    public float moveSpeed;
    public float rotateSpeed = 720f;
    public float attackCD;
    public float currentAttackCD;
    public bool attacking;
    public bool skilling;
    public bool isDeath;
    public long beingHitDamage;
    public bool beingHitIsCrit;
    public SkillServices? skillServices;
    public GameServices? gameServices;

    private CallBack? onAttackingCallBack, onAttackingEndCallBack;

    /// <summary>
    /// <see cref="OnAttacking"/> as a callback for attack patterns.
    /// PERF: made once per creature; a new delegate at every pattern release would allocate in the fight.
    /// </summary>
    public CallBack OnAttackingCallBack => onAttackingCallBack ??= OnAttacking;

    /// <summary><see cref="OnAttackingEnd"/> as a callback for attack patterns, made once per creature.</summary>
    public CallBack OnAttackingEndCallBack => onAttackingEndCallBack ??= OnAttackingEnd;

    /// <summary>Looks up the skill and game services.</summary>
    public virtual void BaseInit()
    {
        if (!GameLanuncher.HasInstance) return;
        var launcher = GameLanuncher.Ins;
        skillServices = GameLanuncher.Of(Scene)?.TryGetService<SkillServices>();
        gameServices = GameLanuncher.Of(Scene)?.TryGetService<GameServices>();
    }

    /// <summary>Computes the damage of a hit by an attacker carrying <paramref name="propertyConfig"/>; subclasses apply it.</summary>
    public virtual void OnBeingHit(PropertyConfig propertyConfig)
    {
        if (gameServices == null)
        {
            beingHitDamage = 0;
            beingHitIsCrit = false;
            return;
        }
        beingHitDamage = gameServices.DamageCompute(propertyConfig, selfPropertyConfig, out beingHitIsCrit);
    }

    /// <summary>An attack pattern of skill <paramref name="skillIndex"/> begins.</summary>
    public virtual void OnStartAttacking(int skillIndex, float skillCD) { }

    /// <summary>One wave of the running pattern fires.</summary>
    public virtual void OnAttacking() { }

    /// <summary>The running pattern has finished.</summary>
    public virtual void OnAttackingEnd() { }

    /// <summary>An instant skill begins; its hit test follows after <paramref name="judgmentDelay"/> seconds.</summary>
    public virtual void OnSkillStart(float judgmentDelay, int skillIndex, float skillCD) { }

    /// <summary>The delayed hit test of an instant skill runs now; <paramref name="t"/> is ignored.</summary>
    public virtual void OnSkillJudgment(long t) { }

    /// <summary>The skill is over.</summary>
    public virtual void OnSkillComplete() { }
}
