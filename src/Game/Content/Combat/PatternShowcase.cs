using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.Combat;

/// <summary>
/// Shows one attack pattern of the area-3 boss in the real play scene, for pictures: once the boot is done the boss
/// stands alone in its area with the player a few steps south, uses its shipped skill of <see cref="kind"/>, and the
/// world holds still <see cref="freezeAfter"/> seconds into it (so a screenshot catches that moment however fast the
/// window runs). The player stays invulnerable and does not move.
/// </summary>
public sealed class PatternShowcase : Behaviour
{
    public int area = 3;
    public int boss = 10010;
    /// <summary>Skill kind to show: 1 area strike, 2 bullet fan, 3 charge.</summary>
    public int kind = 2;
    public float freezeAfter = 1.5f;
    public Vector3 playerOffset = new(-2f, 0f, -8f);
    private AreaManager? areas;
    private Player? player;
    private EnemyBase? caster;
    private Liyuan.Game.Framework.UI.UIManager? ui;
    private double releasedAt = -1;
    private bool placed, fogsLifted;

    /// <summary>True once the moment is reached and the world holds still.</summary>
    public bool Frozen { get; private set; }

    protected override void Update()
    {
        if (Frozen) return;
        if (!GameLanuncher.HasInstance || !GameLanuncher.Ins.allProgramLoadDone) return;
        var launcher = GameLanuncher.Ins;
        if (ui == null && launcher.TryGetManager<Liyuan.Game.Framework.UI.UIManager>(out var u)) ui = u;
        // The tutorial's panels would pause the fight.
        if (launcher.TryGetService<Liyuan.Game.Meta.TaskServices>(out var tasks)) tasks.TaskData.isForcedGuideing = false;
        if (ui != null && ui.allUIBase.TryGetValue("UI_Guide", out var guide) && guide.isOpening) ui.CloseWindows("UI_Guide");
        if (!fogsLifted && !LiftFogs(launcher)) return;
        if (!placed && !Place(launcher)) return;
        if (player == null || areas == null) return;
        player.isGodMod = true;
        if (releasedAt < 0)
        {
            caster ??= FindBoss();
            if (caster == null || caster.isDeath) return;
            Release();
            return;
        }
        if (Time.Time - releasedAt >= freezeAfter)
        {
            Scene.Time.TimeScale = 0f;
            Frozen = true;
        }
    }

    private bool Place(GameLanuncher launcher)
    {
        if (!launcher.TryGetManager<AreaManager>(out var a) || !launcher.TryGetManager<GameManager>(out var g)) return false;
        if (g.player == null || !g.player.isInit || (uint)area >= (uint)a.areaEnemeyDatas.Count) return false;
        areas = a;
        player = g.player;
        var center = WorldLayout.AreaCenter(area);
        a.areaEnemeyDatas[area] = [new AreaEnemyData { enemyID = boss, position = center, rebirthTime = 600 }];
        g.SetPlayerPosition(center + playerOffset);
        a.SetArea(area);
        placed = true;
        return true;
    }

    // The boss's area is open to a player who has come this far: the fogs up to it are paid for and lifted one after
    // the other, each once the one before has faded and the next has loaded.
    private bool LiftFogs(GameLanuncher launcher)
    {
        if (!launcher.TryGetService<AreaServices>(out var fogs) || !launcher.TryGetService<Liyuan.Game.Data.UserDataServices>(out var user)
            || !launcher.TryGetManager<AreaManager>(out var a))
        {
            fogsLifted = true;
            return true;
        }
        if (!fogs.HasAreaFog() || fogs.AreaFogIsUnlock(area))
        {
            if (a.fogFadeoutDB != null) return false;
            fogsLifted = true;
            return true;
        }
        if (a.fogFadeoutDB != null || a.currentFog == null || a.areaFogUnlockRoot == null) return false;
        user.AddorSubResource(Liyuan.Game.Data.UserDataServices.GoldId, fogs.GetAreaFogUnlockConfig().species);
        if (!fogs.AreaFogUnlock()) fogsLifted = true;
        return false;
    }

    private EnemyBase? FindBoss()
    {
        foreach (var d in areas!.areaEnemeyDatas[area]) if (d.enemy != null && !d.enemy.isDeath) return d.enemy;
        return null;
    }

    // The boss's own shipped skill of the kind, started the way its attack starts it.
    private void Release()
    {
        var skills = caster!.enemyConfig.skillDatas;
        for (var i = 0; i < skills.Count; i++)
        {
            if (skills[i].skillType != kind) continue;
            var look = player!.Transform.Position - caster.Transform.Position;
            look.Y = 0f;
            caster.Transform.Rotation = MathUtil.LookRotation(look);
            var cd = caster.skillCD;
            for (var k = 0; k < cd.Length; k++) cd[k] = k == i ? 0f : 99f;
            caster.OnAttack();
            releasedAt = Time.Time;
            return;
        }
    }
}
