using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Pets;

/// <summary>
/// One pet companion, shown for one equip slot: wanders around the player, walks into reach of the player's target
/// and attacks it with the pet's skills through the skill service; hidden and sitting on the player while its slot
/// is empty. Its stats are the player's, its attack scaled by the pet's level.
/// </summary>
public sealed class PlayerPat : BiologyBase
{
    /// <summary>Farther than this from the player, a companion is brought back at once.</summary>
    public const float MaxStray = 30f;

    /// <summary>Layer mask of the enemies a companion's skills test.</summary>
    public const int EnemyLayerMask = 1 << CombatLayers.Enemy;

    public int petIndex;
    public Transform? modelRoot;
    public float idleTime = 1f;
    public int petID;
    public bool isEnable;
    public float alertRange;
    public Animator? modelAnimator;
    public GameObject? currentModel;
    public bool isMove, isLook;
    public float moveTime;
    public float currentIdleTime;
    public float patrolRange;
    public float targetDistance;
    public float desiredRotationAngle;
    public Vector3 idlePosition;
    public Vector3 targetDirection;
    public Vector3 directionCross;
    public Quaternion targetRotation;
    public EnemyBase? attackTarget;
    public EnemyBase? forTarget;
    public PetConfig? petConfig;
    public PetLevelConfig? petLevelConfig;
    public int skillIndex;
    public float[] skillCD = [];
    public string? lastModelName;
    public PropertyConfig attackPropertyConfig;
    public SkillEffectConfig skillEffectConfig;
    /// <summary>The pending skill judgment (stands for the timer subscription).</summary>
    public CombatTimer attackDisposable;
    public PetServices? petServices;
    public GameManager? gameManager;
    public Player? player;

    private ILogger logger = NullLogger.Instance;
    private Random random = new();
    private int modelLoadVersion;
    private string? loadingModelKey;

    /// <summary>Skills started so far; read by tests and the fight probe.</summary>
    public int SkillsStarted { get; private set; }

    /// <summary>Draws the wander points from <paramref name="seed"/> (tests).</summary>
    public void SeedWander(int seed) => random = new Random(seed);

