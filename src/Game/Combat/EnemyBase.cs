using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Combat;

/// <summary>
/// Every monster: spawned from the "Enemy" pool, it loads its model, guards its home, engages the player who comes
/// close, attacks through the skill service, takes hits, dies, pays its rewards, sinks and returns to its pool.
/// </summary>
public sealed partial class EnemyBase : BiologyBase
{
    public const int PlayerLayerMask = 1 << 6;
    public static readonly Quaternion CanvasRotation = MathUtil.Euler(45f, -15f, 0f);

    public Transform? modelRoot;
    public PoolMember? poolMember;
    public BoxCollider? boxCollider;
    public Vector3 clampPos;
    public Transform? canvasRoot;
    public WorldHealthBar? slider;
    public WorldHealthBar? nameText;
    public Animator? animator;
    public float recycleDelay = 3f;
    public float modelMultiple = 1f;
    public float controllerRadius;
    public Vector3 colliderSize;
    public float maxHP, currentHP;
    public float attackRange = 1f;
    public float alertRange = 8f;
    public float chaseRange = 10f;
    public float rebirthIdle = 0.2f;
    public int area_ID;
    public int areaEnemyData_ID;
    public GameObject? medMark, bossMark;
    public GameObject? guideMarkRoot;
    /// <summary>The ground shadow: shown and hidden with the body, so a hidden enemy leaves no shadow behind.</summary>
    public GameObject? shadowObject;
    public GameObject? currentModel;
    public bool hasTarget;
    public int currentEnemyType;
    public Player? player;
    public Transform? cameraTr;
    public Vector3 startPosition;
    public Vector3 playerPosition;
    public Vector3 directionCross;
    public Vector3 moveDirection;
    public Vector3 canvasRotation = new(-45f, 15f, 0f);
    public Quaternion targetRotation;
    public float desiredRotationAngle;
    public float toPlayerDistance;
    public float currentIdleTime;
    public float currentRecycleDelay;
    public float idleReplyHP;
    public bool initEnd;
    public float delyDisposableTime = 2.5f;
    /// <summary>The pending skill judgment (stands for the timer subscription).</summary>
    public CombatTimer attackDisposable;
    /// <summary>The pending sink.</summary>
    public CombatTimer delyDisposable;
    public EnemyConfig enemyConfig = new();
    public EnemyServices? enemyServices;
    public PoolManager? poolManager;
    public int skillIndex;
    public float[] skillCD = [];
    public SkillEffectConfig skillEffectConfig;
    public PropertyConfig attackPropertyConfig;
    private ILogger logger = NullLogger.Instance;
    private int modelLoadVersion;
    private bool parkedModelPending;
    private float sinkLeft = -1f;
    private float sinkFrom;

    public float ModelMultiple => modelMultiple;

    /// <summary>The monster id of the current spawn.</summary>
    public int EnemyID => enemyConfig.id;

