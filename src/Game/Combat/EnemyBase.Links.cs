using Liyuan.Engine.Core;
using Liyuan.Game.Framework;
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
        logger.LogDebug("{What} 不存在 跳过", what);
    }

    /// <summary>Raised where the area manager is told of the death: (area, slot). The fight probe respawns from here.</summary>
    public event Action<EnemyBase>? Died;

    private bool GamePaused() => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>() is { GamePause: true };

    /// <summary>The enemy's area is the current or the backup area; every area counts while the area manager is absent.</summary>
    private bool InFightingArea()
    {
        var areas = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.AreaManager>();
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
        var areas = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.AreaManager>();
        if (areas != null) areas.EnemyDeath(areaID, dataID);
        else Skipped(1 << 1, "AreaManager.EnemyDeath");
    }

    private IDisposable? guideSubscription;
    public Liyuan.Game.Meta.TaskServices? taskServices;
    public Liyuan.Game.Meta.TaskConfig guideTask;
    public Liyuan.Game.Meta.GuideTaskConfig? guideTaskConfig;

    private void SubscribeGuideTask()
    {
        taskServices = GameLanuncher.Of(Scene)?.TryGetService<Liyuan.Game.Meta.TaskServices>();
        if (taskServices == null)
        {
            Skipped(1 << 2, "TaskServices 引导任务变化");
            return;
        }
        if (taskServices.IsGuideTasking)
            guideSubscription = R3.ObservableSubscribeExtensions.Subscribe(taskServices.SubGuideTaskOnChangeed(), this, static (v, self) => self.UpdateGuideMarkState(v));
    }

    protected override void OnDestroy() => guideSubscription?.Dispose();

    /// <summary>The tutorial enemy stays hidden (dead, no collider) while the forced guide has not reached it.</summary>
    private bool HideForGuide()
    {
        if (taskServices == null || enemyConfig.id != Liyuan.Game.Meta.TaskServices.GuideEnemyID) return false;
        if (!taskServices.IsForcedGuideing || taskServices.GuideTaskIndex > 2) return false;
        taskServices.IsGuideEnemyNotKilled = true;
        return true;
    }

    /// <summary>
    /// The tutorial enemy appears once the guide reaches it; the guide arrow shows while this enemy is the target of
    /// the running kill task.
    /// </summary>
    public void UpdateGuideMarkState(bool next)
    {
        var tasks = taskServices;
        if (tasks == null)
        {
            guideMarkRoot?.SetActive(false);
            return;
        }
        if (enemyConfig.id == Liyuan.Game.Meta.TaskServices.GuideEnemyID && tasks.IsForcedGuideing && tasks.GuideTaskIndex == 3
            && tasks.IsGuideEnemyNotKilled)
        {
            tasks.IsGuideEnemyNotKilled = false;
            ShowPresent(true);
            isDeath = false;
        }
        var show = false;
        if (!isDeath && tasks.IsGuideTasking && tasks.HasGuideTask)
        {
            guideTask = tasks.GuideTask;
            guideTaskConfig = tasks.GuideTaskConfigDic.GetValueOrDefault(guideTask.id);
            show = !guideTask.isComplete && guideTaskConfig != null && guideTaskConfig.taskType == 2
                && guideTaskConfig.values.Length > 0 && guideTaskConfig.values[0] == enemyConfig.id;
        }
        guideMarkRoot?.SetActive(show);
    }

    private Player? FindPlayer() => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>()?.player ?? Scene.FindObjectOfType<Player>();

    private Transform? FindCamera() => Liyuan.Engine.Rendering.Camera.FindMain(Scene)?.Transform;
}
