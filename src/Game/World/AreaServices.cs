using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.World;

/// <summary>
/// The four world tables (areas, buildings, portal destinations, fogs) and the fog-unlock step: which fog comes next,
/// what it costs, and paying for it.
/// </summary>
public sealed partial class AreaServices : ServiceBase
{
    public List<AreaConfig> areaConfigs = new();
    public Dictionary<int, BuildingUnlockConfig> buildingUnlockConfigs = new();
    public List<AreaPortalConfig> areaPortalConfig = new();
    public List<AreaFogUnlockConfig> areaFogUnlockConfigs = new();

    /// <summary>Building ids in file order; a building template's createID indexes it.</summary>
    public List<int> buildingIds = new();

    private Subject<int> areaFogUnlocked = new();
    private ILogger logger = NullLogger.Instance;

    /// <inheritdoc/>
    public override void OnDestroy() => areaFogUnlocked.Dispose();

    public override void Init()
    {
        logger = GameLanuncher.Ins.Context.CreateLogger(nameof(AreaServices));
        areaFogUnlocked = new Subject<int>();
        asyncLoadDone = false;
        maxLoadedCount = 4;
        var configs = GameLanuncher.Ins.Configs;
        configs.LoadConfig<AreaConfigJson, AreaConfig>("AreaConfig", AreaConfig.FromJson, list =>
        {
            areaConfigs = list;
            CheckAsyncLoadDone();
        });
        configs.LoadConfig<BuildingUnlockConfig>("BuildingUnlockConfig", list =>
        {
            buildingUnlockConfigs = ConfigLoader.ToDictionary("BuildingUnlockConfig", list, static r => r.id);
            buildingIds = new List<int>(list.Count);
            for (var i = 0; i < list.Count; i++) buildingIds.Add(list[i].id);
            CheckAsyncLoadDone();
        });
        configs.LoadConfig<AreaPortalConfig, AreaPortalConfig>("AreaPortalConfig", AreaPortalConfig.Resolve, list =>
        {
            areaPortalConfig = list;
            CheckAsyncLoadDone();
        });
        configs.LoadConfig<AreaFogUnlockConfig>("AreaFogUnlockConfig", list =>
        {
            areaFogUnlockConfigs = list;
            CheckAsyncLoadDone();
        });
    }

    /// <summary>The new fog position after each lift.</summary>
    public Observable<int> SubAreaFogUnlocked() => areaFogUnlocked;
}