    /// <summary>Spawns the enemy for slot <paramref name="areaEnemyDataID"/> of area <paramref name="areaID"/>.</summary>
    public void Init(int areaID, int areaEnemyDataID, int enemyID, Vector3 pos)
    {
        BaseInit();
        Enabled = true;
        if (!initEnd)
        {
            initEnd = true;
            var launcher = GameLanuncher.Ins;
            logger = launcher.Context.CreateLogger(nameof(EnemyBase));
            characterController ??= GetComponent<CharacterMover>();
            poolMember ??= GetComponent<PoolMember>();
            if (characterController != null) controllerRadius = characterController.Radius;
            if (boxCollider != null) colliderSize = boxCollider.Size;
            enemyServices = GameLanuncher.Of(Scene)?.TryGetService<EnemyServices>();
            poolManager = GameLanuncher.Of(Scene)?.TryGetManager<PoolManager>();
            SubscribeGuideTask();
            player = FindPlayer();
            cameraTr = FindCamera();
        }
        startPosition = new Vector3(pos.X, 0f, pos.Z);
        Transform.Position = startPosition;
        var toOrigin = -startPosition;
        if (toOrigin.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(toOrigin);
        isDeath = true;
        attacking = false;
        skilling = false;
        hasTarget = false;
        attackDisposable.Cancel();
        delyDisposable.Cancel();
        sinkLeft = -1f;
        area_ID = areaID;
        areaEnemyData_ID = areaEnemyDataID;

        enemyConfig = enemyServices != null ? enemyServices.GetEnemyConfig(enemyID) : new EnemyConfig { id = enemyID };
        selfPropertyConfig = enemyConfig.propertyConfig;
        maxHP = Stat(1);
        attackRange = enemyConfig.attackRange;
        alertRange = enemyConfig.alertRange;
        chaseRange = enemyConfig.chaseRange;
        moveSpeed = enemyConfig.moveSpeed;
        // PERF: a respawn reuses this copy's cooldown array of the same length.
        skillCD = CooldownArray(enemyConfig.skillCD.Length);
        if (nameText != null) nameText.Label = enemyConfig.name;
        var g = GameLanuncher.Ins.GetGlobalValue(10001);
        attackCD = g / (g + Stat(4));
        currentIdleTime = rebirthIdle;
        currentHP = maxHP;
        idleReplyHP = maxHP * 0.01f / 3f;
        if (slider != null) slider.Value = 1f;
        currentEnemyType = enemyConfig.monsterType;
        UpdateModel(currentEnemyType);
        UpdateCanvasRotate();
    }

    // PERF: one cooldown array per skill count, kept by this copy: a pooled enemy switches between monsters with
    // different numbers of skills, and a new array at each switch would allocate on most respawns.
    private float[]?[] cooldownArrays = [];

    private float[] CooldownArray(int length)
    {
        if (length >= cooldownArrays.Length) Array.Resize(ref cooldownArrays, length + 1);
        var a = cooldownArrays[length] ??= new float[length];
        Array.Clear(a);
        return a;
    }

    private float Stat(int key) => selfPropertyConfig.propertyDic != null && selfPropertyConfig.propertyDic.TryGetValue(key, out var v) ? v : 0f;

    /// <summary>Health back to maximum, bar full.</summary>
    public void ResetHP()
    {
        currentHP = maxHP;
        if (slider != null) slider.Value = 1f;
    }

    // ---- model and size ----

    private void UpdateModel(int type)
    {
        var key = enemyConfig.model;
        if (currentModel != null && currentModel.Name == key && currentModel.ActiveSelf)
        {
            // Same model still loaded: alive again at once.
            SetAnimatorBool("isDeath", false);
            PlayAnimator("idle");
            ShowPresent(true);
            isDeath = false;
            UpdateGuideMarkState(false);
        }
        else
        {
            ReleaseModel();
            var version = ++modelLoadVersion;
            if (Shelf.TryTake(key, out var parked))
            {
                // PERF: a model parked by an earlier spawn (of any enemy sharing the shelf) stands in for a fresh load;
                // it becomes ready on the next frame, as a load would.
                var parent = modelRoot ?? Transform;
                if (parked.Transform.Parent != parent) parked.Transform.SetParent(parent, false);
                currentModel = parked;
                parkedModelPending = true;
            }
            else
            {
                LoadModel(key, version);
            }
        }
        ApplySize(type);
    }

    // PERF: kept out of the spawn path so its closure is only made when a model really loads; captured in the
    // caller it would be allocated on every spawn, parked model or not.
    private void LoadModel(string key, int version)
    {
        var parent = modelRoot ?? Transform;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, parent, loaded =>
        {
            if (version != modelLoadVersion || IsDestroyed)
            {
                if (loaded != null) loaded.Scene.Destroy(loaded);
                return;
            }
            if (loaded == null)
            {
                logger.LogError("加载怪物模型失败: {Key}", key);
                return;
            }
            loaded.Name = key;
            OnModelLoaded(loaded);
        });
    }

    private EnemyModelShelf? shelf;

    // PERF: models shown before, parked (inactive) by asset key on a shelf shared by the enemy pool; a pooled enemy
    // takes many monsters' turns, and a shelf per copy would build every kind once on every copy.
    private EnemyModelShelf Shelf
    {
        get
        {
            if (shelf != null) return shelf;
            var holder = Transform.Parent?.GameObject ?? GameObject;
            shelf = holder.GetComponent<EnemyModelShelf>() ?? holder.AddComponent<EnemyModelShelf>();
            return shelf;
        }
    }

