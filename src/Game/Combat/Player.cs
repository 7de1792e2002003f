using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Combat;

/// <summary>
/// The character the user steers: walks along the joystick, faces its target, picks the nearest living enemy of the
/// area in range and fires its weapon on a cooldown; regenerates, heals in pools, takes contact hits, dies and is
/// revived by the death screen.
/// </summary>
public sealed partial class Player : BiologyBase, ITriggerListener
{
    public const string WeaponSlotPath = "Joint_Gun/weapon_slot/weapon_1";
    public const string DefaultWeaponKey = "ZB001";
    public const float BulletSpeed = 20f;

    public Vector3 clampPos;
    public Animator? animator;
    public Transform? firePoint;
    public CombatEffect? levelUpEffect;
    public CombatEffect? hpReplyEffect;
    /// <summary>The sparkle around the hero when a pick-up is credited.</summary>
    public CombatEffect? pickUpEffect;
    public long maxHP = 100;
    public long currentHP;
    public long hpReply = 5;
    public long attack = 1;
    public float attackRange = 5f;
    public float skill_1_Colldown = 10f, skill_2_Colldown = 10f, skill_3_Colldown = 10f;
    public Transform? modelRoot;
    public int burstCount = 3;
    public int bulletHitCount = 1;
    public WeaponType weaponType;
    public Transform? weaponRoot;
    public CombatEffect? fireEffect;
    public int fightingCount;
    public bool isGodMod;
    /// <summary>Counts down the invulnerability (stands for the timer subscription).</summary>
    public CombatTimer godModDB;
    public bool inHPPool;
    public long inHPPoolReply;
    public EnemyBase? attackTarget;
    public EnemyBase?[] targets = [];
    public EnemyBase? forTarget;
    public Vector3 targetDirection;
    public float recentDistance;
    public bool isCatapulting;
    public float stratAttackRange;
    public int currentBurstCount;
    /// <summary>The running burst.</summary>
    public CombatTimer attackDis;
    public Vector3 playerMovementDirection;
    public Vector3 playerTargetDirection;
    public bool isInit;
    /// <summary>The delayed opening of the death screen.</summary>
    public CombatTimer deathDelayShowWindowsDB;
    /// <summary>Health regeneration, once a second for the player's whole life.</summary>
    public CombatTimer hpReplyTimer;
    public GameObject? model;
    public GameObject? weaponModel;
    public int weaponIndex;
    public PropertyConfig tempPropertyConfig;
    public EquipItemConfig? equipConfig;
    public EquipLevelConfig? equipLevelConfig;

    public UserDataServices? userDataServices;
    public InputService? inputService;
    public ItemServices? itemServices;
    public PoolManager? poolManager;
    private readonly CompositeDisposable subscriptions = new();
    private ILogger logger = NullLogger.Instance;
    private string? loadingModelKey;
    private string? loadingWeaponKey;
    private int modelLoadVersion;
    private int weaponLoadVersion;

    /// <summary>Enemies of the current area, as last handed in.</summary>
    public EnemyBase?[] Targets => targets;

    /// <summary>The current target.</summary>
    public EnemyBase? CurrentTarget => attackTarget;

    /// <summary>The loaded weapon model.</summary>
    public GameObject? WeaponModel => weaponModel;

    /// <summary>Health changed: (current, max). The scene's health display listens here until it reads the player itself.</summary>
    public event Action<long, long>? HPChanged;

    /// <summary>Read: some enemy engages the player. Write true/false: one enemy starts/stops engaging.</summary>
    public bool IsFighting
    {
        get => fightingCount > 0;
        set
        {
            if (value)
            {
                fightingCount++;
                if (fightingCount == 1) PlayerFightingChange(true);
                return;
            }
            if (fightingCount <= 1)
            {
                fightingCount = 0;
                PlayerFightingChange(false);
                return;
            }
            fightingCount--;
        }
    }

