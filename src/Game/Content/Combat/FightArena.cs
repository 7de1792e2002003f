using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.Combat;

/// <summary>
/// The fight of the frame probe, in the real play scene with the shipped tables: once the boot is done, one area is
/// given <see cref="enemyCount"/> placements around its centre and the player is put there, so the area manager
/// creates, engages and respawns them; a turret at the player keeps <see cref="shotsInFlight"/> shots flying.
/// The player stays invulnerable so that the fight goes on.
/// </summary>
public sealed class FightArena : Behaviour
{
    public int area = 2;
    public int enemyCount = 60;
    public int shotsInFlight = 100;
    // The shortest respawn there is (below one second a placement is a one-time monster) and monsters four times as
    // tough as shipped: the kills, drops and numbers go on while nearly all of enemyCount are alive at any time.
    public int rebirthSeconds = 1;
    public float toughness = 4f;
    public int[] monsters = [10001, 10002, 10003, 10004, 10005, 10006];
    /// <summary>
    /// When set, a shipped pattern skill every monster of the fight uses first (its own last skill stays the fallback),
    /// from up to <see cref="patternAttackRange"/> away, so that the whole crowd fires at once and not only its front row.
    /// </summary>
    public int patternSkill;
    public float patternAttackRange = 8f;
    private AreaManager? areas;
    private GameManager? gameManager;
    private PoolManager? pools;
    private SinglePool? normalShots, patternShots;
    private Player? player;
    private bool ready;
    private float turretAngle;
    private Liyuan.Game.Data.PropertyConfig turretStats;

    /// <summary>True once the placements exist and the player stands among them.</summary>
    public bool Ready => ready;

    private long goldAtStart, expAtStart;
    // Shots in flight at each frame since the fight began (ten minutes at 60 frames a second).
    private readonly int[] inFlightSamples = new int[36000];
    private readonly int[] aliveSamples = new int[36000];
    private int frameCount;

    /// <summary>Median and least shots in flight (player and pattern shots) over the last <paramref name="frames"/> frames.</summary>
    public (int median, int least) ShotsInFlight(int frames) => MedianAndLeast(inFlightSamples, frames);

    /// <summary>Median and least enemies alive over the last <paramref name="frames"/> frames.</summary>
    public (int median, int least) EnemiesAlive(int frames) => MedianAndLeast(aliveSamples, frames);

    private (int median, int least) MedianAndLeast(int[] samples, int frames)
    {
        var n = Math.Min(frameCount, samples.Length);
        var from = Math.Max(0, n - frames);
        if (n - from <= 0) return (0, 0);
        var copy = samples[from..n];
        Array.Sort(copy);
        return (copy[copy.Length / 2], copy[0]);
    }
    private Liyuan.Game.Framework.UI.UIManager? uiManager;
    private Liyuan.Game.Data.UserDataServices? user;

    /// <summary>A line on how the fight went: enemies alive and engaging, shots in flight, what the profile gained.</summary>
    public string Summary()
    {
        var shots = normalShots != null ? normalShots.CreatedCount - normalShots.things.Count : 0;
        var pattern = PatternShotsInFlight;
        var gold = user != null ? user.CurrentMoney - goldAtStart : 0;
        var exp = user != null ? user.CurrentExp - expAtStart : 0;
        var level = user?.CurrentLevel ?? 0;
        return $"fight: ready={ready} alive={AliveEnemies} engaging={player?.fightingCount ?? 0} shots={shots} patternShots={pattern} gold+={gold} exp+={exp} level={level} numbersQueued={pools?.damageTextQueue?.Count ?? 0} petSkills={PetSkills} paused={gameManager?.pauseCount ?? 0} open={OpenPanels()}";
    }

    /// <summary>Companions that started a skill so far.</summary>
    public int PetSkills => (pat0?.SkillsStarted ?? 0) + (pat1?.SkillsStarted ?? 0);

    private Liyuan.Game.Pets.PlayerPat? pat0, pat1;

