using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.World;

/// <summary>
/// Owns the world's areas: loads the map pieces, finds the area the player stands in, keeps one slot per enemy
/// placement, populates the current and the last area (one enemy per 0.1 s) and empties the others, runs the respawn
/// countdowns in passes, and steers the guide arrow.
/// </summary>
public sealed partial class AreaManager : ManagerBase
{
    /// <summary>Seconds between staggered creations.</summary>
    public const float CreateInterval = 0.1f;

    public float fogFadeoutTime = 3f;
    /// <summary>Asset keys of the map pieces; entry 0 is the main map.</summary>
    public List<string> mapAssetNames = new();
    /// <summary>Period of the respawn pass.</summary>
    public float rebirthUpdateInterval = 1f;
    public Transform? mapRoot;
    /// <summary>Children in order are the area boxes: child k is area k.</summary>
    public Transform? areaRoot;
    public Transform? guideRoot;

    public int currentAreaIndex;
    public int backupAreaIndex = -1;
    public Dictionary<int, GameObject> mapObjectDic = new();
    public Vector3[] areaBox = [];
    public List<AreaEnemyData[]> areaEnemeyDatas = new();
    public AreaEnemyData[] forDatas = [];
    public EnemyBase?[] toPlayerEnemys = [];
    public float curRebirthUpdateInterval;
    public TaskConfig guideTask;
    public GuideTaskConfig? guideTaskConfig;
    public Transform? guideTarget;
    public float guideTargetDistance;

    /// <summary>The player's node; found at start unless set.</summary>
    public Transform? playerTransform;
    /// <summary>The player character that receives the target list; found at start unless set.</summary>
    public Player? player;

    /// <summary>
    /// Makes an enemy for a slot: the pool manager's <c>SetEnemy</c> unless set (tests hand in their own).
    /// </summary>
    public Func<int, int, int, Vector3, EnemyBase?>? createEnemy;

    private IDisposable? createEnemyDB;
    private int createIndex;
    // Which areas forDatas and toPlayerEnemys were laid out for; the respawn pass writes into them only then.
    private int forCurrent = -1, forBackup = -1, forCurrentCount;
    private readonly CompositeDisposable subscriptions = new();
    private Subject<bool> areaOnChange = new();
    private ILogger logger = NullLogger.Instance;
    private AreaServices? areaServices;
    private UserDataServices? userDataServices;
    private TaskServices? taskServices;
    private EnemyServices? enemyServices;
    private PoolManager? poolManager;
    private GameManager? travel;
    private bool started;
    private bool guideArrowShown;
    private readonly List<Transform> areaBoxes = new();

    public int CurrentAreaIndex => currentAreaIndex;

    /// <summary>The area the player was in before, or the current one while there is none.</summary>
    public int BackupAreaIndex => backupAreaIndex >= 0 ? backupAreaIndex : currentAreaIndex;

    public AreaEnemyData[] CurrentAreaDatas => SlotsOf(currentAreaIndex);

    public AreaEnemyData[] BackupAreaDatas => SlotsOf(BackupAreaIndex);

    public AreaEnemyData[] GetCurrentAreaEnemys() => CurrentAreaDatas;

    /// <summary>True after every area switch.</summary>
    public Observable<bool> SubAreaOnChangeed() => areaOnChange;

    /// <summary>True while a staggered creation runs.</summary>
    public bool IsCreatingEnemys => createEnemyDB != null;

    private AreaEnemyData[] SlotsOf(int area) => (uint)area < (uint)areaEnemeyDatas.Count ? areaEnemeyDatas[area] : [];

