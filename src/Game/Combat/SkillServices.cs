using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Combat;

/// <summary>
/// Owns the skill effect table and the attack-pattern setting files; picks the skill a creature uses next, starts it
/// (a pattern object, or an indicator followed by a delayed hit test) and performs the hit tests of instant skills.
/// Damage is never computed here: the caster's stats with the skill's multiplier go to the victim's hit hook.
/// </summary>
public sealed class SkillServices : ServiceBase
{
    public const string SkillEffectConfigKey = "SkillEffectConfig";
    public const int DefaultEffectId = 1001;
    public const string DanmakuLabel = "DanmakuFile", RangeAttackLabel = "RangeAttackFile", AssaultAttackLabel = "AssaultAttackFile";
    /// <summary>Layer of the player, the one laser fans test.</summary>
    public const int LaserLayerMask = 64;

    public Dictionary<int, SkillEffectConfig> skillEffectConfigDic = new();
    public Dictionary<string, DanmakuSettingFile> danmakuSettingFileDic = new();
    public Dictionary<string, RangeAttackSettingFile> rangeAttackSettingFileDic = new();
    public Dictionary<string, AssaultAttackSettingFile> assaultAttackBaseSettingFileDic = new();
    public PoolManager? poolManager;
    public int skillIndex;
    public SkillData skillData;
    public float forwardDotA, deltaA, distance, desiredRotationAngle;
    public Vector3 direction;
    public PropertyConfig attackPropertyConfig;
    public BiologyBase? self, target;
    public float attackRange;
    public float angle, count, beginAngle, mathfAngle;
    public Vector3 scatterDir;
    public Quaternion scatterQuaternion;

    /// <summary>
    /// Folder holding one sub-folder per setting-file family ("DanmakuFile", "RangeAttackFile", "AssaultAttackFile"),
    /// each file "name.json" an asset of that label; no folder means no files.
    /// </summary>
    public string attackSettingRoot = Path.Combine(AppContext.BaseDirectory, "assets", "attacks");

    private ILogger logger = NullLogger.Instance;

    /// <summary>Effect rows and hits of the last judgments; read by tests and the fight probe.</summary>
    public int JudgmentHits { get; private set; }