    // The fight has two companions beside the player: the first two pets of the table, whatever the save holds.
    private void EquipTwoPets(GameLanuncher launcher)
    {
        if (!launcher.TryGetService<Liyuan.Game.Pets.PetServices>(out var pets) || gameManager == null) return;
        var slot = 0;
        foreach (var id in pets.petConfigDic.Keys)
        {
            if (slot >= 2) break;
            pets.EquipPet(id, slot++);
        }
        pets.UpdatePetPropertyConfig(false);
        pat0 = gameManager.pat_0?.GameObject.GetComponent<Liyuan.Game.Pets.PlayerPat>();
        pat1 = gameManager.pat_1?.GameObject.GetComponent<Liyuan.Game.Pets.PlayerPat>();
    }

    /// <summary>As <see cref="Summary"/>, with the shots in flight over the last <paramref name="frames"/> frames.</summary>
    public string Summary(int frames)
    {
        var (median, least) = ShotsInFlight(frames);
        var (aliveMedian, aliveLeast) = EnemiesAlive(frames);
        return Summary() + $" inFlight(last {frames} frames): median={median} least={least} alive median={aliveMedian} least={aliveLeast}";
    }

    private static string OpenPanels()
    {
        if (!GameLanuncher.HasInstance || !GameLanuncher.Ins.TryGetManager<Liyuan.Game.Framework.UI.UIManager>(out var ui)) return "";
        var names = new List<string>();
        foreach (var (name, panel) in ui.allUIBase) if (panel.isOpening) names.Add(name);
        return string.Join(",", names);
    }

    /// <summary>Pattern bullets ("UniversalBullet") flying now.</summary>
    public int PatternShotsInFlight => patternShots != null ? patternShots.CreatedCount - patternShots.things.Count : 0;

    /// <summary>
    /// True once every placement has had its monster (the area manager creates one per <see cref="AreaManager.CreateInterval"/>,
    /// so a crowd of hundreds takes many seconds to come in).
    /// </summary>
    public bool Populated
    {
        get
        {
            if (!ready || areas == null || (uint)area >= (uint)areas.areaEnemeyDatas.Count) return false;
            foreach (var d in areas.areaEnemeyDatas[area]) if (d.enemy == null && !d.isDeath) return false;
            return true;
        }
    }

    /// <summary>Enemies alive in the fight's area.</summary>
    public int AliveEnemies
    {
        get
        {
            if (areas == null || (uint)area >= (uint)areas.areaEnemeyDatas.Count) return 0;
            var n = 0;
            foreach (var d in areas.areaEnemeyDatas[area]) if (d.enemy != null && !d.enemy.isDeath) n++;
            return n;
        }
    }

