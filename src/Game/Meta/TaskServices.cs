using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Meta;

/// <summary>
/// Tasks, challenges and the tutorial: challenge tasks offered by login day with their point chests, the guide task
/// chain shown on the main screen, and the forced guide's steps. Every other part reports what the player did through
/// <see cref="TaskCheckPoint"/>; screens follow the four change streams.
/// </summary>
public sealed partial class TaskServices : ServiceBase
{
    /// <summary>Key of the task module in the device store.</summary>
    public static readonly string TaskDataKey = "TaskData";

    /// <summary>Walk-out line of the opening: the player has left the start area once its z passes this.</summary>
    public const float WalkOutZ = -18.0f;

    /// <summary>The tutorial enemy, hidden until the guide chain reaches it.</summary>
    public const int GuideEnemyID = 19999;

    /// <summary>The first item, granted at the receive-item step.</summary>
    public const int FirstItemID = 21001;

    private Dictionary<int, TaskTypeConfig> taskTypeConfigDic = new();
    private Dictionary<int, ChallengeTaskConfig> challengeTaskConfigDic = new();
    private List<ChallengeRewardConfig> challengeRewardConfigs = new();
    private Dictionary<int, GuideTaskConfig> guideTaskConfigDic = new();
    private Dictionary<int, ForcedGuideConfig> forcedGuideConfigDic = new();
    private Dictionary<string, GuideDialogueConfig> guideDialogueConfigDic = new();

    private TaskData taskData = NewTaskDataRecord();

    // Working copy of the running challenge tasks; copied back into the module on every save or upload.
    private List<TaskConfig> executeingChallengeTasks = new();

    private Subject<bool> guideTaskIndexOnChanged = new();
    private Subject<bool> guideTaskOnChanged = new();
    private Subject<bool> forcedGuideOnChanged = new();
    private Subject<bool> challengeTaskOnChange = new();

    private bool isGuideEnemyNotKilled;
    private ILogger logger = NullLogger.Instance;

    // ---- Readers ----

    /// <summary>The task module record.</summary>
    public TaskData TaskData => taskData;

    /// <summary>A guide task is active (its type is above 0).</summary>
    public bool HasGuideTask => taskData.guideTask.taskType > 0;

    public bool IsGuideTasking => taskData.isGuideTasking;
    public bool IsForcedGuideing => taskData.isForcedGuideing;
    public int GuideTaskIndex => taskData.guideTaskIndex;
    public int ForcedGuideIndex => taskData.forcedGuideIndex;

    /// <summary>A copy of the current guide task; its arrays are shared with the service's own.</summary>
    public TaskConfig GuideTask => taskData.guideTask;

    /// <summary>Set by the tutorial enemy while it is held back, cleared when it appears.</summary>
    public bool IsGuideEnemyNotKilled
    {
        get => isGuideEnemyNotKilled;
        set => isGuideEnemyNotKilled = value;
    }

    public Dictionary<int, TaskTypeConfig> TaskTypeConfigDic => taskTypeConfigDic;
    public Dictionary<int, ChallengeTaskConfig> ChallengeTaskConfigDic => challengeTaskConfigDic;
    public List<ChallengeRewardConfig> ChallengeRewardConfigs => challengeRewardConfigs;
    public Dictionary<int, GuideTaskConfig> GuideTaskConfigDic => guideTaskConfigDic;
    public Dictionary<int, ForcedGuideConfig> ForcedGuideConfigDic => forcedGuideConfigDic;
    public Dictionary<string, GuideDialogueConfig> GuideDialogueConfigDic => guideDialogueConfigDic;

    /// <summary>The running challenge tasks.</summary>
    public List<TaskConfig> ExecuteingChallengeTasks => executeingChallengeTasks;

    // ---- Step predicates ----

    public bool IsForcedGuideGetTaskReward() => taskData.forcedGuideIndex == 2 || taskData.forcedGuideIndex == 4;
    public bool IsForcedGuideAddItem() => taskData.forcedGuideIndex == 5;
    public bool IsForcedGuideEuqipItem() => taskData.forcedGuideIndex == 7;
    public bool IsForcedGuideCloseBag() => taskData.forcedGuideIndex == 8;
    public bool IsForcedGuideLevelUpItem() => taskData.forcedGuideIndex == 11;
    public bool IsForcedGuideComposite() => taskData.forcedGuideIndex == 14;

    // ---- Change streams ----

    public Observable<bool> SubGuideTaskOnChangeed() => guideTaskOnChanged;
    public Observable<bool> SubGuideTaskIndexOnChangeed() => guideTaskIndexOnChanged;
    public Observable<bool> SubForcedGuideOnChangeed() => forcedGuideOnChanged;
    public Observable<bool> SubChallengeTaskOnComplete() => challengeTaskOnChange;

    // ---- Data module ----

    /// <summary>Reads a stored module text and repairs it.</summary>
    public void SetTaskData(string json)
    {
        taskData = DataModuleJson.Deserialize<TaskData>(json);
        if (taskData.completedChallenges == null || taskData.completedChallenges.Count == 0)
            taskData.completedChallenges = new Dictionary<int, bool> { [0] = true };
        taskData.executeingChallengeTasks ??= new List<TaskConfig>();
        ApplyStopAddItemRule();
    }

    /// <summary>Builds the module of a new player.</summary>
    public void NewTaskData() => taskData = NewTaskDataRecord();

    /// <summary>The module's current JSON text, with the running challenge tasks copied in.</summary>
    public string GetDataJson()
    {
        taskData.executeingChallengeTasks = new List<TaskConfig>(executeingChallengeTasks);
        ApplyStopAddItemRule();
        return DataModuleJson.Serialize(taskData);
    }

    private void ApplyStopAddItemRule()
    {
        if (taskData.forcedGuideIndex <= 3) taskData.isStopedForcedGuideAddItem = true;
    }

    private static TaskData NewTaskDataRecord() => new()
    {
        receiveChallengReward = 0,
        completedChallenges = new Dictionary<int, bool> { [0] = true },
        executeingChallengeTasks = new List<TaskConfig>(),
        guideTaskIndex = 0,
        forcedGuideIndex = 0,
        isGuideTasking = true,
        isForcedGuideing = true,
        isStopedForcedGuideAddItem = false,
        guideTask = new TaskConfig { id = 0, taskType = 0, maxValues = [], values = [], isComplete = false },
    };
}
