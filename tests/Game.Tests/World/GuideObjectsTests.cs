/*
 * Boots small worlds from in-memory tables and checks that the guide objects follow the task
 * chain: the arrow aimed by the area manager, and the sign and door shown by the game manager.
 * BootArrow builds the area rig with the shortened tables, while BootGuide builds a game manager
 * with a sign and a door template. Both can seed a saved task module before the boot, so a test
 * starts at a chosen guide task or tutorial step. Tests then change the task service, an enemy or
 * the player's place, step frames where the result needs them, and read the scene objects.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Meta;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

/// <summary>The guide arrow of the area manager and the tutorial sign and door of the game manager, driven by the task service.</summary>
public sealed class GuideObjectsTests
{
    // Area 1: a beetle nearest the player's stand at (0, 35), two slimes further on, one slime far beyond the search.
    // Area 0's slime respawns after 5 passes if anything would let it.
    private const string ArrowAreas = """
        [{"id":1,"coordinate":"[0,0]","monsterId":"10001","time":"5"},
         {"id":2,"coordinate":"[0,24];[8,50];[-6,52];[0,95]","monsterId":"10002;10001;10001;10001","time":"30;30;30;30"},
         {"id":3,"coordinate":"[40,40]","monsterId":"10003","time":"30"}]
        """;

    // 0: kill a slime in area 1; 1: unlock building 102 (locked) in area 0; 2: a level task without an area.
    private const string ArrowGuide = """
        [{"id":0,"taskType":2,"task":"10001;1","reward":"[1,10]","dec":"击败","icon":"t","area":1},
         {"id":1,"taskType":12,"task":"102;1","reward":"[1,10]","dec":"解锁","icon":"t","area":0},
         {"id":2,"taskType":9,"task":"50","reward":"[1,10]","dec":"等级","icon":"t","area":-1},
         {"id":3,"taskType":1,"task":"5","reward":"[1,10]","dec":"击败","icon":"t","area":2},
         {"id":4,"taskType":1,"task":"5","reward":"[1,10]","dec":"击败","icon":"t","area":2}]
        """;

    /// <summary>
    /// Building 102 opens only at 99, which keeps it locked, so guide task 1 stays incomplete while
    /// the arrow is checked.
    /// </summary>
    private const string ArrowBuildings = """
        [{"id":101,"type":1,"open":1,"autoUnlock":true,"name":"营地"},{"id":102,"type":1,"open":99,"name":"宠物小屋"}]
        """;

    /// <summary>
    /// Later writes win: the world tables come first, the task tables replace entries with the same
    /// key, and the arguments replace those. The building table is replaced in each case, also when
    /// both arguments are null.
    /// </summary>
    private static Dictionary<string, string> TaskTables(string? guide = null, string? areas = null)
    {
        var t = WorldGame.Tables();
        foreach (var (key, text) in TaskGame.TaskTables()) t[key] = text;
        if (guide != null) t["GuideTaskConfig"] = guide;
        if (areas != null) t["AreaConfig"] = areas;
        t["BuildingUnlockConfig"] = ArrowBuildings;
        return t;
    }

    /// <summary>
    /// The factory makes a new TaskServices for each boot, so no task progress passes from one test
    /// to the next.
    /// </summary>
    private static List<ServiceRegistration> TaskService() => [new("TaskServices", () => new TaskServices())];

    // A task module as the server would send it.
    private static CallBack<NetWorkScript> Saved(TaskData data) => net =>
    {
        // The module is handed over as JSON text, so the booted service works on its own data and
        // a test must go through Tasks(w).TaskData to change it later.
        net.hasNetData = true;
        net.allNetDataJsonDic[DataModuleType.task] = DataModuleJson.Serialize(data);
    };

    /// <summary>
    /// The running task is an empty one of type 0, so a test's start is set by the two indexes.
    /// With forcedRunning false the tutorial counts as not running, whatever step is given.
    /// </summary>
    private static TaskData Progress(int guideIndex, int forcedStep, bool forcedRunning = true) => new()
    {
        guideTask = new TaskConfig { id = 0, taskType = 0, maxValues = [], values = [] },
        isGuideTasking = true,
        guideTaskIndex = guideIndex,
        isForcedGuideing = forcedRunning,
        forcedGuideIndex = forcedStep,
    };

    private static (WorldGame Game, AreaRig Rig) BootArrow(TaskData? saved = null)
    {
        // The rig exists before the boot because the scene callback fills it; its Manager and
        // Player are usable only after Boot returns.
        var rig = new AreaRig();
        var w = WorldGame.Boot((scene, ctx) => rig.Build(scene, ctx), tables: TaskTables(ArrowGuide, ArrowAreas),
            extraServices: TaskService(), prepareNet: saved != null ? Saved(saved) : null);
        return (w, rig);
    }

    /// <summary>
    /// Wait here before reading enemies: while creation runs, a slot's enemy can still be null. The
    /// limit of 600 keeps a stuck creation from running forever.
    /// </summary>
    private static void FinishCreation(WorldGame w, AreaRig rig) => w.Game.RunUntil(() => !rig.Manager.IsCreatingEnemys, 600);

    private static TaskServices Tasks(WorldGame w) => w.Launcher.Require<TaskServices>();

    // Moves the chain to a position the way the claim does (the task service publishes the change).
    private static void GoToGuide(WorldGame w, int index)
    {
        // The index has to be set first, since SetNextGuideTask takes up the task at the current
        // index.
        Tasks(w).TaskData.guideTaskIndex = index;
        Tasks(w).SetNextGuideTask();
    }

    /// <summary>
    /// Slots follow the order of the row's monsterId cell, so area 1, slot 1 is the slime at (8,
    /// 50). A dead or uncreated slot has no enemy and throws here.
    /// </summary>
    private static Transform EnemyAt(AreaRig rig, int area, int slot) => rig.Manager.areaEnemeyDatas[area][slot].enemy!.Transform;

    private static void AssertFaces(Transform arrow, Vector3 direction)
    {
        // Only the direction counts, not the distance: (8, 0, 15) has length 17 and becomes about
        // (0.47, 0, 0.88). A zero direction would give NaN and fail the check.
        var want = Vector3.Normalize(direction);
        Assert.True(Vector3.Distance(want, arrow.Forward) < 0.01f, $"arrow faces {arrow.Forward}, wanted {want}");
    }

    [Fact]
    public void KillTaskArrowPicksTheNearestLiveMonsterOfItsIdWithinFiftyAndFallsBackToTheAreaBox()
    {
        var (w, rig) = BootArrow();
        using var _ = w;
        var m = rig.Manager;
        Assert.True(rig.GuideArrow.GameObject.ActiveSelf);
        // The player stands 3 above the ground so that flattening shows: an arrow that kept the
        // height difference would tilt and miss the tolerance.
        rig.Player.Position = new Vector3(0, 3, 35);
        // Step one frame in the new place before waiting; if creation had not begun yet, the wait
        // could end at once.
        w.Game.Frames(1);
        FinishCreation(w, rig);
        w.Game.Frames(2);
        Assert.Equal(rig.Player.Position, rig.GuideArrow.Position);

        // The beetle is nearer, but the task wants a slime: the one at (8, 50), the flattened way.
        var first = EnemyAt(rig, 1, 1);
        Assert.Same(first, m.guideTarget);
        AssertFaces(rig.GuideArrow, new Vector3(8, 0, 15));

        // Killed: the next slime; then only the one 60 away is left, beyond the search, and the arrow points at the box.
        m.EnemyDeath(1, 1);
        // The target is looked up again in the next frame. From (0, 35) the slimes lie about 17,
        // 18 and 60 away, so slot 2 follows slot 1.
        w.Game.Frames(1);
        Assert.Same(EnemyAt(rig, 1, 2), m.guideTarget);
        m.EnemyDeath(1, 2);
        w.Game.Frames(1);
        // The far slime must still be alive, which proves that the box is chosen because of the
        // search distance and not because no slime is left.
        Assert.NotNull(m.areaEnemeyDatas[1][3].enemy);
        Assert.Same(m.areaRoot!.GetChild(1), m.guideTarget);
        AssertFaces(rig.GuideArrow, new Vector3(0, 0, 5)); // box centre (0, 0, 40), flattened
    }

    [Fact]
    public void FromAnotherAreaTheArrowPointsStraightAtTheTaskAreasBox()
    {
        var (w, rig) = BootArrow();
        using var _ = w;
        // Area 0's own row places a slime of the wanted id only about 10 away, yet the target must
        // be area 1's box, because the task names that area.
        rig.Player.Position = new Vector3(0, 3, -10);
        w.Game.Frames(3);
        Assert.Equal(0, rig.Manager.CurrentAreaIndex);
        Assert.Same(rig.Manager.areaRoot!.GetChild(1), rig.Manager.guideTarget);
        // Not flattened: the box centre lies below the player.
        AssertFaces(rig.GuideArrow, new Vector3(0, -3, 50));
        Assert.Equal(rig.Player.Position, rig.GuideArrow.Position);
    }

    [Fact]
    public void BuildingTaskArrowPointsAtTheBuildingOnceBuildingsCanBeFound()
    {
        var (w, rig) = BootArrow();
        using var _ = w;
        var building = w.Game.Scene.CreateObject("Building_102").Transform;
        building.Position = new Vector3(-12, 0, 6);
        rig.Player.Position = new Vector3(0, 0, -10);
        GoToGuide(w, 1);
        Assert.True(rig.GuideArrow.GameObject.ActiveSelf);
        w.Game.Frames(2);
        // Without the building lookup the arrow has only the area box (the home box at the origin).
        Assert.Same(rig.Manager.areaRoot!.GetChild(0), rig.Manager.guideTarget);
        // The lookup answers for 102 alone and gives null for other ids. The next frames must
        // replace the box with the building.
        rig.Manager.findBuilding = id => id == 102 ? building : null;
        w.Game.Frames(2);
        Assert.Same(building, rig.Manager.guideTarget);
        // From (0, 0, -10) to (-12, 0, 6) is (-12, 0, 16).
        AssertFaces(rig.GuideArrow, new Vector3(-12, 0, 16));
    }

    [Fact]
    public void ArrowIsHiddenForATaskWithoutAreaAndWhenTheTaskIsComplete()
    {
        var (w, rig) = BootArrow();
        using var _ = w;
        GoToGuide(w, 2);
        Assert.False(rig.GuideArrow.GameObject.ActiveSelf);
        // Hiding takes effect at once, but the move to the parking place is checked only after a
        // frame.
        w.Game.Frames(1);
        Assert.Equal(AreaManager.GuideParkPosition, rig.GuideArrow.Position);

        GoToGuide(w, 3);
        Assert.True(rig.GuideArrow.GameObject.ActiveSelf);
        // Task 3 asks for 5 kills and each call counts one. No frame runs before the checks, so
        // the arrow must react to the task service itself.
        for (var i = 0; i < 5; i++) Tasks(w).TaskCheckPoint(1, 1, 0);
        Assert.True(Tasks(w).GuideTask.isComplete);
        Assert.False(rig.GuideArrow.GameObject.ActiveSelf);

        // The chain's end: no task runs, no arrow.
        GoToGuide(w, 5);
        // The guide rows end at index 4, so index 5 finds no task.
        Assert.False(Tasks(w).IsGuideTasking);
        // Asking again by hand must not bring the arrow back once the chain has ended.
        rig.Manager.UpdateGuideArrowState();
        Assert.False(rig.GuideArrow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Index 3 is the fourth task and the last one with an enemy at home; index 4 is the first
    /// without.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void HomeHoldsEnemiesOnlyDuringTheFirstFourGuideTasksAndNeverRespawns(int guideIndex, int live)
    {
        var (w, rig) = BootArrow(Progress(guideIndex, 16, forcedRunning: false));
        using var _ = w;
        w.Game.Seconds(0.5);
        Assert.Equal(live, rig.LiveIn(0));
        // With no live enemy there is nothing to kill, and the respawn check below does not apply.
        if (live == 0) return;
        rig.Manager.EnemyDeath(0, 0);
        // Ten passes are twice the 5 that the row's time would need, so a respawn would have shown
        // by now.
        for (var pass = 0; pass < 10; pass++) rig.Manager.RebirthPass();
        Assert.True(rig.Manager.areaEnemeyDatas[0][0].isDeath);
        Assert.Null(rig.Manager.areaEnemeyDatas[0][0].enemy);
    }

    // ---- tutorial sign and door ----

    /// <summary>Holds back the door's arrival until <see cref="Release"/>, so it can land after the boot.</summary>
    private sealed class HeldDoor(IGameAssets inner) : IGameAssets
    {
        /// <summary>
        /// Holds the last door request, or null while none was made.
        /// </summary>
        private CallBack? pending;

        public void LoadTemplate(string key, CallBack<IObjectTemplate?> done) => inner.LoadTemplate(key, done);

        public void InstantiateAsync(string key, Transform? parent, CallBack<GameObject?> done)
        {
            // Only the door is delayed; its done callback stays uncalled until ReleaseDoor. Other
            // assets pass straight on, so the boot can finish.
            if (key == GameManager.GuideDoorAsset) pending = () => inner.InstantiateAsync(key, parent, done);
            else inner.InstantiateAsync(key, parent, done);
        }

        public void Release(IObjectTemplate template) => inner.Release(template);

        /// <summary>
        /// Starts the held request and does nothing if there is none. Call it once, since the
        /// request is kept and a second call would ask for another door.
        /// </summary>
        public void ReleaseDoor() => pending?.Invoke();
    }

    private static (WorldGame Game, GameManager Manager, GameObject Sign, HeldDoor? Held) BootGuide(TaskData? saved, bool holdDoor = false)
    {
        GameManager gm = null!;
        GameObject sign = null!;
        HeldDoor? held = null;
        var w = WorldGame.Boot((scene, ctx) =>
        {
            // The template and the holding wrapper are in place before the GameManager is added,
            // so its door request meets both.
            ctx.Templates!.Register(GameManager.GuideDoorAsset, p => p != null ? new GameObject("GuideDoor", p) : scene.CreateObject("GuideDoor"));
            if (holdDoor) ctx.Assets = held = new HeldDoor(ctx.Assets);
            sign = scene.CreateObject("GuideRoot");
            gm = scene.CreateObject("GameManager").AddComponent(new GameManager
            {
                guideRoot = sign, playerTransform = scene.CreateObject("PlayerNode").Transform,
            });
        }, tables: TaskTables(), extraServices: TaskService(), prepareNet: saved != null ? Saved(saved) : null);
        return (w, gm, sign, held);
    }

    /// <summary>
    /// The cases sit on both sides of the limits: 1 and 2 for the sign, 5 and 9 for the door. Step
    /// 8 has its own test below because it moves on by itself.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(5, false, true)]
    [InlineData(9, false, false)]
    [InlineData(12, false, false)]
    public void AtStartTheSignShowsBelowStepTwoAndTheDoorBelowStepNine(int step, bool sign, bool door)
    {
        var (w, gm, signObject, _) = BootGuide(Progress(0, step));
        using var _ = w;
        Assert.NotNull(gm.guideDoor);
        Assert.Equal((sign, door), (signObject.ActiveSelf, gm.guideDoor!.ActiveSelf));
    }

    [Fact]
    public void WithoutTheForcedGuideBothAreHidden()
    {
        var (w, gm, sign, _) = BootGuide(Progress(12, 16, forcedRunning: false));
        using var _ = w;
        Assert.False(sign.ActiveSelf);
        Assert.False(gm.guideDoor!.ActiveSelf);
    }

    [Fact]
    public void SignAndDoorFollowTheForcedGuideAsItAdvancesAndEnds()
    {
        var (w, gm, sign, _) = BootGuide(Progress(0, 1));
        using var _ = w;
        var tasks = Tasks(w);
        tasks.ForcedGuideToNext_NoCheckPoitn(); // step 2
        Assert.Equal((false, true), (sign.ActiveSelf, gm.guideDoor!.ActiveSelf));
        // Jumps to 8 so that one advance lands on 9, without walking through the steps between.
        tasks.TaskData.forcedGuideIndex = 8;
        tasks.ForcedGuideToNext_NoCheckPoitn(); // step 9 opens the way out
        Assert.Equal((false, false), (sign.ActiveSelf, gm.guideDoor.ActiveSelf));
        // From the last step, one more advance runs past the end and finishes the forced guide.
        tasks.TaskData.forcedGuideIndex = tasks.ForcedGuideConfigDic.Count - 1;
        tasks.ForcedGuideToNext_NoCheckPoitn();
        Assert.False(tasks.IsForcedGuideing);
        Assert.Equal((false, false), (sign.ActiveSelf, gm.guideDoor.ActiveSelf));
    }

    [Fact]
    public void StartingAtTheCloseBagStepOpensTheDoorASecondLater()
    {
        var (w, gm, _, _) = BootGuide(Progress(0, 8));
        using var _ = w;
        // Step 8 is still below 9, so the door stands at first. The 1.1 seconds then cover the
        // one-second delay before step 9.
        Assert.True(gm.guideDoor!.ActiveSelf);
        w.Game.Seconds(1.1);
        Assert.Equal(9, Tasks(w).ForcedGuideIndex);
        Assert.False(gm.guideDoor.ActiveSelf);
    }

    /// <summary>
    /// Step 5 shows the door only while the guide runs. The sign stays hidden in all three cases,
    /// as the step is past 1 or the guide is off.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(9, true, false)]
    [InlineData(5, false, false)]
    public void ADoorArrivingAfterTheBootTakesTheSameRule(int step, bool running, bool shown)
    {
        var (w, gm, sign, held) = BootGuide(Progress(0, step, running), holdDoor: true);
        using var _ = w;
        // Proves that the boot finished without the door; otherwise the late arrival would not be
        // tested.
        Assert.Null(gm.guideDoor);
        held!.ReleaseDoor();
        w.Game.RunUntil(() => gm.guideDoor != null, 10);
        Assert.NotNull(gm.guideDoor);
        Assert.Equal(shown, gm.guideDoor!.ActiveSelf);
        Assert.False(sign.ActiveSelf);
    }
}
