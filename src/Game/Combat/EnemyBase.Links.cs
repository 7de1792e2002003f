using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Combat;

// Calls into parts of the scene that join the game later (area manager, scene manager, guide tasks): each stays at
// its place and is skipped, logged once per enemy, while its owner is absent.
public sealed partial class EnemyBase
{
    private int skippedOnce;

    private void Skipped(int bit, string what)
    {
        if ((skippedOnce & bit) != 0) return;
        skippedOnce |= bit;
        logger.LogDebug("{What} 尚未接入 跳过", what);
    }

    /// <summary>Raised where the area manager is told of the death: (area, slot). The fight probe respawns from here.</summary>
    public event Action<EnemyBase>? Died;

    private bool GamePaused() => Registry.Manager<Liyuan.Game.World.GameManager>() is { GamePause: true };

    /// <summary>The enemy's area is the current or the backup area; every area counts while the area manager is absent.</summary>
    private bool InFightingArea()
    {
        var areas = Registry.Manager<Liyuan.Game.World.AreaManager>();
        if (areas == null)
        {
            Skipped(1 << 0, "AreaManager 当前区域");
            return true;
        }
        return area_ID == areas.CurrentAreaIndex || area_ID == areas.BackupAreaIndex;
    }

    private void EnemyDeath(int areaID, int dataID)
    {
        Died?.Invoke(this);
        var areas = Registry.Manager<Liyuan.Game.World.AreaManager>();
        if (areas != null) areas.EnemyDeath(areaID, dataID);
        else Skipped(1 << 1, "AreaManager.EnemyDeath");
    }

    private void SubscribeGuideTask() => Skipped(1 << 2, "TaskServices 引导任务变化");

    /// <summary>The tutorial enemy stays hidden until the forced guide reaches it.</summary>
    private bool HideForGuide() => false;

    /// <summary>Shows the guide arrow when this enemy is the running guide target.</summary>
    public void UpdateGuideMarkState(bool next)
    {
        guideMarkRoot?.SetActive(false);
    }

    private Player? FindPlayer() => Scene.FindObjectOfType<Player>();

    private Transform? FindCamera() => Scene.Find("Main Camera")?.Transform;
}
