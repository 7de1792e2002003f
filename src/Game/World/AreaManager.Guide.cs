using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.World;

public sealed partial class AreaManager
{
    /// <summary>Where the arrow waits while its task has no area.</summary>
    public static readonly Vector3 GuideParkPosition = new(500f, 500f, 500f);

    /// <summary>Distance within which a guide monster is chosen as the arrow's target.</summary>
    public const float GuideEnemySearchDistance = 50f;

    /// <summary>
    /// Finds a building by id for the guide arrow; null until the building manager joins, when the arrow falls back
    /// to the area box.
    /// </summary>
    public Func<int, Transform?>? findBuilding;

    /// <summary>Shows the arrow while a guide task runs that is not complete and has an area.</summary>
    public void UpdateGuideArrowState()
    {
        guideArrowShown = false;
        if (taskServices != null && taskServices.IsGuideTasking && taskServices.HasGuideTask)
        {
            guideTask = taskServices.GuideTask;
            guideTaskConfig = taskServices.GuideTaskConfigDic.TryGetValue(guideTask.id, out var cfg) ? cfg : null;
            guideArrowShown = guideTaskConfig != null && !guideTask.isComplete && guideTaskConfig.area >= 0;
        }
        guideRoot?.GameObject.SetActive(guideArrowShown);
    }

    /// <summary>Points the arrow, placed at the player, toward the running guide task's target.</summary>
    public void UpdateGuideArrow()
    {
        if (guideRoot == null || playerTransform == null || guideTaskConfig == null) return;
        if (taskServices == null || !taskServices.IsGuideTasking || !taskServices.HasGuideTask || guideTask.isComplete) return;
        var cfg = guideTaskConfig;
        if (cfg.area < 0)
        {
            guideRoot.Position = GuideParkPosition;
            return;
        }
        var from = guideRoot.Position;
        Vector3 dir;
        if (currentAreaIndex == cfg.area)
        {
            guideTarget = null;
            if (cfg.taskType == 2 && cfg.values.Length > 0) guideTarget = NearestGuideEnemy(cfg.values[0], from);
            else if (guideTask.taskType == 12 && cfg.values.Length > 0 && findBuilding != null) guideTarget = findBuilding(cfg.values[0]);
            guideTarget ??= AreaBoxOf(cfg.area);
            dir = guideTarget != null ? guideTarget.Position - from : Vector3.Zero;
            dir.Y = 0f;
        }
        else
        {
            guideTarget = AreaBoxOf(cfg.area);
            dir = guideTarget != null ? guideTarget.Position - from : Vector3.Zero;
        }
        var len = dir.Length();
        if (len > 0.00001f) guideRoot.Rotation = MathUtil.LookRotation(dir / len);
        guideRoot.Position = playerTransform.Position;
    }

    private Transform? AreaBoxOf(int area) => (uint)area < (uint)areaBoxes.Count ? areaBoxes[area] : null;

    private Transform? NearestGuideEnemy(int enemyID, Vector3 from)
    {
        Transform? best = null;
        guideTargetDistance = GuideEnemySearchDistance;
        var slots = SlotsOf(currentAreaIndex);
        for (var i = 0; i < slots.Length; i++)
        {
            var e = slots[i].enemy;
            if (e == null || slots[i].isDeath || slots[i].enemyID != enemyID) continue;
            var d = Vector3.Distance(e.Transform.Position, from);
            if (d >= guideTargetDistance) continue;
            guideTargetDistance = d;
            best = e.Transform;
        }
        return best;
    }
}