    protected override void Update()
    {
        if (!ready)
        {
            TrySetUp();
            return;
        }
        // PERF: the per-frame part touches only cached references and pooled shots.
        if (player == null || pools == null || normalShots == null) return;
        if (frameCount < inFlightSamples.Length)
        {
            inFlightSamples[frameCount] = (normalShots.CreatedCount - normalShots.things.Count) + PatternShotsInFlight;
            aliveSamples[frameCount] = AliveEnemies;
        }
        frameCount++;
        player.isGodMod = true;
        // A guide dialogue that opens later would pause the fight (a constant key: no allocation).
        if (uiManager != null && uiManager.allUIBase.TryGetValue("UI_Guide", out var guide) && guide.isOpening) uiManager.CloseWindows("UI_Guide");
        if (player.isDeath) player.RebirthKeepFighting();
        var inFlight = normalShots.CreatedCount - normalShots.things.Count;
        var origin = player.Transform.Position + new Vector3(0f, 1f, 0f);
        // Every shot that ended is replaced at once, so the count in flight is the one asked for.
        while (inFlight < shotsInFlight)
        {
            turretAngle += 37f;
            var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, turretAngle, 0f));
            pools.SetBullet(WeaponType.Normal, turretStats, origin, dir, 1, 12f);
            inFlight++;
        }
    }

    // The probe's monsters open with the pattern skill; its kind and cooldown come from the shipped monster that has it.
    private bool GivePatternSkill()
    {
        if (!GameLanuncher.Ins.TryGetService<EnemyServices>(out var enemies)) return false;
        SkillData? found = null;
        foreach (var c in enemies.enemyConfigDic.Values)
        {
            foreach (var d in c.skillDatas) if (d.skillID == patternSkill) found = d;
        }
        if (found is not { } skill) return false;
        foreach (var id in monsters)
        {
            var c = enemies.GetEnemyConfig(id);
            if (c.skillDatas.Count == 0 || c.skillDatas[0].skillID == patternSkill) continue;
            var fallback = c.skillDatas[^1];
            c.skillDatas = [skill, fallback];
            c.skillCD = [skill.skillCD, fallback.skillCD];
            c.attackRange = MathF.Max(c.attackRange, patternAttackRange);
        }
        return true;
    }

    private bool toughened;

    private void Toughen()
    {
        if (toughened || !GameLanuncher.Ins.TryGetService<EnemyServices>(out var enemies)) return;
        toughened = true;
        foreach (var id in monsters)
        {
            var stats = enemies.GetEnemyConfig(id).propertyConfig.propertyDic;
            if (stats != null && stats.TryGetValue(1, out var hp)) stats[1] = hp * toughness;
        }
    }

    private void TrySetUp()
    {
        if (!GameLanuncher.HasInstance || !GameLanuncher.Ins.allProgramLoadDone) return;
        var launcher = GameLanuncher.Ins;
        if (!launcher.TryGetManager<AreaManager>(out var a) || !launcher.TryGetManager<GameManager>(out var g) || !launcher.TryGetManager<PoolManager>(out var p)) return;
        if (g.player == null || !g.player.isInit || g.player.selfPropertyConfig.propertyDic == null) return;
        if ((uint)area >= (uint)a.areaEnemeyDatas.Count) return;
        areas = a;
        gameManager = g;
        pools = p;
        player = g.player;
        p.poolDic.TryGetValue("NormalBullet", out normalShots);
        p.poolDic.TryGetValue("UniversalBullet", out patternShots);
        if (patternSkill > 0 && !GivePatternSkill()) return;
        Toughen();
        // The probe fights as a player past the tutorial: the forced guide's panel would pause the fight.
        if (launcher.TryGetService<Liyuan.Game.Meta.TaskServices>(out var tasks)) tasks.TaskData.isForcedGuideing = false;
        uiManager = launcher.TryGetManager<Liyuan.Game.Framework.UI.UIManager>(out var ui) ? ui : null;
        launcher.TryGetService<Liyuan.Game.Data.UserDataServices>(out var u);
        user = u;
        if (u != null)
        {
            goldAtStart = u.CurrentMoney;
            expAtStart = u.CurrentExp;
        }
        // Turret shots scratch: a tenth of the player's damage (at least 1), so the monsters last a while.
        turretStats = player.selfPropertyConfig.Clone();
        turretStats.skillMult = 0.1f;
        var center = WorldLayout.AreaCenter(area);
        var slots = new AreaEnemyData[enemyCount];
        for (var i = 0; i < enemyCount; i++)
        {
            var ring = 4f + 5f * (i % 3) / 2f;
            var angle = i * (360f / enemyCount) * MathUtil.Deg2Rad;
            slots[i] = new AreaEnemyData
            {
                enemyID = monsters[i % monsters.Length],
                position = center + new Vector3(MathF.Cos(angle) * ring, 0f, MathF.Sin(angle) * ring),
                rebirthTime = rebirthSeconds,
            };
        }
        a.areaEnemeyDatas[area] = slots;
        g.SetPlayerPosition(center);
        // The fight is staged in an area that may still lie under its fog bank.
        a.SetFogShown(false);
        EquipTwoPets(launcher);
        a.SetArea(area);
        ready = true;
    }
}