    /// <summary>Sets up the player once the scene starts: services, streams, speeds, regeneration and the body model.</summary>
    public void Init()
    {
        BaseInit();
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(Player));
        userDataServices = GameLanuncher.Of(Scene)?.TryGetService<UserDataServices>();
        inputService = GameLanuncher.Of(Scene)?.TryGetService<InputService>();
        itemServices = GameLanuncher.Of(Scene)?.TryGetService<ItemServices>();
        poolManager = GameLanuncher.Of(Scene)?.TryGetManager<PoolManager>();
        LookUpSceneParts();
        if (userDataServices != null)
        {
            subscriptions.Add(userDataServices.SubEquipDataOnChangeed().Subscribe(this, static (_, self) => self.UpdateProperty(false)));
            subscriptions.Add(userDataServices.SubUserLevelOnChangeed().Subscribe(this, static (v, self) => self.UpdateProperty(v)));
            subscriptions.Add(userDataServices.SubSkinOnChanged().Subscribe(this, static (v, self) => self.UpdatePlayerModel(v)));
        }
        else
        {
            logger.LogDebug("玩家数据服务不存在 不订阅装备/等级/皮肤变化");
        }
        SubscribePetProperty();
        moveSpeed = launcher.GetGlobalValue(10002);
        stratAttackRange = launcher.GetGlobalValue(10006);
        hpReplyTimer.Start(1f, true);
        UpdatePlayerModel(false);
        currentHP = maxHP;
        UpdateHPInfo();
        attacking = false;
        isInit = true;
        if (GuideTaskIndex() <= 3) Transform.Position = new Vector3(0f, 0f, -28f);
    }

    protected override void OnDestroy() => subscriptions.Dispose();

    /// <summary>Replaces the enemies the player scans.</summary>
    public void SetAreaEnemys(EnemyBase?[] enemys) => targets = enemys ?? [];

    protected override void Update()
    {
        if (!isInit) return;
        var dt = Time.DeltaTime;
        TickTimers(dt);
        if (GamePaused() || isDeath) return;
        PlayerMove(dt);
        PlayerRotation();
        CheckAttack(dt);
    }

    private void TickTimers(float dt)
    {
        if (hpReplyTimer.Tick(dt)) HPReply();
        if (attackDis.Tick(dt)) BurstFiring();
        if (godModDB.Tick(dt)) GodModeOver(0);
        if (deathDelayShowWindowsDB.Tick(dt)) ShowFail(0);
    }

    // ---- animation ----

    /// <summary>Plays <paramref name="clip"/> from its start, once the body model has loaded.</summary>
    public void PlayAnimator(string clip) => animator?.Play(clip, 0f);

    /// <summary>Sets an animation flag, once the body model has loaded.</summary>
    public void SetAnimatorBool(string name, bool value) => animator?.SetBool(name, value);

    /// <summary>Clears the walking flag while the game is paused.</summary>
    public void StopAction() => SetAnimatorBool("isMove", false);

    // ---- walking, facing, targeting ----

    private void PlayerMove(float dt)
    {
        var dir = inputService != null ? inputService.InputDirection : Vector3.Zero;
        var moving = dir != Vector3.Zero;
        SetAnimatorBool("isMove", moving);
        if (!moving) return;
        playerMovementDirection = dir * moveSpeed * dt;
        if (characterController != null) characterController.Move(playerMovementDirection);
        else Transform.Position += playerMovementDirection;
        clampPos = Transform.Position;
        clampPos.Y = 0f;
        Transform.Position = clampPos;
    }

    private void PlayerRotation()
    {
        if (attackTarget != null)
        {
            var v = attackTarget.Transform.Position - Transform.Position;
            v.Y = 0f;
            playerTargetDirection = v.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
        }
        else
        {
            if (playerMovementDirection == Vector3.Zero || inputService == null || inputService.InputDirection == Vector3.Zero) return;
            playerTargetDirection = playerMovementDirection;
        }
        if (playerTargetDirection.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(playerTargetDirection);
    }

    /// <summary>Counts the cooldown down, picks the nearest living enemy in range (ties go to the later one) and attacks it.</summary>
    public void CheckAttack(float dt)
    {
        if (currentAttackCD > 0f) currentAttackCD -= dt;
        if (attacking) return;
        attackTarget = null;
        if (targets != null && targets.Length > 0)
        {
            recentDistance = attackRange;
            var pos = Transform.Position;
            for (var i = 0; i < targets.Length; i++)
            {
                forTarget = targets[i];
                if (forTarget == null || forTarget.IsDestroyed || !forTarget.IsActiveAndEnabled || forTarget.isDeath) continue;
                var d = Vector3.Distance(pos, forTarget.Transform.Position);
                if (d <= attackRange && d <= recentDistance)
                {
                    attackTarget = forTarget;
                    recentDistance = d;
                }
            }
        }
        if (attackTarget != null)
        {
            targetDirection = attackTarget.Transform.Position - Transform.Position;
            if (targetDirection.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(targetDirection);
            Attack();
        }
        SetPlayerTargetMark(attackTarget);
    }

    /// <summary>Fires the weapon at the current target once the cooldown has run out.</summary>
    public void Attack()
    {
        if (attackTarget == null || !attackTarget.IsActiveAndEnabled || currentAttackCD > 0f) return;
        attacking = true;
        switch (weaponType)
        {
            case WeaponType.Shotgun: ShotgunWeapon(); break;
            case WeaponType.Catapult: CatapultWeapon(); break;
            default: NormalWeapon(false); break;
        }
        currentAttackCD = attackCD;
    }

    // ---- weapons ----

    private bool burstIsTest;

    /// <summary>The normal gun: one bullet at once, or a burst whose first bullet comes one period after the attack.</summary>
    public void NormalWeapon(bool isTest)
    {
        attackDis.Cancel();
        currentBurstCount = 0;
        attacking = false;
        if (burstCount <= 1)
        {
            FireNormalBullet();
            return;
        }
        burstIsTest = isTest;
        attackDis.Start((attackCD - 0.05f) / burstCount, true);
    }

    private void BurstFiring()
    {
        if (!burstIsTest && attackTarget == null)
        {
            attackDis.Cancel();
            return;
        }
        FireNormalBullet();
        currentBurstCount++;
        if (currentBurstCount >= burstCount) attackDis.Cancel();
    }

    private void FireNormalBullet()
    {
        PlaySound(5);
        poolManager?.SetBullet(WeaponType.Normal, selfPropertyConfig, FirePosition, Transform.Forward, 1, BulletSpeed);
        PlayFireEffect();
        PlayAnimator("Attack");
    }

    /// <summary>The shotgun: one pellet, or a fan of <see cref="burstCount"/> pellets with knock-back.</summary>
    public void ShotgunWeapon()
    {
        PlaySound(6);
        if (burstCount == 1)
        {
            poolManager?.SetBullet(WeaponType.Shotgun, selfPropertyConfig, FirePosition, Transform.Forward, bulletHitCount, BulletSpeed);
        }
        else
        {
            var pellet = selfPropertyConfig;
            pellet.repelPower = 1f;
            for (var k = 0; k < burstCount; k++)
            {
                var dir = Vector3.Transform(Transform.Forward, MathUtil.Euler(0f, ShotgunAngle(burstCount, k), 0f));
                poolManager?.SetBullet(WeaponType.Shotgun, pellet, FirePosition, dir, bulletHitCount, BulletSpeed);
            }
        }
        PlayFireEffect();
        PlayAnimator("Attack");
        attacking = false;
    }

    /// <summary>
    /// Degrees pellet <paramref name="k"/> of a fan of <paramref name="count"/> turns from the facing: spread
    /// clamp(10·count, 20, 60), integer step spread ÷ (count − 1), first at −spread ÷ 2.
    /// </summary>
    public static int ShotgunAngle(int count, int k)
    {
        var spread = Math.Clamp(count * 10, 20, 60);
        var step = spread / (count - 1);
        return -(spread / 2) + k * step;
    }

    /// <summary>The catapult: one bouncing shot at the catapult speed.</summary>
    public void CatapultWeapon()
    {
        PlaySound(3);
        poolManager?.SetBullet(WeaponType.Catapult, selfPropertyConfig, FirePosition, Transform.Forward, bulletHitCount,
            GameLanuncher.Ins.GetGlobalValue(10011));
        PlayFireEffect();
        PlayAnimator("Attack");
        attacking = false;
    }

    /// <summary>A catapult shot has ended.</summary>
    public void CatapultBulletOnRecycle() => isCatapulting = false;

    private Vector3 FirePosition => firePoint != null ? firePoint.Position : Transform.Position + new Vector3(0f, 1f, 0f);

    /// <summary>Finds the muzzle flash of a weapon model: the effect on the first child of its "bullet_point".</summary>
    public void GetGunFireEffect(GameObject? weapon)
    {
        fireEffect = null;
        var point = weapon?.Transform.FindDeep("bullet_point");
        if (point != null && point.ChildCount > 0) fireEffect = point.GetChild(0).GameObject.GetComponent<CombatEffect>();
    }

    /// <summary>Plays the muzzle flash, if found.</summary>
    public void PlayFireEffect() => fireEffect?.Play();

    /// <summary>A copy of the player's stats.</summary>
    public PropertyConfig GetPropertyConfig() => selfPropertyConfig.Clone();

    // ---- health ----

    /// <summary>Clamps health at 0 and reports (current, max) to the health display.</summary>
    public void UpdateHPInfo()
    {
        if (currentHP < 0) currentHP = 0;
        HPChanged?.Invoke(currentHP, maxHP);
        UpdatePlayerHPInfo(currentHP, maxHP);
    }

    private void HPReply()
    {
        if (isDeath || currentHP >= maxHP) return;
        var heal = inHPPool ? (long)(maxHP * 0.2f) : hpReply;
        if (inHPPool) inHPPoolReply = heal;
        currentHP += heal;
        var p = Transform.Position;
        poolManager?.SetReplyText(heal, new Vector3(p.X, p.Y, p.Z - 2f));
        if (currentHP > maxHP) currentHP = maxHP;
        UpdateHPInfo();
    }

    /// <summary>Takes a hit unless invulnerable; at 0 health the player dies and the death screen follows.</summary>
    public override void OnBeingHit(PropertyConfig propertyConfig)
    {
        if (isGodMod) return;
        base.OnBeingHit(propertyConfig);
        var p = Transform.Position;
        poolManager?.SetDamageText(beingHitDamage, new Vector3(p.X, p.Y, p.Z - 2f), beingHitIsCrit, true);
        currentHP -= beingHitDamage;
        if (currentHP <= 0 && !isDeath)
        {
            attackDis.Cancel();
            currentHP = 0;
            isDeath = true;
            SetAnimatorBool("isDeath", true);
            DelayShowFail();
        }
        UpdateHPInfo();
    }

    /// <summary>Opens the input mask and the death screen three seconds later.</summary>
    public void DelayShowFail()
    {
        deathDelayShowWindowsDB.Cancel();
        OpenMask();
        deathDelayShowWindowsDB.Start(3f);
    }

    /// <summary>Closes the mask and opens the death screen.</summary>
    public void ShowFail(long t)
    {
        CloseMask();
        OpenDeathWindow();
        deathDelayShowWindowsDB.Cancel();
    }

    /// <summary>Plain revive: at the origin with 1 health; the area's enemies heal fully.</summary>
    public void Rebirth()
    {
        isDeath = false;
        SetAnimatorBool("isDeath", false);
        Transform.Position = Vector3.Zero;
        currentHP = 1;
        UpdateHPInfo();
        ResetAreaEnemyHP();
    }

    /// <summary>Revive in place after a reward video: full health and three seconds of invulnerability.</summary>
    public void RebirthKeepFighting()
    {
        OpenGodMode();
        isDeath = false;
        SetAnimatorBool("isDeath", false);
        currentHP = maxHP;
        UpdateHPInfo();
    }

    /// <summary>Three seconds of invulnerability.</summary>
    public void OpenGodMode()
    {
        isGodMod = true;
        godModDB.Cancel();
        godModDB.Start(3f);
    }

    /// <summary>Invulnerability ends.</summary>
    public void GodModeOver(long t) => isGodMod = false;

    // ---- contact and pools ----

    public void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.Tag == "Enemy")
        {
            var enemy = o.GetComponentInParent<EnemyBase>();
            if (enemy != null && !enemy.isDeath) OnBeingHit(enemy.selfPropertyConfig);
        }
        else if (o.Tag == "HPPool")
        {
            hpReplyEffect?.Play();
            inHPPool = true;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "HPPool") return;
        inHPPool = false;
        hpReplyEffect?.Stop();
    }
}