    public override void Init()
    {
        logger = GameLanuncher.Ins.Context.CreateLogger(nameof(AreaManager));
        areaOnChange = new Subject<bool>();
        if (mapAssetNames.Count > 0)
        {
            asyncLoadDone = false;
            maxLoadedCount = 1;
            GameLanuncher.Ins.Context.Assets.InstantiateAsync(mapAssetNames[0], mapRoot, o =>
            {
                if (o == null) GameLanuncher.Ins.ReportBootError("地图加载失败: " + mapAssetNames[0]);
                else mapObjectDic[0] = o;
                CheckAsyncLoadDone();
            });
        }
        if (areaRoot != null)
        {
            for (var k = 0; k < areaRoot.ChildCount; k++)
            {
                var box = areaRoot.GetChild(k);
                areaBoxes.Add(box);
                var c = box.GameObject.GetComponent<BoxCollider>();
                if (c != null) c.Enabled = false;
            }
        }
    }

    public override void OnAwake()
    {
        for (var i = 1; i < mapAssetNames.Count; i++)
        {
            var key = mapAssetNames[i];
            GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, mapRoot, o =>
            {
                if (o == null)
                {
                    logger.LogError("地图加载失败: {Key}", key);
                    return;
                }
                if (!TryReadMapNumber(o.Name, out var number))
                {
                    logger.LogError("地图名称无编号: {Name}", o.Name);
                    return;
                }
                mapObjectDic[number] = o;
                // A piece joins hidden unless the activation rule already wants it.
                if (!started || !PieceWanted(number)) o.SetActive(false);
                if (started) UpdateMapActive();
            });
        }
    }

    public override void OnStart()
    {
        var launcher = GameLanuncher.Ins;
        areaServices = launcher.TryGetService<AreaServices>(out var a) ? a : null;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        taskServices = launcher.TryGetService<TaskServices>(out var t) ? t : null;
        enemyServices = launcher.TryGetService<EnemyServices>(out var e) ? e : null;
        poolManager = launcher.TryGetManager<PoolManager>(out var p) ? p : null;
        travel = launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        if (userDataServices == null) logger.LogDebug("玩家数据服务不存在 击杀记录与首领倒计时跳过");
        if (taskServices == null) logger.LogDebug("任务服务不存在 引导箭头隐藏");
        player ??= Scene.FindObjectOfType<Player>();
        playerTransform ??= player?.Transform;
        if (taskServices != null)
            subscriptions.Add(taskServices.SubGuideTaskOnChangeed().Subscribe(this, static (_, self) => self.UpdateGuideArrowState()));
        if (userDataServices != null)
            subscriptions.Add(userDataServices.SubBossRebirthTimeOnChanged().Subscribe(this, static (_, self) => self.ObsRebirthUpdate()));
        StartAreaEnemyDatas();
        started = true;
        UpdateMapActive();
        ObsCreateAreaEnemys();
        UpdateGuideArrowState();
        areaBox = new Vector3[areaBoxes.Count];
        for (var k = 0; k < areaBoxes.Count; k++)
        {
            var c = areaBoxes[k].GameObject.GetComponent<BoxCollider>();
            areaBox[k] = c != null ? c.Size : Vector3.Zero;
        }
        curRebirthUpdateInterval = rebirthUpdateInterval;
        StartFog();
    }

    protected override void Update()
    {
        if (!started || playerTransform == null || playerTransform.GameObject.IsDestroyed) return;
        // While a travel runs the player is out of the world; the area it left must not win back the switch.
        if (travel == null || !travel.CameraPortaling) CheckPlayerInArea();
        RebirthUpdate(Time.DeltaTime);
        UpdateGuideArrow();
    }

    protected override void OnDestroy()
    {
        createEnemyDB?.Dispose();
        createEnemyDB = null;
        fogFadeoutDB?.Dispose();
        fogFadeoutDB = null;
        subscriptions.Dispose();
        areaOnChange.Dispose();
    }

    /// <summary>Reads the map number from a piece's object name: "x_2" and "x_2(Clone)" give 2.</summary>
    public static bool TryReadMapNumber(string name, out int number)
    {
        number = 0;
        var cut = name.IndexOf('(');
        var head = cut >= 0 ? name[..cut] : name;
        var parts = head.Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    // ---- slots ----

    /// <summary>One slot array per area config, in order; a stored boss countdown puts its slot back to counting.</summary>
    public void StartAreaEnemyDatas()
    {
        areaEnemeyDatas = new List<AreaEnemyData[]>();
        var configs = areaServices?.areaConfigs;
        if (configs == null) return;
        var bossTimes = userDataServices?.BossUpdateTimeDic;
        for (var a = 0; a < configs.Count; a++)
        {
            var cfg = configs[a];
            var slots = new AreaEnemyData[cfg.monsterid.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                var d = new AreaEnemyData
                {
                    enemyID = cfg.monsterid[i],
                    position = cfg.position[i],
                    rebirthTime = cfg.rebirthTime[i],
                };
                if (bossTimes != null && bossTimes.TryGetValue(d.enemyID, out var left))
                {
                    d.curRebirthTime = left;
                    d.isDeath = left > 0;
                }
                slots[i] = d;
            }
            areaEnemeyDatas.Add(slots);
        }
    }

    // ---- area detection and the switch ----

    /// <summary>Switches when the player stands strictly inside another area's box (first box wins).</summary>
    public void CheckPlayerInArea()
    {
        if (playerTransform == null || currentAreaIndex == backupAreaIndex) return;
        var pos = playerTransform.Position;
        var n = Math.Min(areaBoxes.Count, areaBox.Length);
        for (var k = 0; k < n; k++)
        {
            if (k == currentAreaIndex) continue;
            if (!InsideBox(k, pos)) continue;
            if (k < areaEnemeyDatas.Count) SwitchArea(k);
            return;
        }
    }

    /// <summary>True when <paramref name="worldPos"/> lies strictly inside area box <paramref name="k"/>.</summary>
    public bool InsideBox(int k, Vector3 worldPos)
    {
        var local = areaBoxes[k].InverseTransformPoint(worldPos);
        var h = areaBox[k] * 0.5f;
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z;
    }

    /// <summary>Switches to <paramref name="area"/> at once, without the box test (map travel).</summary>
    public void SetArea(int area)
    {
        if ((uint)area >= (uint)areaEnemeyDatas.Count)
        {
            logger.LogError("切换区域失败 没有该区域: {Area}", area);
            return;
        }
        SwitchArea(area);
    }

    private void SwitchArea(int area)
    {
        backupAreaIndex = currentAreaIndex;
        currentAreaIndex = area;
        UpdateMapActive();
        ClearAreaEnemys();
        ObsCreateAreaEnemys();
        areaOnChange.OnNext(true);
    }

    // ---- map pieces ----

    /// <summary>Activates the map pieces the current area needs; pieces are never deactivated.</summary>
    public void UpdateMapActive()
    {
        var (g, n) = MapPieceRange(currentAreaIndex, mapObjectDic.Count);
        foreach (var (number, piece) in mapObjectDic)
        {
            if ((number <= g || number == n) && !piece.ActiveSelf) piece.SetActive(true);
        }
    }

    /// <summary>
    /// The pieces area <paramref name="current"/> needs: every piece up to g (one per multiple of 3 reached, at most
    /// the loaded count) and piece n = g + 1, held below the loaded count.
    /// </summary>
    public static (int G, int N) MapPieceRange(int current, int loadedCount)
    {
        var g = Math.Min(Math.Max(current, 0) / 3, loadedCount);
        var n = g + 1;
        if (n >= loadedCount) n = loadedCount - 1;
        return (g, n);
    }

    private bool PieceWanted(int number)
    {
        var (g, n) = MapPieceRange(currentAreaIndex, mapObjectDic.Count);
        return number <= g || number == n;
    }

    // ---- clearing and creating ----

    /// <summary>Recycles the live enemies of every area from 1 up that is neither current nor backup.</summary>
    public void ClearAreaEnemys()
    {
        for (var a = 1; a < areaEnemeyDatas.Count; a++)
        {
            if (a == currentAreaIndex || a == backupAreaIndex) continue;
            var slots = areaEnemeyDatas[a];
            for (var i = 0; i < slots.Length; i++)
            {
                var e = slots[i].enemy;
                if (e == null) continue;
                e.OnRecycle();
                slots[i].enemy = null;
            }
        }
    }

    /// <summary>Starts populating the current area, then the backup area, one slot per 0.1 s.</summary>
    public void ObsCreateAreaEnemys()
    {
        createEnemyDB?.Dispose();
        createEnemyDB = null;
        if (currentAreaIndex == 0 && GuideTaskIndexForHome() > 3) return;
        var cur = SlotsOf(currentAreaIndex);
        var back = backupAreaIndex >= 0 && backupAreaIndex != currentAreaIndex ? SlotsOf(backupAreaIndex) : [];
        forDatas = new AreaEnemyData[cur.Length + back.Length];
        Array.Copy(cur, forDatas, cur.Length);
        Array.Copy(back, 0, forDatas, cur.Length, back.Length);
        toPlayerEnemys = new EnemyBase?[forDatas.Length];
        for (var i = 0; i < forDatas.Length; i++) toPlayerEnemys[i] = forDatas[i].enemy;
        forCurrent = currentAreaIndex;
        forBackup = back.Length > 0 ? backupAreaIndex : -1;
        forCurrentCount = cur.Length;
        GiveTargets();
        createIndex = 0;
        if (forDatas.Length == 0) return;
        createEnemyDB = Observable.Interval(TimeSpan.FromSeconds(CreateInterval), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.CreateNextEnemy());
    }

    private int GuideTaskIndexForHome()
    {
        // Without the task service the home area is populated, as for a new player.
        return taskServices != null ? taskServices.GuideTaskIndex : 0;
    }

    private void CreateNextEnemy()
    {
        var i = createIndex++;
        if (i >= forDatas.Length)
        {
            StopCreating();
            return;
        }
        int area, slot;
        if (i < forCurrentCount) { area = forCurrent; slot = i; }
        else { area = forBackup; slot = i - forCurrentCount; }
        // The live slot is the truth: it may have been killed or respawned since the copy was taken.
        var slots = areaEnemeyDatas[area];
        var d = slots[slot];
        if (d.enemy == null && !d.isDeath && d.curRebirthTime <= 0f)
        {
            var oneTimeGone = d.rebirthTime < 1 && userDataServices != null && userDataServices.IsKilledEnemy(d.enemyID);
            if (!oneTimeGone) d.enemy = CreateEnemy(area, slot, d.enemyID, d.position);
            slots[slot] = d;
        }
        forDatas[i] = d;
        toPlayerEnemys[i] = d.enemy;
        GiveTargets();
        if (createIndex >= forDatas.Length) StopCreating();
    }

    private void StopCreating()
    {
        createEnemyDB?.Dispose();
        createEnemyDB = null;
    }

    private EnemyBase? CreateEnemy(int area, int slot, int enemyID, Vector3 position)
    {
        if (createEnemy != null) return createEnemy(area, slot, enemyID, position);
        if (poolManager == null)
        {
            logger.LogDebug("对象池管理器不存在 跳过创建怪物 {Enemy}", enemyID);
            return null;
        }
        return poolManager.SetEnemy(area, slot, enemyID, position);
    }

    private void GiveTargets() => player?.SetAreaEnemys(toPlayerEnemys);

    // ---- death and respawn ----

    /// <summary>Slot <paramref name="data"/> of area <paramref name="area"/> was killed: it starts counting down.</summary>
    public void EnemyDeath(int area, int data)
    {
        if ((uint)area >= (uint)areaEnemeyDatas.Count || (uint)data >= (uint)areaEnemeyDatas[area].Length)
        {
            logger.LogError("怪物死亡记录失败 没有该位置: {Area} {Slot}", area, data);
            return;
        }
        ref var d = ref areaEnemeyDatas[area][data];
        d.isDeath = true;
        d.enemy = null;
        d.curRebirthTime = d.rebirthTime;
        userDataServices?.RecordBossRebirthTime(d.enemyID, d.rebirthTime);
    }

    /// <summary>Counts down to the next respawn pass and runs it.</summary>
    public void RebirthUpdate(float dt)
    {
        curRebirthUpdateInterval -= dt;
        if (curRebirthUpdateInterval > 0f) return;
        curRebirthUpdateInterval = rebirthUpdateInterval;
        RebirthPass();
    }

    /// <summary>One respawn pass over every area from 1 up.</summary>
    public void RebirthPass()
    {
        var created = false;
        for (var a = 1; a < areaEnemeyDatas.Count; a++)
        {
            var slots = areaEnemeyDatas[a];
            for (var i = 0; i < slots.Length; i++)
            {
                var d = slots[i];
                if (!d.isDeath || d.curRebirthTime <= 0f) continue;
                d.curRebirthTime -= 1f;
                if (d.curRebirthTime <= 0f)
                {
                    d.isDeath = false;
                    d.curRebirthTime = 0f;
                    if (a == currentAreaIndex || a == backupAreaIndex)
                    {
                        d.enemy = CreateEnemy(a, i, d.enemyID, d.position);
                        var at = a == forCurrent ? i : a == forBackup ? i + forCurrentCount : -1;
                        if ((uint)at < (uint)forDatas.Length)
                        {
                            toPlayerEnemys[at] = d.enemy;
                            forDatas[at] = d;
                        }
                        created = true;
                    }
                }
                userDataServices?.SetBossRebirthTime(d.enemyID, (int)MathF.Ceiling(d.curRebirthTime));
                slots[i] = d;
            }
        }
        if (created) GiveTargets();
    }

    /// <summary>The profile advanced the boss countdowns (time away): slots take the stored values.</summary>
    public void ObsRebirthUpdate()
    {
        var dic = userDataServices?.BossUpdateTimeDic;
        if (dic == null) return;
        for (var a = 1; a < areaEnemeyDatas.Count; a++)
        {
            var slots = areaEnemeyDatas[a];
            for (var i = 0; i < slots.Length; i++)
            {
                if (dic.TryGetValue(slots[i].enemyID, out var left)) slots[i].curRebirthTime = left;
            }
        }
    }

    // ---- queries ----

    /// <summary>The first slot with the highest monster type above 1 in an area; false when there is none.</summary>
    public bool GetAreaBoosEnemyData(int areaIndex, out AreaEnemyData enemyData)
    {
        enemyData = default;
        if ((uint)areaIndex >= (uint)areaEnemeyDatas.Count) return false;
        if (enemyServices == null)
        {
            logger.LogDebug("怪物服务不存在 无法判断首领");
            return false;
        }
        var slots = areaEnemeyDatas[areaIndex];
        var best = 1;
        var found = false;
        for (var i = 0; i < slots.Length; i++)
        {
            var type = enemyServices.GetEnemyConfig(slots[i].enemyID).monsterType;
            if (type <= best) continue;
            best = type;
            enemyData = slots[i];
            found = true;
        }
        return found;
    }

    /// <summary>Full health for every live enemy of the current area, and of the backup area from area 1 up.</summary>
    public void ResetAreaEnemyHP()
    {
        ResetHP(SlotsOf(currentAreaIndex));
        if (backupAreaIndex >= 1 && backupAreaIndex != currentAreaIndex) ResetHP(SlotsOf(backupAreaIndex));
    }

    private static void ResetHP(AreaEnemyData[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].enemy != null && !slots[i].isDeath) slots[i].enemy!.ResetHP();
        }
    }
}