    public override void Init()
    {
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(SkillServices));
        asyncLoadDone = false;
        maxLoadedCount = 4;
        launcher.Configs.LoadConfigDic<SkillEffectConfig>(SkillEffectConfigKey, static r => r.id, dic =>
        {
            skillEffectConfigDic = dic;
            CheckAsyncLoadDone();
        });
        var dispatcher = launcher.Context.Host.Dispatcher;
        LoadFamily(DanmakuLabel, danmakuSettingFileDic, dispatcher, AttackSettingReader.ReadDanmaku);
        LoadFamily(RangeAttackLabel, rangeAttackSettingFileDic, dispatcher, AttackSettingReader.ReadRange);
        LoadFamily(AssaultAttackLabel, assaultAttackBaseSettingFileDic, dispatcher, AttackSettingReader.ReadAssault);
    }

    public override void OnStart() => poolManager = GameLanuncher.Ins.TryGetManager<PoolManager>();

    private void LoadFamily<T>(string label, Dictionary<string, T> into, Liyuan.Engine.Time.MainThreadDispatcher dispatcher,
        Func<string, string, T> read) where T : class
    {
        var folder = Path.Combine(attackSettingRoot, label);
        var files = new List<(string, T)>();
        string? error = null;
        if (Directory.Exists(folder))
        {
            var paths = Directory.GetFiles(folder, "*.json");
            // Name order, so that the same files always load (and fail) the same way.
            Array.Sort(paths, StringComparer.Ordinal);
            foreach (var path in paths)
            {
                var name = label + "/" + Path.GetFileName(path);
                try
                {
                    files.Add((Path.GetFileNameWithoutExtension(path), read(name, File.ReadAllText(path))));
                }
                catch (AttackSettingException ex)
                {
                    error = ex.Error.Message;
                    break;
                }
                catch (IOException ex)
                {
                    error = new AttackSettingError(name, 0, null, $"无法读取 {ex.Message}").Message;
                    break;
                }
            }
        }
        dispatcher.Post(() =>
        {
            if (error != null)
            {
                // A broken setting file is bad data: the boot stops with it on screen.
                GameLanuncher.Ins.ReportBootError(error);
                return;
            }
            foreach (var (name, asset) in files) into[name] = asset;
            CheckAsyncLoadDone();
        });
    }

    /// <summary>The effect row of <paramref name="id"/>; a missing id is an error of the data (logged, default row).</summary>
    public SkillEffectConfig GetSkillEffectConfig(int id)
    {
        if (skillEffectConfigDic.TryGetValue(id, out var c)) return c;
        logger.LogError("获取技能效果配置错误 没有该ID: {Id}", id);
        return skillEffectConfigDic.GetValueOrDefault(DefaultEffectId);
    }

    // ---- choosing and starting ----

    /// <summary>
    /// Chooses the first ready skill (or falls back to the last one without restarting its cooldown) and starts it:
    /// a pattern object for kinds 1–3, otherwise the kind's indicator and the caster's delayed hit test.
    /// </summary>
    public void SkillRelease(BiologyBase biology, BiologyBase? target, List<SkillData> skillDatas, float[] actualSkillCD,
        ref SkillEffectConfig effectConfig)
    {
        effectConfig = GetSkillEffectConfig(DefaultEffectId);
        if (skillDatas == null || skillDatas.Count == 0) return;
        skillIndex = -1;
        var c = 0f;
        for (var i = 0; i < skillDatas.Count; i++)
        {
            if ((uint)i >= (uint)actualSkillCD.Length) continue;
            c = actualSkillCD[i];
            if (c <= 0f)
            {
                skillIndex = i;
                c = skillDatas[i].skillCD;
                break;
            }
        }
        if (skillIndex < 0) skillIndex = skillDatas.Count - 1;
        skillData = skillDatas[skillIndex];
        effectConfig = GetSkillEffectConfig(skillData.skillID);
        self = biology;
        this.target = target;
        if (skillData.skillType is >= 1 and <= 3)
        {
            StartPattern(biology, target, skillIndex, c, effectConfig);
            return;
        }
        if (skillData.skillParameters == null || skillData.skillParameters.Length == 0)
        {
            logger.LogError("技能参数为空 无法释放: {Id}", skillData.skillID);
            return;
        }
        var fwd = biology.Transform.Forward;
        var pos = biology.Transform.Position;
        switch (skillData.skillType)
        {
            case 4:
            case 9:
            case 10:
                RectangleAttackIndicators(pos, fwd);
                break;
            case 5:
                SectorAttackIndicators(pos, fwd);
                break;
            case 6:
            case 8:
                SectorLongAttackIndicators(pos, fwd);
                break;
            case 7:
                SectorLaserAttackIndicators(pos, fwd);
                break;
        }
        biology.OnSkillStart(skillData.skillParameters[0], skillIndex, c);
    }

    private void StartPattern(BiologyBase biology, BiologyBase? target, int index, float c, SkillEffectConfig effect)
    {
        biology.OnStartAttacking(index, c);
        var (key, file) = skillData.skillType switch
        {
            1 => ("RangeAttackBase", (object?)rangeAttackSettingFileDic.GetValueOrDefault(effect.attackSettingFile ?? "")),
            2 => ("DanmakuBase", danmakuSettingFileDic.GetValueOrDefault(effect.attackSettingFile ?? "")),
            _ => ("AssaultAttackBase", assaultAttackBaseSettingFileDic.GetValueOrDefault(effect.attackSettingFile ?? "")),
        };
        if (file == null)
        {
            logger.LogError("攻击配置文件不存在: {File}", effect.attackSettingFile);
            return;
        }
        var pattern = poolManager?.NextThing(key)?.GetComponent<IAttackPattern>();
        if (pattern == null) return;
        pattern.Init(biology, target, biology.Transform.Position, biology.Transform.Forward);
        pattern.SetSettingFile(file);
        pattern.SetCallBacks(biology.OnAttackingCallBack, biology.OnAttackingEndCallBack);
        pattern.Begin();
    }

    private SkillIndicators? TakeIndicator(SkillIndicators? indicator, Vector3 pos, Vector3 fwd)
    {
        if (indicator == null || self == null) return null;
        indicator.InitForCaster(pos, fwd, skillData.Parameter(0), self);
        return indicator;
    }

    /// <summary>The arrow marker, (width = parameter 2, 1, length = parameter 1) in box mode.</summary>
    public void RectangleAttackIndicators(Vector3 pos, Vector3 fwd)
    {
        var ind = poolManager?.GetArrowIndicators();
        if (ind == null) return;
        ind.SetScale(new Vector3(skillData.Parameter(2), 1f, skillData.Parameter(1)), true);
        TakeIndicator(ind, pos, fwd);
    }

    /// <summary>The arc marker: scale 2 × parameter 1, opening parameter 2.</summary>
    public void SectorAttackIndicators(Vector3 pos, Vector3 fwd)
    {
        var ind = poolManager?.GetArcIndicators();
        if (ind == null) return;
        ind.SetScale(new Vector3(2f * skillData.Parameter(1)), false);
        ind.SetAngle(skillData.Parameter(2));
        TakeIndicator(ind, pos, fwd);
    }

    /// <summary>The fan of lines: angle parameter 2, count parameter 1 (kinds 6 and 8).</summary>
    public void SectorLongAttackIndicators(Vector3 pos, Vector3 fwd) => ScatterLines(pos, fwd, skillData.Parameter(2), skillData.Parameter(1));

    /// <summary>The fan of lines of the laser fan: angle parameter 2, count parameter 3.</summary>
    public void SectorLaserAttackIndicators(Vector3 pos, Vector3 fwd) => ScatterLines(pos, fwd, skillData.Parameter(2), skillData.Parameter(3));

    private void ScatterLines(Vector3 pos, Vector3 fwd, float a, float n)
    {
        var ind = poolManager?.GetScatterLinesIndicators();
        if (ind == null) return;
        TakeIndicator(ind, pos, fwd);
        if (ind.GameObject.ActiveSelf) ind.SetScatterLinesIndicators(a, n);
    }

    // ---- judgment ----

    /// <summary>The delayed hit test of an instant skill: rectangle, sector or laser fan by kind; others test nothing.</summary>
    public void SkillJudgment(BiologyBase self, BiologyBase target, float attackRange, SkillData skillData, int targetLayer)
    {
        this.self = self;
        this.target = target;
        this.attackRange = attackRange;
        this.skillData = skillData;
        attackPropertyConfig = self.selfPropertyConfig;
        attackPropertyConfig.skillMult = skillData.skillMult;
        switch (skillData.skillType)
        {
            case 4: RectangleAttack(); break;
            case 5: SectorAttack(); break;
            case 7: SectorLaserAttack(); break;
            case 6:
            case 8:
                // A pet's (or the player's) fan kinds shoot: the companions fight with shots of their own. A monster's
                // fan kinds stay a warning without a hit.
                if (self.biologyType is BiologyType.Pet or BiologyType.Player) BulletFan();
                break;
        }
    }

    /// <summary>Speed of the shots of the bullet fan.</summary>
    public const float FanBulletSpeed = 20f;

    /// <summary>
    /// Parameter 1 shots spread over parameter 2 degrees along the caster's facing, each with the caster's stats and
    /// the skill's multiplier: pet shots for the player and pets, otherwise enemy shots that home on the target when
    /// parameter 4 is 1.
    /// </summary>
    public void BulletFan()
    {
        if (self == null || poolManager == null) return;
        var st = self.Transform;
        count = MathF.Max(1f, MathF.Floor(skillData.Parameter(1)));
        angle = skillData.Parameter(2);
        var f = st.Forward;
        var friendly = self.biologyType is BiologyType.Pet or BiologyType.Player;
        var home = !friendly && skillData.Parameter(4) == 1f && target != null ? target.Transform : null;
        for (var i = 0; i < count; i++)
        {
            // One shot flies straight ahead; the fan rule would divide by zero.
            mathfAngle = count <= 1f ? 0f : FanAngle(angle, count, i);
            scatterQuaternion = MathUtil.Euler(0f, mathfAngle, 0f);
            scatterDir = Vector3.Transform(f, scatterQuaternion);
            if (friendly) poolManager.SetPetBullet(attackPropertyConfig, st.Position, scatterDir, FanBulletSpeed);
            else poolManager.SetEnemyBullet(attackPropertyConfig, st.Position, scatterDir, home, FanBulletSpeed);
        }
    }

    /// <summary>Hit when 0 &lt; ahead ≤ parameter 1 and |sideways| &lt; parameter 2 ÷ 2.</summary>
    public void RectangleAttack()
    {
        if (self == null || target == null) return;
        var st = self.Transform;
        var v = target.Transform.Position - st.Position;
        forwardDotA = Vector3.Dot(st.Forward, v);
        deltaA = Vector3.Dot(st.Right, v);
        if (forwardDotA > 0f && forwardDotA <= skillData.Parameter(1) && MathF.Abs(deltaA) < skillData.Parameter(2) * 0.5f) Hit();
        poolManager?.SetRectangleAttackEffect(st.Position, st.Forward, skillData.Parameter(2));
    }

    /// <summary>Hit when distance &lt; parameter 1 and the angle off the facing &lt; parameter 2 ÷ 2.</summary>
    public void SectorAttack()
    {
        if (self == null || target == null) return;
        var st = self.Transform;
        var v = target.Transform.Position - st.Position;
        distance = v.Length();
        var f = st.Forward;
        desiredRotationAngle = v.Length() * f.Length() < 1e-15f ? 0f : MathUtil.Angle(f, v);
        if (distance < skillData.Parameter(1) && desiredRotationAngle < skillData.Parameter(2) * 0.5f) Hit();
        poolManager?.SetSectorAttackEffect(st.Position, f, skillData.Parameter(1));
    }

    /// <summary>Degrees ray <paramref name="i"/> of a fan of <paramref name="n"/> over <paramref name="a"/> degrees turns from the facing.</summary>
    public static float FanAngle(float a, float n, int i)
    {
        var step = a == 360f ? a / n : a / (n - 1f);
        return -a / 2f + i * step;
    }

    /// <summary>Rays of length parameter 1 at height 0.5; every ray meeting the player's layer is one hit.</summary>
    public void SectorLaserAttack()
    {
        if (self == null || target == null) return;
        var st = self.Transform;
        angle = skillData.Parameter(2);
        count = skillData.Parameter(3);
        var world = PhysicsWorld.Of(self.Scene);
        var origin = new Vector3(st.Position.X, 0.5f, st.Position.Z);
        var f = st.Forward;
        for (var i = 0; i < count; i++)
        {
            mathfAngle = FanAngle(angle, count, i);
            scatterQuaternion = MathUtil.Euler(0f, mathfAngle, 0f);
            scatterDir = Vector3.Transform(f, scatterQuaternion);
            if (world != null && world.Raycast(origin, scatterDir, skillData.Parameter(1), LaserLayerMask)) Hit();
        }
        poolManager?.SetScatterLaserEffect(st.Position, f, angle, count);
    }

    private void Hit()
    {
        JudgmentHits++;
        target?.OnBeingHit(attackPropertyConfig);
    }
}