    /// <summary>Lets the current model go: parked under its key for a later spawn of the same monster.</summary>
    private void ReleaseModel()
    {
        // A parked model is shared by later spawns: it must not keep a hit tint.
        if (hitFlashLeft > 0f && bodyRenderer != null) bodyRenderer.Tint = Color.White;
        hitFlashLeft = 0f;
        if (currentModel != null && !currentModel.IsDestroyed)
        {
            currentModel.SetActive(false);
            Shelf.Park(currentModel.Name, currentModel);
        }
        currentModel = null;
        animator = null;
        parkedModelPending = false;
    }

    private void ApplySize(int type)
    {
        modelMultiple = type == 2 ? 2f : type == 3 ? 3f : 1f;
        if (modelRoot != null) modelRoot.LocalScale = new Vector3(modelMultiple);
        if (characterController != null) characterController.Radius = controllerRadius * modelMultiple;
        if (boxCollider != null)
        {
            var size = modelMultiple == 1f ? colliderSize : colliderSize * (modelMultiple * 0.5f);
            boxCollider.Size = size;
            boxCollider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        }
        if (canvasRoot != null)
        {
            canvasRoot.LocalPosition = new Vector3(0f, 2f * modelMultiple, 0f);
            canvasRoot.LocalScale = new Vector3(modelMultiple);
        }
        medMark?.SetActive(type == 2);
        bossMark?.SetActive(type == 3);
    }

    private void OnModelLoaded(GameObject loaded)
    {
        currentModel = loaded;
        parkedModelPending = false;
        if (!loaded.ActiveSelf) loaded.SetActive(true);
        loaded.Transform.LocalPosition = Vector3.Zero;
        loaded.Transform.LocalRotation = Quaternion.Identity;
        animator = loaded.GetComponentInChildren<Animator>();
        SetAnimatorBool("isDeath", false);
        PlayAnimator("idle");
        if (HideForGuide())
        {
            ShowPresent(false);
            isDeath = true;
        }
        else
        {
            isDeath = false;
            ShowPresent(true);
        }
        UpdateGuideMarkState(false);
    }

    /// <summary>Shows or hides the model and bar and switches the body's collider.</summary>
    private void ShowPresent(bool present)
    {
        currentModel?.SetActive(present);
        shadowObject?.SetActive(present);
        canvasRoot?.GameObject.SetActive(present);
        if (characterController != null) characterController.Enabled = present;
    }

    /// <summary>Turns the health bar to the fixed camera-facing tilt.</summary>
    public void UpdateCanvasRotate()
    {
        if (canvasRoot != null) canvasRoot.Rotation = CanvasRotation;
    }

    public void PlayAnimator(string clip)
    {
        if (animator != null && !string.IsNullOrEmpty(clip)) animator.Play(clip, 0f);
    }

    public void SetAnimatorBool(string name, bool value) => animator?.SetBool(name, value);

    // ---- hit flash ----

    /// <summary>Seconds a hit tints the body.</summary>
    public const float HitFlashTime = 0.1f;
    /// <summary>The tint of a body just hit.</summary>
    public static readonly Color HitFlashTint = new(1f, 0.45f, 0.4f);
    private float hitFlashLeft;
    private BatchedMeshRenderer? bodyRenderer;

    /// <summary>Seconds of hit tint left (0: the body shows its own colours).</summary>
    public float HitFlashLeft => hitFlashLeft;

    private GameObject? bodyRendererModel;

    private void StartHitFlash()
    {
        if (!ReferenceEquals(bodyRendererModel, currentModel))
        {
            bodyRendererModel = currentModel;
            bodyRenderer = currentModel?.GetComponentInChildren<BatchedMeshRenderer>();
        }
        if (bodyRenderer == null) return;
        hitFlashLeft = HitFlashTime;
        bodyRenderer.Tint = HitFlashTint;
    }

    private void TickHitFlash(float dt)
    {
        if (hitFlashLeft <= 0f) return;
        hitFlashLeft -= dt;
        if (hitFlashLeft > 0f) return;
        hitFlashLeft = 0f;
        if (bodyRenderer != null) bodyRenderer.Tint = Color.White;
    }

