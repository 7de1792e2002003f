using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.Meta;

/// <summary>The six shipped task tables, read by the service's own loaders, against each other and the rest of the content.</summary>
public sealed class ShippedTaskTablesTests : IDisposable
{
    private static readonly string ConfigDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "config");

    // Handle type of every check point type: the arguments each part raises are built for these.
    private static readonly int[] HandleTypes = [1, 3, 3, 3, 4, 2, 1, 1, 2, 1, 1, 3];

    // Steps the code acts on by number; every other step must be a dialogue, the only step that advances by itself.
    private static readonly int[] CodeSteps = [0, 1, 2, 4, 5, 7, 8, 11, 14];

    private readonly TaskGame game = TaskGame.Boot(configDirectory: ConfigDirectory, enemies: true);

    public void Dispose() => game.Dispose();

    private TaskServices Tasks => game.Tasks;

    private static Dictionary<int, ItemConfig> Items() =>
        ConfigLoader.ToDictionary("ItemConfig",
            ConfigLoader.ParseList<ItemConfig>("ItemConfig", File.ReadAllText(Path.Combine(ConfigDirectory, "ItemConfig.json"))), r => r.id);

    // Monster ids placed in each area, in area order.
    private static List<int[]> AreaMonsters() =>
        ConfigLoader.ParseList<AreaConfigJson>("AreaConfig", File.ReadAllText(Path.Combine(ConfigDirectory, "AreaConfig.json")))
            .Select(a => PropertyListParser.Flat(a.monsterId)).ToList();

    private static Dictionary<int, BuildingUnlockConfig> Buildings() =>
        ConfigLoader.ToDictionary("BuildingUnlockConfig",
            ConfigLoader.ParseList<BuildingUnlockConfig>("BuildingUnlockConfig",
                File.ReadAllText(Path.Combine(ConfigDirectory, "BuildingUnlockConfig.json"))), r => r.id);

    [Fact]
    public void KillTasksNameMonstersPlacedInTheWorldAndGuideTasksPointAtTheirArea()
    {
        var areas = AreaMonsters();
        var placed = areas.SelectMany(a => a).ToHashSet();
        Assert.All(Tasks.ChallengeTaskConfigDic.Values.Where(c => c.taskType == 2),
            c => Assert.True(placed.Contains(c.values[0]), $"challenge {c.id}: monster {c.values[0]} is placed nowhere"));
        foreach (var g in Tasks.GuideTaskConfigDic.Values)
        {
            Assert.InRange(g.area, -1, areas.Count - 1);
            if (g.taskType != 2) continue;
            Assert.True(g.area >= 0 && areas[g.area].Contains(g.values[0]),
                $"guide task {g.id}: monster {g.values[0]} is not placed in area {g.area}");
        }
        // The tutorial's two kill tasks are fought in the home area, which holds enemies only during them.
        Assert.Equal(0, Tasks.GuideTaskConfigDic[1].area);
        Assert.Equal(0, Tasks.GuideTaskConfigDic[3].area);
        Assert.True(areas[0].Count(id => id == Tasks.GuideTaskConfigDic[1].values[0]) >= Tasks.GuideTaskConfigDic[1].values[1]);
    }

    [Fact]
    public void BuildingTasksOfTheChainComeWhenTheirBuildingCanBeUnlocked()
    {
        var buildings = Buildings();
        foreach (var g in Tasks.GuideTaskConfigDic.Values.Where(g => g.taskType == 12))
        {
            Assert.True(buildings.TryGetValue(g.values[0], out var b), $"guide task {g.id}: no building {g.values[0]}");
            // A building waiting for a chain position beyond its own task could never be unlocked while the task runs.
            if (b.type == 2) Assert.True(b.open <= g.id, $"building {b.id} opens at chain position {b.open}, its task is {g.id}");
        }
    }

    [Fact]
    public void TaskTypesOneToTwelveCarryTheHandleTypesOfTheirCheckPoints()
    {
        Assert.Equal(Enumerable.Range(1, 12), Tasks.TaskTypeConfigDic.Keys.Order());
        for (var type = 1; type <= 12; type++) Assert.Equal(HandleTypes[type - 1], Tasks.TaskTypeConfigDic[type].handleType);
        Assert.All(Tasks.TaskTypeConfigDic.Values, t => Assert.False(string.IsNullOrWhiteSpace(t.dec)));
    }

    [Fact]
    public void ChallengeTasksCoverSevenDaysWithFourToSixTasksAndEnoughPointsForTheBar()
    {
        var configs = Tasks.ChallengeTaskConfigDic.Values.ToList();
        Assert.DoesNotContain(configs, c => c.id <= 0);
        for (var day = 1; day <= 7; day++)
        {
            var count = configs.Count(c => c.day == day);
            Assert.InRange(count, 4, 6);
        }
        Assert.All(configs, c => Assert.InRange(c.day, 1, 7));
        Assert.True(configs.Sum(c => c.integral) >= Tasks.ChallengeRewardConfigs[^1].integral);
        // Each task pays the points it shows.
        Assert.All(configs, c => Assert.Contains(c.rewards, r => r[0] == 9 && r[1] == c.integral));
    }

    [Fact]
    public void PointChestsRiseByOneHundredUpToTheBarMaximum()
    {
        var chests = Tasks.ChallengeRewardConfigs;
        // The challenge screen previews chest i below (i + 1) × 100 points and its bar ends at 800.
        for (var i = 0; i < chests.Count; i++) Assert.Equal((i + 1) * 100, chests[i].integral);
        Assert.Equal(800, chests[^1].integral);
        Assert.All(chests, c => Assert.NotEmpty(c.rewards));
    }

    [Fact]
    public void EveryTaskTargetFitsItsHandleTypeAndNamesSomethingThatExists()
    {
        var items = Items();
        var enemies = game.Enemies.enemyConfigDic;
        var buildings = Buildings().Keys.ToHashSet();
        var targets = Tasks.ChallengeTaskConfigDic.Values.Select(c => (c.id, c.taskType, c.values))
            .Concat(Tasks.GuideTaskConfigDic.Values.Where(g => g.taskType > 0).Select(g => (g.id, g.taskType, g.values)));
        foreach (var (id, type, values) in targets)
        {
            Assert.True(Tasks.TaskTypeConfigDic.ContainsKey(type), $"task {id}: unknown type {type}");
            var handle = Tasks.TaskTypeConfigDic[type].handleType;
            Assert.True(values.Length == (handle is 3 or 4 ? 2 : 1), $"task {id}: {values.Length} targets for handle type {handle}");
            Assert.All(values, v => Assert.True(v > 0 || type == 6, $"task {id}: target {v}"));
            switch (type)
            {
                case 2:
                    Assert.True(enemies.ContainsKey(values[0]), $"task {id}: no enemy {values[0]}");
                    break;
                case 3 or 4:
                    Assert.True(items.TryGetValue(values[0], out var item) && item.type == 1, $"task {id}: {values[0]} is no resource");
                    break;
                case 12:
                    Assert.True(buildings.Contains(values[0]), $"task {id}: no building {values[0]}");
                    break;
            }
        }
    }

    [Fact]
    public void EveryRewardIsAnItemOfTheItemTable()
    {
        var items = Items();
        var lists = Tasks.ChallengeTaskConfigDic.Values.Select(c => c.rewards)
            .Concat(Tasks.ChallengeRewardConfigs.Select(c => c.rewards))
            .Concat(Tasks.GuideTaskConfigDic.Values.Select(g => g.rewards));
        foreach (var rewards in lists)
        {
            Assert.All(rewards, r =>
            {
                Assert.Equal(2, r.Length);
                Assert.True(items.ContainsKey(r[0]), $"no item {r[0]}");
                Assert.True(r[1] > 0);
            });
        }
    }

    [Fact]
    public void TheGuideChainStartsWithTheTutorialsTwoKillTasks()
    {
        var chain = Tasks.GuideTaskConfigDic;
        Assert.True(chain.Count >= 30);
        Assert.Equal(Enumerable.Range(0, chain.Count), chain.Keys);
        Assert.Equal(2, chain[1].taskType);
        Assert.Equal(2, chain[3].taskType);
        Assert.Equal(TaskServices.GuideEnemyID, chain[3].values[0]);
        Assert.NotEqual(TaskServices.GuideEnemyID, chain[1].values[0]);
        // The first item is granted only into an empty bag, so nothing before it may pay an item.
        var items = Items();
        for (var i = 0; i <= 4; i++) Assert.All(chain[i].rewards, r => Assert.Equal(1, items[r[0]].type));
        Assert.All(chain.Values.Where(g => g.taskType > 0), g => Assert.NotEmpty(g.rewards));
        Assert.All(chain.Values, g => Assert.False(string.IsNullOrWhiteSpace(g.des)));
        // Type 5 is raised for challenge tasks only.
        Assert.DoesNotContain(chain.Values, g => g.taskType == 5);
        Assert.True(items[TaskServices.FirstItemID].type == 2, "the first item must be an equipment");
    }

    [Fact]
    public void TheTutorialsMonstersPayNothingIntoTheBagBeforeTheFirstItem()
    {
        // The first item is granted only into an empty bag: an item from a kill before it would stall the guide at
        // the receive-item step. Every monster of the home area and both tutorial targets pay resources only.
        var items = Items();
        var drops = game.Launcher.Require<ItemServices>().dropConfigDic;
        var chain = Tasks.GuideTaskConfigDic;
        var monsters = AreaMonsters()[0].Append(chain[1].values[0]).Append(chain[3].values[0]).ToHashSet();
        Assert.Contains(TaskServices.GuideEnemyID, monsters);
        foreach (var id in monsters)
        {
            Assert.True(game.Enemies.enemyConfigDic.TryGetValue(id, out var enemy), $"no enemy {id}");
            var paid = enemy.firesRewardDic.Keys.Concat(enemy.rewardDic.Keys).ToList();
            var tables = enemy.dropID.ToList();
            if (game.Enemies.enemyChestConfigDic.TryGetValue(id, out var chest)) tables.AddRange(chest.rewards);
            foreach (var table in tables)
            {
                Assert.True(drops.TryGetValue(table, out var drop), $"enemy {id}: no drop table {table}");
                paid.AddRange(drop.dropConfigs.Where(d => d.dropItemID > 0).Select(d => d.dropItemID));
            }
            Assert.All(paid, item => Assert.True(items.TryGetValue(item, out var c) && c.type == 1,
                $"enemy {id} of the tutorial can pay item {item} into the bag"));
        }
    }

    [Fact]
    public void ForcedStepsLineUpWithTheCodesStepNumbersAndTheChain()
    {
        var steps = Tasks.ForcedGuideConfigDic;
        var chain = Tasks.GuideTaskConfigDic;
        Assert.True(steps.Count >= 15);
        Assert.Equal(Enumerable.Range(0, steps.Count), steps.Keys);
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            var coded = CodeSteps.Contains(i);
            Assert.True(coded != (step.type == 1), $"step {i}: type {step.type}");
            if (i > 0) Assert.True(step.relyGuideStep >= steps[i - 1].relyGuideStep, $"step {i} waits for an earlier position");
            if (step.type == 1)
            {
                Assert.True(Tasks.GuideDialogueConfigDic.ContainsKey(step.des), $"step {i}: no dialogue {step.des}");
                // A dialogue moves the chain on, so it must wait at a position without a task of its own.
                Assert.True(chain[step.relyGuideStep].taskType <= 0, $"step {i} would skip guide task {step.relyGuideStep}");
            }
        }
        // The claim steps wait for the two kill tasks.
        Assert.Equal(1, steps[2].relyGuideStep);
        Assert.Equal(3, steps[4].relyGuideStep);
        Assert.Equal(0, steps[0].relyGuideStep);
        Assert.Equal(0, steps[1].relyGuideStep);
    }

    [Fact]
    public void DialoguesHaveOneSpeakerAndPictureForEveryLineAndUseBothSpeakers()
    {
        Assert.NotEmpty(Tasks.GuideDialogueConfigDic);
        var speakers = new HashSet<string>();
        foreach (var d in Tasks.GuideDialogueConfigDic.Values)
        {
            Assert.Equal(d.dialogueContents.Length, d.dialogueDirections.Length);
            Assert.Equal(d.dialogueContents.Length, d.dialogueImages.Length);
            Assert.All(d.dialogueContents, line => Assert.False(string.IsNullOrWhiteSpace(line)));
            Assert.All(d.dialogueDirections, s => Assert.Contains(s, new[] { "0", "1" }));
            speakers.UnionWith(d.dialogueDirections);
        }
        Assert.Equal(2, speakers.Count);
        // Every dialogue is used by a step.
        var used = Tasks.ForcedGuideConfigDic.Values.Where(s => s.type == 1).Select(s => s.des).ToHashSet();
        Assert.All(Tasks.GuideDialogueConfigDic.Keys, k => Assert.Contains(k, used));
    }
}
