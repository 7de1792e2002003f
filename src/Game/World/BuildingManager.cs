using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.World;

/// <summary>
/// Loads one object per building ("GN1", "GN2", … in table order), keeps them in line with the unlock conditions
/// (player level, guide progress, first kills, other unlocks), shows each building's label canvas while the player is
/// near, and unlocks and enters buildings for their buttons.
/// </summary>
public sealed class BuildingManager : ManagerBase
{
    public const string TemplateFormat = "GN{0}";
    public const int GlobalCanvasShowDistance = 10017;
    public const int PortalBuildingId = 201, PetSystemBuildingId = 103, PetLotteryBuildingId = 104;
    public const int SmithyBuildingId = 102, TrainingBuildingId = 105;
    public const float LabelCheckInterval = 0.5f;
    public const string AreaPortalPanel = "UI_AreaPortal";

    public Transform? buildingRoot;
    public float canvasShowDistance = 8f;
    public List<Building> buildings = new();
    public int buildingLoadedCount;
    public bool buildingLoaded;
    public Transform? playerTransform;

    private UserDataServices? userDataServices;
    private GameServices? gameServices;
    private AreaServices? areaServices;
    private TaskServices? taskServices;
    private EnemyServices? enemyServices;
    private GameManager? gameManager;
    private UIManager? uIManager;
    private IDisposable? labelTimer;
    private readonly CompositeDisposable subscriptions = new();
    private ILogger logger = NullLogger.Instance;
    private int expected;

    public List<Building> Buildings => buildings;

    public bool BuildingLoaded => buildingLoaded;

    public override void Init()
    {
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(BuildingManager));
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        gameServices = launcher.TryGetService<GameServices>(out var g) ? g : null;
        areaServices = launcher.TryGetService<AreaServices>(out var a) ? a : null;
        taskServices = launcher.TryGetService<TaskServices>(out var t) ? t : null;
        enemyServices = launcher.TryGetService<EnemyServices>(out var e) ? e : null;
        canvasShowDistance = launcher.GetGlobalValue(GlobalCanvasShowDistance);
    }

    public override void OnAwake() => LoadBuilding();

    public override void OnStart()
    {
        var launcher = GameLanuncher.Ins;
        gameManager = launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        uIManager = launcher.TryGetManager<UIManager>(out var ui) ? ui : null;
        playerTransform ??= gameManager?.player?.Transform ?? Scene.FindObjectOfType<Player>()?.Transform;
        if (launcher.TryGetManager<AreaManager>(out var areas)) areas.findBuilding ??= FindBuildingTransform;
        labelTimer?.Dispose();
        labelTimer = Observable.Interval(TimeSpan.FromSeconds(LabelCheckInterval), launcher.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.UpdateLabels());
        if (userDataServices != null)
            subscriptions.Add(userDataServices.SubUserLevelOnChangeed().Subscribe(this, static (_, self) => self.UpdateBuilding(true)));
        if (taskServices != null)
            subscriptions.Add(taskServices.SubGuideTaskIndexOnChangeed().Subscribe(this, static (_, self) => self.UpdateBuilding(true)));
        if (enemyServices != null)
            subscriptions.Add(enemyServices.SubKillNewEnemy().Subscribe(this, static (_, self) => self.UpdateBuilding(true)));
    }

    protected override void OnDestroy()
    {
        labelTimer?.Dispose();
        subscriptions.Dispose();
    }

    private Transform? FindBuildingTransform(int id) => buildingLoaded ? GetBuilding(id)?.Transform : null;

    /// <summary>Instantiates "GN1" up to "GN{rows}"; each joins the list when it is ready.</summary>
    public void LoadBuilding()
    {
        buildings = new List<Building>();
        buildingLoadedCount = 0;
        buildingLoaded = false;
        var ids = areaServices?.buildingIds;
        expected = ids?.Count ?? 0;
        if (ids == null || expected == 0) return;
        for (var i = 1; i <= expected; i++)
        {
            var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, TemplateFormat, i);
            GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, buildingRoot, o => OnBuildingLoaded(key, o));
        }
    }

    private void OnBuildingLoaded(string key, GameObject? obj)
    {
        var building = obj?.GetComponent<Building>();
        var ids = areaServices!.buildingIds;
        if (building == null || (uint)building.createID >= (uint)ids.Count
            || !areaServices.buildingUnlockConfigs.TryGetValue(ids[building.createID], out var row))
        {
            logger.LogError("建筑加载失败: {Key}", key);
            if (obj != null) Scene.Destroy(obj);
        }
        else
        {
            buildings.Add(building);
            building.Init(row);
            building.UpdateBuilding();
        }
        // A missing template still counts, so the others are not held back for ever.
        buildingLoadedCount++;
        buildingLoaded = buildingLoadedCount >= expected;
        if (buildingLoaded) UpdateLabels();
    }

    /// <summary>The first building with configuration id <paramref name="buildingID"/>, or null.</summary>
    public Building? GetBuilding(int buildingID)
    {
        for (var i = 0; i < buildings.Count; i++)
        {
            if (buildings[i].BuildingID == buildingID) return buildings[i];
        }
        return null;
    }

    /// <summary>Refreshes every building once all are loaded.</summary>
    public void UpdateBuilding(bool next)
    {
        if (!buildingLoaded) return;
        for (var i = 0; i < buildings.Count; i++) buildings[i].UpdateBuilding();
    }

    /// <summary>Unlocks a building whose condition holds, plays its effect and refreshes every building.</summary>
    public void UnLockBuilding(int buildingID)
    {
        if (gameServices == null || !gameServices.UnlockBuilding(buildingID)) return;
        GetBuilding(buildingID)?.PlayUnLockEffect();
        UpdateBuilding(true);
    }

    /// <summary>
    /// The screen a building opens: the area portal list for 201 and every portal building, the pet list for 103,
    /// the pet lottery for 104, the bag (equipment) for the smithy and the challenge list for the training ground;
    /// null for a building without a screen.
    /// </summary>
    public string? EnterTargetOf(BuildingUnlockConfig config)
    {
        if (config.id == PortalBuildingId || config.isPortal) return AreaPortalPanel;
        return config.id switch
        {
            PetSystemBuildingId => "UI_PetSystem",
            PetLotteryBuildingId => "UI_PetLottery",
            SmithyBuildingId => "UI_Bag",
            TrainingBuildingId => "UI_Challenge",
            _ => null,
        };
    }

    /// <summary>Opens the building's screen; nothing for a locked building or one without a screen.</summary>
    public void EnterBuilding(int buildingID)
    {
        if (areaServices == null || !areaServices.buildingUnlockConfigs.TryGetValue(buildingID, out var row)) return;
        if (gameServices != null && !gameServices.BuildingIsUnlock(buildingID)) return;
        var target = EnterTargetOf(row);
        if (target == null) return;
        LastEnteredPanel = target;
        if (uIManager != null) uIManager.OpenWindows(target);
        else logger.LogDebug("面板管理器不存在 跳过打开 {Panel}", target);
    }

    /// <summary>The panel the last entered building asked for.</summary>
    public string? LastEnteredPanel { get; private set; }

    /// <summary>Each building's label canvas is shown while the player is nearer than the show distance.</summary>
    public void UpdateLabels()
    {
        if (!buildingLoaded || playerTransform == null) return;
        var p = playerTransform.Position;
        for (var i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            b.UpdateCanvasActive(Vector3.Distance(b.Transform.Position, p) < canvasShowDistance);
        }
    }
}
