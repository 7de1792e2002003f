/*
 * Brings the task service up and down and holds its links to the rest of the game. Init creates
 * the change streams, obtains the module and requests six tables; a table's callback stores the
 * result and then calls CheckAsyncLoadDone. OnStart looks up the profile, the game state and the
 * two managers, any of which may be absent, and only then loads the running tasks and starts the
 * guides. The helpers at the end wrap those links, so that a missing one gives a fallback value
 * and a debug line instead of a null reference.
 */
using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Online;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta;

// Start-up, the module's load and save, the six tables, and the calls out to other parts.
public sealed partial class TaskServices
{
    /// <summary>
    /// Set by Init and read through Launcher; the four links below are filled by OnStart and may
    /// stay null after it in a partial boot.
    /// </summary>
    private GameLanuncher? launcher;
    private UserDataServices? userDataServices;
    private GameServices? gameServices;
    private UIManager? uIManager;
    private GameManager? gameManager;

    /// <inheritdoc/>
    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(TaskServices));
        // New subjects replace those of the field initialisers, so a subscription taken before
        // Init does not see later changes.
        guideTaskIndexOnChanged = new Subject<bool>();
        guideTaskOnChanged = new Subject<bool>();
        forcedGuideOnChanged = new Subject<bool>();
        challengeTaskOnChange = new Subject<bool>();
        // The module is requested before the tables because challenge rows read
        // taskData.completedChallenges while they are built.
        LoadTaskData();
        // Set before the first request, since the table callbacks call CheckAsyncLoadDone. The 6
        // matches the six Load calls below; a further table needs a higher number.
        asyncLoadDone = false;
        maxLoadedCount = 6;
        LoadTaskTypeConfig();
        LoadChallengeTaskConfig();
        LoadChallengeRewardConfig();
        LoadGuideTaskConfig();
        LoadForcedGuideConfig();
        LoadGuideDialogueConfig();
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        // Both may be null. They go before the subjects, so that work they hold cannot push into a
        // disposed one.
        walkWatchDB?.Dispose();
        delayCheckDB?.Dispose();
        guideTaskIndexOnChanged.Dispose();
        guideTaskOnChanged.Dispose();
        forcedGuideOnChanged.Dispose();
        challengeTaskOnChange.Dispose();
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        var l = Launcher;
        if (!l.TryGetService<UserDataServices>(out var user)) logger.LogDebug("玩家数据服务不存在 奖励与引导判定不可用");
        userDataServices = user;
        if (!l.TryGetService<GameServices>(out var game)) logger.LogDebug("游戏状态服务不存在 建筑判定不可用");
        gameServices = game;
        if (!l.TryGetManager<GameManager>(out var gm)) logger.LogDebug("游戏场景管理器不存在 开场走出判定不可用");
        gameManager = gm;
        if (!l.TryGetManager<UIManager>(out var ui)) logger.LogDebug("界面管理器不存在 引导对话不会打开");
        uIManager = ui;
        // Needs the links above, as the checks read them. The running tasks load before the login
        // day is reported, so that the check point can find them.
        LoadExecuteingTask();
        TaskCheckPoint(6, LoginDay, 0);
        StartForcedGuide();
        StartGuideTask();
    }

    /// <summary>
    /// Throws before Init, so a call made too early fails here with a clear message and not with a
    /// null reference further in.
    /// </summary>
    private GameLanuncher Launcher => launcher ?? throw new InvalidOperationException("任务服务尚未初始化");

    private FrameProvider FrameProvider => Launcher.Context.Host.FrameProvider;

    private TimeProvider TimeProvider => Launcher.Context.Host.TimeProvider;

    // ---- Data module ----

    /// <summary>Obtains the module: server copy, device copy, or a new record.</summary>
    public void LoadTaskData()
    {
        var net = FindNet();
        if (net == null)
        {
            logger.LogDebug("后端客户端不存在 创建新的任务数据");
            NewTaskData();
        }
        else
        {
            // One of the two callbacks supplies the record: SetTaskData parses a stored text,
            // NewTaskData builds a fresh one.
            net.SetData(TaskDataKey, DataModuleType.task, SetTaskData, NewTaskData);
        }
        // A new player's module is loaded too: without the mark the first item would wait for the first upload.
        ApplyStopAddItemRule();
    }

    /// <summary>Writes the module text under its key in the device store.</summary>
    public void SaveTaskData()
    {
        // Null without a client and also when the client has no store. The method then returns
        // before GetDataJson, so the running tasks are not copied into the module either.
        var store = FindNet()?.LocalStore;
        if (store == null)
        {
            logger.LogDebug("没有本地存储 跳过保存任务数据");
            return;
        }
        store.SetString(TaskDataKey, GetDataJson());
    }

    /// <summary>
    /// Searches the scene on each call, inactive objects included, so a client that appears or goes
    /// away later is noticed.
    /// </summary>
    private NetWorkScript? FindNet() => Launcher.Context.Scene.FindObjectOfType<NetWorkScript>(includeInactive: true);

    // ---- Tables ----

    private void LoadTaskTypeConfig() =>
        Launcher.Configs.LoadConfigDic<TaskTypeConfig>("TaskTypeConfig", static r => r.id, dic =>
        {
            taskTypeConfigDic = dic;
            CheckAsyncLoadDone();
        });

    /// <summary>
    /// isCompleted is a snapshot: it is true when the row's id is a key of completedChallenges at
    /// the moment the row is built, whatever the value. With { 0: true, 5: false } task 5 loads as
    /// completed. The row builder reads taskData, so it cannot be static like the others.
    /// </summary>
    private void LoadChallengeTaskConfig() =>
        Launcher.Configs.LoadConfigDic<ChallengeTaskConfigJson, ChallengeTaskConfig>("ChallengeTaskConfig",
            (row, cells) => new ChallengeTaskConfig
            {
                id = row.id,
                day = row.day,
                taskType = row.taskType,
                values = cells.JsonToProperty("task", row.task),
                integral = row.integral,
                rewards = cells.JsonToProperty_All("reward", row.reward),
                dec = row.dec,
                isCompleted = taskData.completedChallenges.ContainsKey(row.id),
            }, static r => r.id, dic =>
            {
                challengeTaskConfigDic = dic;
                CheckAsyncLoadDone();
            });

    private void LoadChallengeRewardConfig() =>
        Launcher.Configs.LoadConfig<ChallengeRewardConfigJson, ChallengeRewardConfig>("ChallengeRewardConfig",
            static (row, cells) => new ChallengeRewardConfig
            {
                id = row.id,
                integral = row.integral,
                rewards = cells.JsonToProperty_All("reward", row.reward),
            }, list =>
            {
                // Stays a list because the position matters: the challenge screen uses it as the
                // chest index.
                challengeRewardConfigs = list;
                CheckAsyncLoadDone();
            });

    private void LoadGuideTaskConfig() =>
        Launcher.Configs.LoadConfigDic<GuideTaskConfigJson, GuideTaskConfig>("GuideTaskConfig",
            static (row, cells) => new GuideTaskConfig
            {
                id = row.id,
                taskType = row.taskType,
                values = cells.JsonToProperty("task", row.task),
                rewards = cells.JsonToProperty_All("reward", row.reward),
                des = row.dec,
                icon = row.icon,
                area = row.area,
            }, static r => r.id, dic =>
            {
                // Checked before the table is stored: on a gap the exception leaves the former
                // dictionary in place and CheckAsyncLoadDone is not reached.
                RequireContiguousIds("GuideTaskConfig", dic);
                guideTaskConfigDic = dic;
                CheckAsyncLoadDone();
            });

    private void LoadForcedGuideConfig() =>
        Launcher.Configs.LoadConfigDic<ForcedGuideConfig>("ForcedGuideConfig", static r => r.id, dic =>
        {
            // Ids start at 0 because a new player's forcedGuideIndex does.
            RequireContiguousIds("ForcedGuideConfig", dic);
            forcedGuideConfigDic = dic;
            CheckAsyncLoadDone();
        });

    /// <summary>
    /// Cells holding several entries are split at ';': "a;b" gives two entries, a text without ';'
    /// gives one.
    /// </summary>
    private void LoadGuideDialogueConfig() =>
        Launcher.Configs.LoadConfig<GuideDialogueConfigJson, GuideDialogueConfig>("GuideDialogueConfig",
            static (row, _) => new GuideDialogueConfig
            {
                id = row.id,
                dialogueContents = row.dialogueContent.Split(';'),
                dialogueDirections = row.dialogueDirection.Split(';'),
                dialogueImages = row.dialogueImage.Split(';'),
            }, list =>
            {
                // The list is turned into a dictionary by hand so that a repeated id is refused
                // with its place: a repeat at i = 2 is reported as row 3, counted from 1.
                var dic = new Dictionary<string, GuideDialogueConfig>(list.Count);
                for (var i = 0; i < list.Count; i++)
                {
                    if (!dic.TryAdd(list[i].id, list[i]))
                        throw new ConfigTableException(new ConfigError("GuideDialogueConfig", i + 1, "id", $"重复的 id {list[i].id}"));
                }
                guideDialogueConfigDic = dic;
                CheckAsyncLoadDone();
            });

    // The chain and the steps are looked up by position, so a gap would stop the tutorial in the middle of play.
    private static void RequireContiguousIds<T>(string table, Dictionary<int, T> dic)
    {
        // Compares the keys with 0, 1, 2 and so on in enumeration order, so rows out of order fail
        // just as gaps do. For 0, 1, 3 the error names row 3, expected 2, found 3. An empty table
        // passes.
        var row = 0;
        foreach (var id in dic.Keys)
        {
            if (id != row)
                throw new ConfigTableException(new ConfigError(table, row + 1, "id", $"id 必须从 0 起连续 应为 {row} 实为 {id}"));
            row++;
        }
    }

    // ---- Calls out ----

    /// <summary>The backend's login day count; 0 without a backend client.</summary>
    private int LoginDay
    {
        get
        {
            if (FindNet() is { } net) return net.LoginDay;
            logger.LogDebug("后端客户端不存在 登录天数按 0 计");
            return 0;
        }
    }

    // Without the profile or the game state (a partial boot) the checks read as not done and grants are skipped.
    private int PlayerLevel => userDataServices is { } u ? (int)Math.Clamp(u.CurrentLevel, 0, int.MaxValue) : Missing(0);

    private long ChallengeIntegral => userDataServices is { } u ? u.ChallengeIntegral : Missing(0);

    private bool IsNewPlayer => userDataServices is { } u ? u.IsNewPlayer : Missing(false);

    private bool IsKilledEnemy(int enemyID) => userDataServices is { } u ? u.IsKilledEnemy(enemyID) : Missing(false);

    /// <summary>
    /// Without a profile this is false, so an unknown bag is not taken for an empty one.
    /// </summary>
    private bool BagIsEmpty => userDataServices is { } u ? u.ItemDatas.Count == 0 : Missing(false);

    /// <summary>
    /// Logs for itself because the text in Missing speaks of the profile service.
    /// </summary>
    private bool BuildingIsUnlock(int buildingID)
    {
        if (gameServices is { } g) return g.BuildingIsUnlock(buildingID);
        logger.LogDebug("游戏状态服务不存在 跳过建筑判定: {Id}", buildingID);
        return false;
    }

    /// <summary>
    /// Missing is called for its log line alone; the value it returns is dropped.
    /// </summary>
    private void AddFirstItem()
    {
        if (userDataServices is { } u) u.AddItem(FirstItemID, 0, 1);
        else Missing(0);
    }

    // A claim is refused rather than marked paid when there is no profile to pay into.
    private bool CanGrant => userDataServices != null || Missing(false);

    /// <summary>
    /// Call only when CanGrant is true, since the profile is used here without a check. A reward is
    /// a pair: { 1, 50 } becomes AddorSubResource(1, 50).
    /// </summary>
    private void GrantRewards(List<int[]> rewards)
    {
        var u = userDataServices!;
        for (var i = 0; i < rewards.Count; i++) u.AddorSubResource(rewards[i][0], rewards[i][1]);
    }

    /// <summary>
    /// Logs and hands back the caller's fallback, which lets the checks above stay single
    /// expressions.
    /// </summary>
    private T Missing<T>(T value)
    {
        logger.LogDebug("玩家数据服务不存在 跳过");
        return value;
    }

    private void AnalyticsEvent(string eventID, string eventData)
    {
        // Reads the field and not Launcher, so an event sent before Init is skipped instead of
        // throwing.
        if (launcher?.sdkManager is { } sdk)
        {
            sdk.AnalyticsEvent(eventID, eventData);
            return;
        }

        logger.LogDebug("SDK 桥接不存在 跳过打点: {EventID} {EventData}", eventID, eventData);
    }

    /// <summary>
    /// The step serves the log only. The window arrives asynchronously, and SetGuideDialogueInfo
    /// gets no argument, so the step is not handed over to it.
    /// </summary>
    private void OpenGuideDialogue(ForcedGuideConfig step)
    {
        if (uIManager == null)
        {
            logger.LogDebug("界面管理器不存在 跳过引导对话: {Step} {Key}", step.id, step.des);
            return;
        }
        uIManager.OpenWindowsAsync<UI.UI_Guide>().Subscribe(static guide => guide.SetGuideDialogueInfo());
    }

    /// <summary>The player character whose walk-out ends the opening steps: the scene manager's.</summary>
    private Transform? WatchedPlayer()
    {
        // The manager takes its player in its own start, after this service's, so it is read on every tick.
        var gm = gameManager;
        if (gm == null) return null;
        // Prefers the live player object; if that is missing or destroyed, the manager's
        // playerTransform is used, which may itself be null.
        return gm.player != null && !gm.player.IsDestroyed ? gm.player.Transform : gm.playerTransform;
    }
}