    // ---- tick ----

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // The pending hit test, the sink delay and the sink stand for timers and a tween, which a pause does not stop;
        // only the enemy's own behaviour below waits for the game to run again.
        if (attackDisposable.Tick(dt)) OnSkillJudgment(0);
        if (delyDisposable.Tick(dt)) StartSink();
        Sink(dt);
        TickHitFlash(dt);
        if (GamePaused()) return;
        if (parkedModelPending && currentModel != null) OnModelLoaded(currentModel);
        OnUpdate();
        UpdateCanvasRotate();
    }

    /// <summary>Dead: counts down to recycling. Alive: cooldowns, then behaviour.</summary>
    public void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (isDeath)
        {
            // Only a death starts the countdown; an enemy waiting for its model stays.
            if (currentRecycleDelay > 0f)
            {
                currentRecycleDelay -= dt;
                if (currentRecycleDelay < 0f) OnRecycle();
            }
            return;
        }
        UpdateSkillCD(dt);
        UpdateAttackCoolDown(dt);
        Move();
    }

    private void UpdateSkillCD(float dt)
    {
        if (skilling) return;
        for (var i = 0; i < skillCD.Length; i++)
        {
            if (skillCD[i] > 0f) skillCD[i] -= dt;
        }
    }

    private void UpdateAttackCoolDown(float dt)
    {
        if (!attacking) return;
        currentAttackCD -= dt;
        if (currentAttackCD <= 0f) attacking = false;
    }

    /// <summary>Guards home or engages the player, walks and turns.</summary>
    public void Move()
    {
        var dt = Time.DeltaTime;
        if (currentIdleTime > 0f) currentIdleTime -= dt;
        if (player == null || currentIdleTime > 0f || attacking) return;
        playerPosition = player.Transform.Position;
        var pos = Transform.Position;
        toPlayerDistance = Vector3.Distance(startPosition, playerPosition);
        moveDirection = startPosition - pos;
        moveDirection.Y = 0f;
        var engage = !player.isDeath && toPlayerDistance <= chaseRange && InFightingArea();
        if (engage)
        {
            toPlayerDistance = Vector3.Distance(pos, playerPosition);
            engage = toPlayerDistance <= alertRange;
        }
        if (engage)
        {
            SetPlayerFighting(true);
            moveDirection = playerPosition - pos;
            moveDirection.Y = 0f;
            desiredRotationAngle = FacingAngle(moveDirection);
            if (desiredRotationAngle <= 2f && toPlayerDistance <= attackRange)
            {
                OnAttack();
                return;
            }
        }
        else
        {
            SetPlayerFighting(false);
            if (currentHP < maxHP && !player.isDeath)
            {
                currentHP = MathF.Min(currentHP + idleReplyHP, maxHP);
                if (slider != null) slider.Value = currentHP / maxHP;
            }
        }
        var walking = moveDirection.Length() > 0.5f;
        SetAnimatorBool("isMove", walking);
        if (walking)
        {
            var step = Vector3.Normalize(moveDirection) * (moveSpeed * dt);
            if (characterController != null && characterController.Enabled) characterController.Move(step);
            else Transform.Position += step;
            clampPos = Transform.Position;
            clampPos.Y = 0f;
            Transform.Position = clampPos;
        }
        desiredRotationAngle = FacingAngle(moveDirection);
        if (desiredRotationAngle > 2f)
        {
            targetRotation = MathUtil.LookRotation(moveDirection, Vector3.UnitY);
            directionCross = Vector3.Cross(Transform.Forward, moveDirection);
            if (directionCross.Y < 0f) desiredRotationAngle = -desiredRotationAngle;
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, targetRotation, rotateSpeed * dt);
        }
    }

    private float FacingAngle(Vector3 v)
    {
        var f = Transform.Forward;
        if (v.LengthSquared() < 1e-12f || f.LengthSquared() < 1e-12f) return 0f;
        return MathUtil.Angle(f, v);
    }

    /// <summary>Only a change counts: the player's engagement counter follows it.</summary>
    public void SetPlayerFighting(bool value)
    {
        if (hasTarget == value) return;
        hasTarget = value;
        if (player != null) player.IsFighting = value;
    }

    // ---- attacking ----

    /// <summary>Stops walking and releases a skill at the player.</summary>
    public void OnAttack()
    {
        SetAnimatorBool("isMove", false);
        if (skillServices == null || player == null)
        {
            logger.LogDebug("技能服务不存在 不能攻击");
            return;
        }
        skillServices.SkillRelease(this, player, enemyConfig.skillDatas, skillCD, ref skillEffectConfig);
        PlayAnimator(skillEffectConfig.attack);
    }

    private void BeginSkill(int index, float cd)
    {
        attackDisposable.Cancel();
        skillIndex = index;
        attacking = true;
        skilling = true;
        currentAttackCD = 10f;
        attackPropertyConfig = selfPropertyConfig;
        attackPropertyConfig.skillMult = (uint)index < (uint)enemyConfig.skillDatas.Count ? enemyConfig.skillDatas[index].skillMult : 0f;
        if ((uint)index < (uint)skillCD.Length) skillCD[index] = cd;
    }

    public override void OnStartAttacking(int skillIndex, float skillCD) => BeginSkill(skillIndex, skillCD);

    public override void OnSkillStart(float judgmentDelay, int skillIndex, float skillCD)
    {
        BeginSkill(skillIndex, skillCD);
        if (judgmentDelay > 0f) attackDisposable.Start(judgmentDelay);
        else OnSkillJudgment(0);
    }

    public override void OnAttacking()
    {
        skilling = true;
        currentAttackCD = 10f;
        PlayAnimator(skillEffectConfig.attack);
    }

    public override void OnAttackingEnd() => EndSkill();

    public override void OnSkillComplete() => EndSkill();

    private void EndSkill()
    {
        skilling = false;
        currentAttackCD = attackCD;
        attackDisposable.Cancel();
    }

    public override void OnSkillJudgment(long t)
    {
        if ((uint)skillIndex >= (uint)enemyConfig.skillDatas.Count)
        {
            OnSkillComplete();
            return;
        }
        var skill = enemyConfig.skillDatas[skillIndex];
        if (skill.skillType != 1 && skill.skillType != 2) PlayAnimator(skillEffectConfig.attack);
        if (player != null) skillServices?.SkillJudgment(this, player, attackRange, skill, PlayerLayerMask);
        OnSkillComplete();
    }

    // ---- hits and death ----

    /// <summary>Takes a hit: knock-back stuns, the number rises, and at zero health the enemy dies.</summary>
    public override void OnBeingHit(PropertyConfig propertyConfig)
    {
        if (isDeath) return;
        base.OnBeingHit(propertyConfig);
        if (propertyConfig.repelPower > 0f)
            currentIdleTime = GameLanuncher.Ins.GetGlobalValue(currentEnemyType == 1 ? 10014 : 10015);
        if (!attacking) PlayAnimator("hit");
        StartHitFlash();
        var at = canvasRoot != null ? canvasRoot.Position : Transform.Position + new Vector3(0f, 2f * modelMultiple, 0f);
        poolManager?.SetDamageText(beingHitDamage, at, beingHitIsCrit, false);
        currentHP -= beingHitDamage;
        if (currentHP <= 0f) OnDeath();
        else if (slider != null) slider.Value = currentHP / maxHP;
    }

    /// <summary>Death: the area and the rewards are told, the body sinks later and returns to its pool.</summary>
    public void OnDeath()
    {
        PlayAnimator("death");
        SetAnimatorBool("isDeath", true);
        canvasRoot?.GameObject.SetActive(false);
        isDeath = true;
        EnemyDeath(area_ID, areaEnemyData_ID);
        enemyServices?.DropCheck(enemyConfig.id, Transform.Position);
        delyDisposable.Start(delyDisposableTime);
        SetPlayerFighting(false);
        isDeath = true;
        currentRecycleDelay = recycleDelay;
        if (characterController != null) characterController.Enabled = false;
    }

    private void StartSink()
    {
        sinkFrom = Transform.Position.Y;
        sinkLeft = 1f;
    }

    private void Sink(float dt)
    {
        if (sinkLeft < 0f) return;
        sinkLeft -= dt;
        var p = Transform.Position;
        p.Y = MathUtil.Lerp(-5f, sinkFrom, MathF.Max(sinkLeft, 0f));
        Transform.Position = p;
        if (sinkLeft <= 0f) sinkLeft = -1f;
    }

    /// <summary>Back to the pool: the model is let go (the next spawn loads again), parked 80 units above home.</summary>
    public void OnRecycle()
    {
        ReleaseModel();
        delyDisposable.Cancel();
        attackDisposable.Cancel();
        sinkLeft = -1f;
        Transform.Position = startPosition + new Vector3(0f, 80f, 0f);
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
        Enabled = false;
    }
}