    /// <summary>Set up by the scene manager before the player: services, references, the attack pause.</summary>
    public void Init()
    {
        BaseInit();
        skillEffectConfig = default;
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(PlayerPat));
        petServices = GameLanuncher.Of(Scene)?.TryGetService<PetServices>();
        gameManager = GameLanuncher.Of(Scene)?.TryGetManager<GameManager>();
        player = gameManager?.player ?? Scene.FindObjectOfType<Player>();
        characterController ??= GetComponent<Liyuan.Engine.Physics.CharacterMover>();
        isEnable = true;
        attackCD = 3f;
        if (petServices == null) logger.LogDebug("宠物服务不存在 宠物不会出现");
        ShowModelRoot(false);
    }

    /// <summary>Refreshes the pet of this slot after the player's stats were assembled: place, stats, model.</summary>
    public void UpdateModle()
    {
        if (player == null) return;
        patrolRange = GameLanuncher.Ins.GetGlobalValue(16001);
        NewIdlePosition();
        Transform.Position = player.Transform.Position + idlePosition;
        alertRange = player.attackRange;
        moveSpeed = player.moveSpeed;
        var data = petServices?.PetData;
        petID = data != null && (uint)petIndex < (uint)data.equipPets.Count ? data.equipPets[petIndex] : 0;
        ShowModelRoot(petID > 0);
        if (petID <= 0 || petServices == null)
        {
            petConfig = null;
            petLevelConfig = null;
            ReleaseModel();
            return;
        }
        petConfig = petServices.GetPetConfig(petID);
        petLevelConfig = petServices.GetCurrentLevelConfig(petID);
        var skills = petLevelConfig?.skillDatas.Count ?? 0;
        if (skillCD.Length != skills) skillCD = new float[skills];
        else Array.Clear(skillCD);
        // The stat block is the player's (its dictionary shared), with the attack scaled by the pet's level.
        selfPropertyConfig = player.selfPropertyConfig;
        selfPropertyConfig.baseAttack = player.selfPropertyConfig.baseAttack * (petLevelConfig?.skillDamage ?? 100) / 100f;
        var key = petConfig?.icom ?? "";
        if (key.Length == 0) return;
        if (currentModel != null && lastModelName == key) return;
        if (loadingModelKey == key) return;
        ReleaseModel();
        LoadModel(key);
    }

    private void ShowModelRoot(bool show)
    {
        modelRoot?.GameObject.SetActive(show);
        if (characterController != null) characterController.Enabled = show;
    }

    private void LoadModel(string key)
    {
        loadingModelKey = key;
        var version = ++modelLoadVersion;
        var parent = modelRoot ?? Transform;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, parent, loaded => LoadModeled(loaded, key, version));
    }

    /// <summary>Completion of the model load: placed at the root's origin, named by its key, its animation taken.</summary>
    public void LoadModeled(GameObject? loaded, string key, int version)
    {
        if (version != modelLoadVersion || IsDestroyed)
        {
            if (loaded != null) loaded.Scene.Destroy(loaded);
            return;
        }
        loadingModelKey = null;
        if (loaded == null)
        {
            logger.LogError("加载宠物模型失败: {Key}", key);
            return;
        }
        currentModel = loaded;
        lastModelName = key;
        loaded.Name = key;
        loaded.Transform.LocalPosition = Vector3.Zero;
        loaded.Transform.LocalRotation = Quaternion.Identity;
        modelAnimator = loaded.GetComponentInChildren<Animator>();
        modelAnimator?.Play("idle", 0f);
    }

    private void ReleaseModel()
    {
        modelLoadVersion++;
        loadingModelKey = null;
        if (currentModel != null && !currentModel.IsDestroyed) currentModel.Scene.Destroy(currentModel);
        currentModel = null;
        modelAnimator = null;
        lastModelName = null;
    }

    private void NewIdlePosition()
    {
        var r = patrolRange;
        idlePosition = new Vector3((float)((random.NextDouble() * 2.0 - 1.0) * r), 0f, (float)((random.NextDouble() * 2.0 - 1.0) * r));
    }

    // ---- tick ----

    protected override void Update()
    {
        if (!isEnable || player == null) return;
        if (gameManager != null && gameManager.GamePause) return;
        var dt = Time.DeltaTime;
        if (petID <= 0 || petConfig == null)
        {
            Transform.Position = player.Transform.Position;
            return;
        }
        if (attackDisposable.Tick(dt)) OnSkillJudgment(0);
        if (currentIdleTime > 0f) currentIdleTime -= dt;
        UpdateSkillCD(dt);
        UpdateAttackCD(dt);
        CheckAttackTarget();
        isMove = false;
        isLook = false;
        var pos = Transform.Position;
        if (attackTarget != null && !attackTarget.isDeath)
        {
            targetDirection = attackTarget.Transform.Position - pos;
            targetDistance = targetDirection.Length();
            isLook = true;
            if (targetDistance > petConfig.attackDistance)
            {
                if (currentIdleTime <= 0f) isMove = true;
            }
            else if (currentIdleTime <= 0f && MathF.Abs(desiredRotationAngle) <= 2f)
            {
                // Facing within two degrees either way: a shot fired while still turned away would miss.
                Attack();
                currentIdleTime = 1f;
            }
        }
        else if (currentIdleTime <= 0f)
        {
            targetDirection = player.Transform.Position + idlePosition - pos;
            targetDirection.Y = 0f;
            targetDistance = targetDirection.Length();
            if (targetDistance > 0.5f)
            {
                isMove = true;
                isLook = true;
            }
            else
            {
                NewIdlePosition();
                moveTime = 0f;
                currentIdleTime = idleTime;
            }
        }
        if (isLook) UpdateRotate(dt);
        if (isMove) Walk(dt);
        modelAnimator?.SetBool("isMove", isMove);
    }

    // A skill's cooldown runs down between uses; without it every skill but the last would be used only once.
    private void UpdateSkillCD(float dt)
    {
        if (skilling) return;
        for (var i = 0; i < skillCD.Length; i++)
        {
            if (skillCD[i] > 0f) skillCD[i] -= dt;
        }
    }

    /// <summary>Counts the pause after a skill down; attacking clears when it has run out.</summary>
    public void UpdateAttackCD(float dt)
    {
        if (attacking && currentAttackCD > 0f) currentAttackCD -= dt;
        attacking = currentAttackCD > 0f;
    }

    /// <summary>The companion's target is the player's: it never picks one of its own.</summary>
    public void CheckAttackTarget() => attackTarget = player?.CurrentTarget;

    /// <summary>Turns toward the goal by at most the turn speed; records the signed angle it measured.</summary>
    public void UpdateRotate(float dt)
    {
        var flat = new Vector3(targetDirection.X, 0f, targetDirection.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        var f = Transform.Forward;
        desiredRotationAngle = f.LengthSquared() < 1e-12f ? 0f : MathUtil.Angle(f, flat);
        directionCross = Vector3.Cross(f, flat);
        if (directionCross.Y < 0f) desiredRotationAngle = -desiredRotationAngle;
        targetRotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, targetRotation, rotateSpeed * dt);
    }

    private void Walk(float dt)
    {
        if (attackTarget == null || attackTarget.isDeath)
        {
            moveTime += dt;
            if (moveTime >= 5f)
            {
                NewIdlePosition();
                moveTime = 0f;
            }
        }
        var flat = new Vector3(targetDirection.X, 0f, targetDirection.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        var step = Vector3.Normalize(flat) * (moveSpeed * dt);
        if (characterController != null && characterController.Enabled) characterController.Move(step);
        else Transform.Position += step;
        var p = player!.Transform.Position;
        if (Vector3.Distance(Transform.Position, p) > MaxStray)
        {
            NewIdlePosition();
            Transform.Position = p + idlePosition;
            attackTarget = null;
            moveTime = 0f;
            currentIdleTime = idleTime;
        }
    }

    // ---- skills ----

    /// <summary>Releases the next skill at the target through the skill service, unless a skill is still running.</summary>
    public void Attack()
    {
        if (attacking || skillServices == null || petLevelConfig == null || attackTarget == null) return;
        skillServices.SkillRelease(this, attackTarget, petLevelConfig.skillDatas, skillCD, ref skillEffectConfig);
        if (!string.IsNullOrEmpty(skillEffectConfig.attack)) modelAnimator?.Play(skillEffectConfig.attack, 0f);
    }

    public override void OnSkillStart(float judgmentDelay, int skillIndex, float skillCD)
    {
        attackDisposable.Cancel();
        this.skillIndex = skillIndex;
        attacking = true;
        skilling = true;
        currentAttackCD = 10f;
        SkillsStarted++;
        var skills = petLevelConfig?.skillDatas;
        selfPropertyConfig.skillMult = skills != null && (uint)skillIndex < (uint)skills.Count ? skills[skillIndex].skillMult : 0f;
        if ((uint)skillIndex < (uint)this.skillCD.Length) this.skillCD[skillIndex] = skillCD;
        if (judgmentDelay > 0f) attackDisposable.Start(judgmentDelay);
        else OnSkillJudgment(0);
    }

    public override void OnSkillJudgment(long t)
    {
        var skills = petLevelConfig?.skillDatas;
        if (attackTarget == null || attackTarget.isDeath || skills == null || (uint)skillIndex >= (uint)skills.Count || petConfig == null)
        {
            OnSkillComplete();
            return;
        }
        var skill = skills[skillIndex];
        if (skill.skillType != 1 && skill.skillType != 2 && !string.IsNullOrEmpty(skillEffectConfig.attack)) modelAnimator?.Play(skillEffectConfig.attack, 0f);
        skillServices?.SkillJudgment(this, attackTarget, petConfig.attackDistance, skill, EnemyLayerMask);
        OnSkillComplete();
    }

    public override void OnSkillComplete()
    {
        skilling = false;
        currentAttackCD = attackCD;
        attackDisposable.Cancel();
    }
}
