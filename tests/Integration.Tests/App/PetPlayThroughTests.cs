/*
 * Drives the pet lottery, the collection and the pet detail panel in a headless game, checking the
 * services' data beside what the windows show. Each test seeds the device store, then builds a
 * Run, which boots on that store, and only then fetches managers and services from the booted
 * game. From there RunUntil steps frames until a condition holds or a budget runs out, while
 * Steer, Click and Press feed the scripted input. The recorded log is checked for errors before a
 * run is closed. Runs share OffTheHourClock.Shared to keep an hourly reset out of a test.
 */
using System.Numerics;
using Liyuan.App;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Storage;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Pets;
using Liyuan.Game.Pets.UI;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The pets played through the real game headless against the in-process backend, by keys and mouse clicks only: a
/// draw in the lottery, the won pet put into a slot in the collection, the companion fighting the camp's monsters
/// beside the player, a level-up in the detail panel, and all of it found again after closing and booting.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class PetPlayThroughTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this directory; both runs
    /// inside one test do, which is how the second boot finds what the first one saved.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-pets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so neither a directory that was never
        // made nor a file still held open fails a test at clean-up.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // A player past the tutorial with some gold and gems, as the device copy a new account starts from.
    private void SeedDeviceStore(long gold = 5000, long gems = 100)
    {
        // Resolves the same name and root as Run does, so the game opens the file written here.
        // Seeding has to come before the Run is built, since its constructor already boots the
        // game on this data.
        var paths = DataPaths.Resolve("liyuan", root);
        paths.EnsureCreated();
        var store = new KeyValueStore(Path.Combine(paths.DataDirectory, KeyValueStore.DefaultFileName), NullLogger<KeyValueStore>.Instance);
        var slots = new List<UserItemData>();
        // Six equipment slots told apart only by the third argument, 1 to 6.
        for (var i = 1; i <= 6; i++) slots.Add(new UserItemData(0, 0, i, 1, 1));
        // AddHours keeps the kind Utc, so SpecifyKind takes it off: what is stored is a plain
        // UTC+8 wall-clock time. For example, 20:00 UTC becomes 04:00 of the next day.
        store.SetString(UserDataServices.UserDataKey, DataModuleJson.Serialize(new UserData
        {
            playerResource = new() { [1] = gold, [2] = gems },
            applySkin = UserDataServices.DefaultSkinId,
            level = 1,
            firstBloodEnemysDic = new() { [-1] = 1 },
            toDayKilledBossDic = new() { [-1] = 1 },
            toDaykilledBossUpdateTime = DateTime.SpecifyKind(DateTime.UtcNow.AddHours(8), DateTimeKind.Unspecified),
            bossRebirthTimeDic = new() { [-1] = 0 },
            haveGiftDic = new() { [-1] = 0 },
            itemDatas = [],
            equipItemDatas = slots,
            skinDic = new() { [UserDataServices.DefaultSkinId] = 1 },
            musicOpen = false,
            sourceOpen = false,
        }));
        store.SetString(TaskServices.TaskDataKey, DataModuleJson.Serialize(new TaskData
        {
            completedChallenges = new() { [0] = true },
            executeingChallengeTasks = [],
            guideTask = new TaskConfig { id = 0, taskType = 0, maxValues = [], values = [], isComplete = false },
            isGuideTasking = false,
            guideTaskIndex = 999,
            isForcedGuideing = false,
            forcedGuideIndex = 99,
        }));
        // The pet house and the summoning house are open.
        store.SetString(GameServices.GameDataKey, DataModuleJson.Serialize(new GameData
        {
            lastSinginTime = DateTime.SpecifyKind(DateTime.UtcNow.AddHours(8), DateTimeKind.Unspecified),
            unlockBuilding = new() { [101] = 1, [103] = 1, [104] = 1 },
            areaFogUnlockIndex = 1,
        }));
    }

    // Walks beside the building and presses its enter button.
    private static void EnterBuilding(OnlineBootTests.Run run, GameManager gm, int buildingID)
    {
        // The spot lies four units from the building on the side towards x = 0: a building at x =
        // -10 gives -6, one at x = 10 gives 6.
        var building = Manager<BuildingManager>().GetBuilding(buildingID)!;
        var spot = building.Transform.Position + new Vector3(building.Transform.Position.X < 0 ? 4f : -4f, 0f, 0f);
        var player = gm.player!;
        Assert.True(RunUntil(run, () =>
        {
            // Height is dropped before measuring, or a difference in ground level could keep the
            // length above 0.8 for good. Inside that radius the steering is zero, so the player
            // stands still while the enter button is awaited.
            var to = spot - player.Transform.Position;
            to.Y = 0f;
            PlayThroughTests.Steer(run, gm, to.Length() > 0.8f ? to : Vector3.Zero);
            return to.Length() <= 0.8f && building.EnterButtonShown;
        }, 60 * 20), $"no enter button by building {buildingID}; the player at {player.Transform.Position}");
        PlayThroughTests.Steer(run, gm, Vector3.Zero);
        for (var i = 0; i < 20; i++) run.Frame();
        PlayThroughTests.Click(run, building.enterButtonObject!.GetComponent<Liyuan.Engine.UI.UIRect>()!);
    }

    /// <summary>
    /// One story in which each stage needs the one before: the prize decides which pet is equipped,
    /// that pet's companion joins the fight, and the won material helps pay the level-up. The test
    /// does not fix which prize is won, so later expectations are read from PetData and the pet
    /// configs.
    /// </summary>
    [Fact]
    public void APlayerDrawsAPetEquipsItFightsBesideItLevelsItUpAndKeepsItAfterARestart()
    {
        SeedDeviceStore();
        var log = new RecordingLoggerFactory();
        var run = new OnlineBootTests.Run(root, log, OffTheHourClock.Shared);
        var ui = Manager<UIManager>();
        var gm = Manager<GameManager>();
        var pets = Service<PetServices>();
        var user = run.User;
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5), "the main screen did not open");
        // The summoning house opens the lottery: one draw of the first price, the light rolling onto the won prize.
        EnterBuilding(run, gm, 104);
        // The result is ignored because the assertion after it looks at the same window and fails
        // with its own message.
        RunUntil(run, () => ui.GetWindows<UI_PetLottery>() is { isOpening: true }, 60);
        var lottery = ui.GetWindows<UI_PetLottery>();
        Assert.True(lottery is { isOpening: true }, "F6 did not open the lottery");
        // A copy, because the card positions checked later must refer to the offer as it stood
        // before the draw, even if the service changes its own list.
        var offered = new List<int>(pets.PetData.poolLotteryIDDic[1]);
        var gold = user.CurrentMoney;
        var draw = lottery!.lotteryButtons[0];
        Assert.True(draw.GameObject.ActiveInHierarchy && draw.Interactable);
        PlayThroughTests.Click(run, draw.UIRect);
        // The draw is settled on the click: the count, the price of 500 and the prize are already
        // in the data while the light still moves. The roll only shows the result, so the prize
        // can be read before it ends.
        Assert.True(lottery.IsRolling, "the draw did not start the roll");
        Assert.Equal(1, pets.PetData.currentLotteryCount);
        Assert.Equal(gold - 500, user.CurrentMoney);
        var won = pets.FindPrize(1, pets.PetData.alreadyLotteryIDDic[1][0])!;
        Assert.Contains(won.id, offered);
        Assert.True(RunUntil(run, () => !lottery.IsRolling, 60 * 20), "the roll did not end");
        Assert.True(lottery.VisitedPositions.Count > 20, $"the light hopped {lottery.VisitedPositions.Count} times");
        // A card's position is the index of its prize id in the offer: with an offer of 7, 3, 9
        // and the prize 9, the last hop must be at 2.
        Assert.Equal(offered.IndexOf(won.id), lottery.VisitedPositions[^1]);
        // realReward holds a resource id, then an amount. The whole balance is compared with that
        // amount, which works because the seed gives only resources 1 and 2 and the material
        // starts from nothing.
        Assert.Equal(won.realReward[1], user.PlayerResource[won.realReward[0]]);
        Assert.True(lottery.lotteryItems[offered.IndexOf(won.id)].mask.ActiveSelf, "the drawn card is not masked");
        PlayThroughTests.Click(run, lottery.closeButton.UIRect);
        Assert.False(lottery.isOpening);

        // The pet house opens the collection: the add sign of the first slot, then the won pet.
        EnterBuilding(run, gm, 103);
        RunUntil(run, () => ui.GetWindows<UI_PetSystem>() is { isOpening: true }, 60);
        var collection = ui.GetWindows<UI_PetSystem>();
        Assert.True(collection is { isOpening: true }, "F5 did not open the collection");
        PlayThroughTests.Click(run, collection!.selectPetItems[0].selectPetButton_add.UIRect);
        Assert.True(collection.isSelectPetState);
        var cell = collection.CellOf(won.petId);
        Assert.NotNull(cell);
        Assert.False(cell!.lockGroup.ActiveSelf);
        Assert.True(cell.canEquipGroup.ActiveSelf);
        PlayThroughTests.Click(run, cell.cellButton.UIRect);
        Assert.Equal(won.petId, pets.PetData.equipPets[0]);
        Assert.False(collection.isSelectPetState);
        PlayThroughTests.Click(run, collection.closeButton.UIRect);
        Assert.False(collection.isOpening);
        Assert.Equal(1, collection.StatRecomputes);
        var pat = gm.pat_0!.GameObject.GetComponent<PlayerPat>()!;
        // The model may arrive some frames after the pet is equipped, so it is awaited before its
        // name is compared with the config's icom.
        Assert.True(RunUntil(run, () => pat.currentModel != null, 60), "the companion's model did not load");
        Assert.Equal(pets.petConfigDic[won.petId].icom, pat.currentModel!.Name);

        // The grass slope north of the camp, with the companion beside the player: three slimes down.
        var player = gm.player!;
        var areas = Manager<AreaManager>();
        var (goldBefore, expBefore) = (user.CurrentMoney, user.CurrentExp);
        var enemies = new List<GameObject>();
        var slope = new Vector3(-2f, 0f, 24f);
        // The direction is worked out anew in each frame, as it changes while the player walks.
        // Being in area 1 is not enough to stop: a monster must be found too, or the fight would
        // begin with nothing to walk to.
        Assert.True(RunUntil(run, () =>
        {
            PlayThroughTests.Steer(run, gm, slope - player.Transform.Position);
            return areas.CurrentAreaIndex == 1 && PlayThroughTests.Nearest(run, enemies, player.Transform.Position, out _) != null;
        }, 60 * 30), $"the player stopped at {player.Transform.Position} in area {areas.CurrentAreaIndex}");
        var farthest = 0f;
        // A monster not yet killed may have no key in the dictionary, which then reads as 0.
        int Kills() => user.UserData.firstBloodEnemysDic.GetValueOrDefault(PlayThroughTests.CampMonster);
        // Beyond 3.5 units the player walks to the nearest monster; closer, or with none found, it
        // stands. The companion's distance is sampled in each frame, since a single check at the
        // end would miss one that ran off and came back.
        var fought = RunUntil(run, () =>
        {
            var nearest = PlayThroughTests.Nearest(run, enemies, player.Transform.Position, out var distance);
            PlayThroughTests.Steer(run, gm, nearest != null && distance > 3.5f ? nearest.Transform.Position - player.Transform.Position : Vector3.Zero);
            farthest = MathF.Max(farthest, Vector3.Distance(pat.Transform.Position, player.Transform.Position));
            return Kills() >= 3;
        }, 60 * 90);
        PlayThroughTests.Steer(run, gm, Vector3.Zero);
        Assert.True(fought, $"{Kills()} slimes down; the player at {player.Transform.Position}");
        Assert.True(pat.SkillsStarted > 0, "the companion never used a skill");
        var shots = Manager<PoolManager>().poolDic["PetBullet"];
        Assert.True(shots.CreatedCount > 0, "no pet shot was fired");
        Assert.True(farthest <= PlayerPat.MaxStray, $"the companion strayed {farthest}");
        // Gold and experience are compared only when no drop object is left in the scene, so that
        // late pick-ups are in the totals. A higher level is accepted in place of more experience,
        // for a level-up that leaves CurrentExp no higher than before.
        Assert.True(RunUntil(run, () => run.Host.Scene.FindObjectOfType<DropObjectBase>() == null, 60 * 10), "drops were left lying");
        Assert.True(user.CurrentMoney > goldBefore && (user.CurrentExp > expBefore || user.CurrentLevel > 1));

        // The detail panel: a level-up paid with the won material and gold.
        GameLanuncher.Ins.globalConfigDic[10007].value = 1;
        Press(run, Key.F5);
        PlayThroughTests.Click(run, collection.CellOf(won.petId)!.cellButton.UIRect);
        RunUntil(run, () => ui.GetWindows<UI_PetDetail>() is { isOpening: true }, 60);
        var detail = ui.GetWindows<UI_PetDetail>();
        Assert.True(detail is { isOpening: true } && detail.petID == won.petId, $"the detail panel did not open on the pet: {detail?.isOpening} {detail?.petID} {won.petId} collection {collection.isOpening}");
        // Both values are read before the click changes them. A cost entry is a resource id
        // followed by an amount. Level indexes count from zero and the label from one, so after
        // this step petLevelIndexDic holds 1 while the panel says Lv.2.
        var material = user.PlayerResource[won.realReward[0]];
        var need = pets.LevelsOf(won.petId)[0].cost[0][1];
        PlayThroughTests.Click(run, detail!.levelUpButton.UIRect);
        Assert.Equal(1, pets.PetData.petLevelIndexDic[won.petId]);
        Assert.Equal(material - need, user.PlayerResource[won.realReward[0]]);
        Assert.Equal("Lv.2", detail.levelText.Text);
        PlayThroughTests.Click(run, detail.closeButton.UIRect);
        PlayThroughTests.Click(run, collection.closeButton.UIRect);
        // Taken before Close, while the services still hold this run's state. The JSON is a frozen
        // copy, where a reference to PetData could still change.
        var kept = (pets.GetDataJson(), user.PlayerResource[won.realReward[0]]);
        AssertNoFaults(log);
        run.Close();

        // Booting again finds the pet in its slot at its level, the cycle with its draw, the companion shown.
        var again = new OnlineBootTests.Run(root, log, OffTheHourClock.Shared);
        // Services fetched earlier belong to the closed run, so they are looked up again in the
        // newly booted game.
        var pets2 = Service<PetServices>();
        Assert.Equal(won.petId, pets2.PetData.equipPets[0]);
        Assert.Equal(1, pets2.PetData.petLevelIndexDic[won.petId]);
        Assert.Equal(kept.Item2, again.User.PlayerResource[won.realReward[0]]);
        // A new lottery cycle may begin between the runs, giving another petLotteryUpdateTime and
        // another offer. The draw count and the offer are therefore compared only within one
        // cycle, while the slot, the level and the material must survive in either case.
        if (pets2.PetData.petLotteryUpdateTime == DataModuleJson.Deserialize<PetData>(kept.Item1).petLotteryUpdateTime)
        {
            Assert.Equal(1, pets2.PetData.currentLotteryCount);
            Assert.Equal(offered, pets2.PetData.poolLotteryIDDic[1]);
        }
        var pat2 = Manager<GameManager>().pat_0!.GameObject.GetComponent<PlayerPat>()!;
        Assert.True(RunUntil(again, () => pat2.currentModel != null, 60 * 5), "the companion did not come back");
        AssertNoFaults(log);
        again.Close();
    }

    /// <summary>
    /// Measures the roll in frames over the three draws of one cycle. They must be made in order,
    /// since each draw's button gives way to the next and the third draw ends the cycle.
    /// </summary>
    [Fact]
    public void TheLightSlowsDownOntoTheWonPrizeTheThirdDrawSkipsTheRollAndTheNewOfferFollowsAfterThePause()
    {
        SeedDeviceStore(gold: 5000, gems: 1000);
        var log = new RecordingLoggerFactory();
        var run = new OnlineBootTests.Run(root, log, OffTheHourClock.Shared);
        var ui = Manager<UIManager>();
        var pets = Service<PetServices>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        GameLanuncher.Ins.globalConfigDic[10007].value = 1;
        Press(run, Key.F6);
        RunUntil(run, () => ui.GetWindows<UI_PetLottery>() is { isOpening: true }, 60);
        var lottery = ui.GetWindows<UI_PetLottery>()!;
        var offered = new List<int>(pets.PetData.poolLotteryIDDic[1]);

        // First draw: a light on the first card after a second, twenty quick hops, then slower ones onto the prize.
        PlayThroughTests.Click(run, lottery.lotteryButtons[0].UIRect);
        Assert.Equal(-1, lottery.LightPosition);
        Assert.True(lottery.skipLotteryScrollButton.GameObject.ActiveSelf);
        var hopTimes = new List<int>();
        var frame = 0;
        var last = 0;
        // Notes the frame in which the number of visited positions changes, so hops at frames 60,
        // 66 and 72 give gaps of 6 and 6. The wait ends when lotteryFarm shows, at which point the
        // result banner is still up and can be checked.
        RunUntil(run, () =>
        {
            frame++;
            if (lottery.VisitedPositions.Count != last)
            {
                last = lottery.VisitedPositions.Count;
                hopTimes.Add(frame);
            }
            return lottery.lotteryFarm.GameObject.ActiveSelf;
        }, 60 * 20);
        // At sixty frames a second the first hop comes after about one second, quick hops a tenth
        // of a second apart and slow ones a full second apart, with a frame or two of tolerance.
        // Gaps 20 to 22, counted from zero, lie between the two paces and are left unchecked.
        Assert.InRange(hopTimes[0], 58, 62);
        var gaps = hopTimes.Zip(hopTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps.Take(20), g => Assert.InRange(g, 5, 7));
        Assert.All(gaps.Skip(23), g => Assert.InRange(g, 59, 61));
        var won = offered.IndexOf(pets.PetData.alreadyLotteryIDDic[1][0]);
        Assert.Equal(won, lottery.VisitedPositions[^1]);
        Assert.Equal(won, lottery.LightPosition);
        Assert.True(lottery.getPetGroup.ActiveSelf);
        RunUntil(run, () => !lottery.IsRolling, 60 * 3);
        Assert.False(lottery.getPetGroup.ActiveSelf);
        Assert.False(lottery.skipLotteryScrollButton.GameObject.ActiveSelf);
        Assert.True(lottery.lotteryItems[won].mask.ActiveSelf);

        // Second draw, skipped by its button: the light stands on the prize at once and only the two left were visited.
        Assert.True(lottery.lotteryButtons[1].GameObject.ActiveInHierarchy);
        Assert.False(lottery.lotteryButtons[0].GameObject.ActiveInHierarchy);
        PlayThroughTests.Click(run, lottery.lotteryButtons[1].UIRect);
        // At the pace of the first roll the light appears after about 60 frames and then hops
        // every 6, so 90 frames place the skip among the quick hops, with a few cards already
        // visited.
        for (var i = 0; i < 90; i++) run.Frame();
        PlayThroughTests.Click(run, lottery.skipLotteryScrollButton.UIRect);
        // Drawn ids are kept in order, so index 1 is the second draw. The first prize's card is
        // out of play, and the light must have passed over it.
        var second = offered.IndexOf(pets.PetData.alreadyLotteryIDDic[1][1]);
        Assert.Equal(second, lottery.LightPosition);
        Assert.DoesNotContain(won, lottery.VisitedPositions);
        RunUntil(run, () => !lottery.IsRolling, 60 * 3);

        // Third draw: no roll and no result banner; the old cards stay for two seconds, then the new offer.
        var gems = run.User.CurrentGam;
        PlayThroughTests.Click(run, lottery.lotteryButtons[2].UIRect);
        Assert.Equal(gems - 50, run.User.CurrentGam);
        // The third draw completes the cycle, so the count goes straight from 2 to 0 and never
        // shows 3, while the cards still carry the old offer and its masks.
        Assert.Equal(0, pets.PetData.currentLotteryCount);
        Assert.True(lottery.lotteryFarm.GameObject.ActiveSelf);
        Assert.False(lottery.getPetGroup.ActiveSelf);
        Assert.Empty(lottery.VisitedPositions);
        Assert.True(lottery.lotteryItems[won].mask.ActiveSelf);
        // After 60 frames the pause must still be running, and 90 more must be enough to end it:
        // 150 frames, or two and a half seconds, around the two-second mark.
        for (var i = 0; i < 60; i++) run.Frame();
        Assert.True(lottery.IsRolling);
        RunUntil(run, () => !lottery.IsRolling, 90);
        Assert.All(lottery.lotteryItems, item => Assert.False(item.mask.ActiveSelf));
        // Compared in order, because the light's positions are indexes into this same list.
        Assert.Equal(pets.PetData.poolLotteryIDDic[1], lottery.lotteryRewards.Select(r => r.id).ToList());
        Assert.True(lottery.lotteryButtons[0].GameObject.ActiveInHierarchy);
        AssertNoFaults(log);
        run.Close();
    }

    /// <summary>
    /// Covers two rules of the collection: a click on a locked pet changes nothing, and slot
    /// changes are announced once, when the panel closes, however many were made while it was open.
    /// </summary>
    [Fact]
    public void APetWithoutItsMaterialIsLockedAndCannotBeTakenIntoASlotAndClosingAfterAChangeRecomputesOnce()
    {
        SeedDeviceStore();
        var log = new RecordingLoggerFactory();
        var run = new OnlineBootTests.Run(root, log, OffTheHourClock.Shared);
        var ui = Manager<UIManager>();
        var pets = Service<PetServices>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        GameLanuncher.Ins.globalConfigDic[10007].value = 1;
        // The first pet becomes owned through 3 pieces of the material its first level costs; the
        // last pet gets nothing. The two must need different materials, or the gift would unlock
        // both.
        var owned = pets.petConfigDic.Keys.First();
        var locked = pets.petConfigDic.Keys.Last();
        run.User.AddorSubResource((int)pets.LevelsOf(owned)[0].cost[0][0], 3);
        // Subscribed before the panel opens, so a recompute caused by opening it or by any single
        // change would break the zero expected before the close.
        var recomputes = 0;
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(pets.SubPropertyOnChange(), _ => recomputes++);
        Press(run, Key.F5);
        RunUntil(run, () => ui.GetWindows<UI_PetSystem>() is { isOpening: true }, 60);
        var collection = ui.GetWindows<UI_PetSystem>()!;
        // Owned first in the grid.
        Assert.Equal(owned, collection.cellDatas[0].petID);
        PlayThroughTests.Click(run, collection.selectPetItems[1].selectPetButton_add.UIRect);
        var cell = collection.CellOf(locked)!;
        Assert.True(cell.lockGroup.ActiveSelf);
        Assert.False(cell.canEquipGroup.ActiveSelf);
        PlayThroughTests.Click(run, cell.cellButton.UIRect);
        // 0 marks an empty slot. The refused click leaves select mode on, so the next click, on
        // the owned pet, still fills the slot at index 1.
        Assert.Equal([0, 0], pets.PetData.equipPets);
        Assert.True(collection.isSelectPetState);
        PlayThroughTests.Click(run, collection.CellOf(owned)!.cellButton.UIRect);
        Assert.Equal([0, owned], pets.PetData.equipPets);
        // The close button leaves select mode first; unequipping and equipping again still counts as one change.
        PlayThroughTests.Click(run, collection.selectPetItems[1].unEquipPetButton.UIRect);
        PlayThroughTests.Click(run, collection.selectPetItems[0].selectPetButton_add.UIRect);
        PlayThroughTests.Click(run, collection.closeButton.UIRect);
        Assert.True(collection.isOpening);
        Assert.False(collection.isSelectPetState);
        PlayThroughTests.Click(run, collection.selectPetItems[0].selectPetButton_add.UIRect);
        PlayThroughTests.Click(run, collection.CellOf(owned)!.cellButton.UIRect);
        // By now the pet was put into slot 1, taken out and put into slot 0. Those three changes
        // must have announced nothing yet; closing gives the single notification, with the slots
        // at [owned, 0].
        Assert.Equal(0, recomputes);
        PlayThroughTests.Click(run, collection.closeButton.UIRect);
        Assert.False(collection.isOpening);
        Assert.Equal(1, recomputes);
        Assert.Equal([owned, 0], pets.PetData.equipPets);
        AssertNoFaults(log);
        run.Close();
    }

    private static void Press(OnlineBootTests.Run run, Key key) => PlayInput.Press(run, key, settle: 4);

    /// <summary>
    /// Beginnings of boot progress messages that AssertNoFaults lets through even when they are
    /// logged at Error or above. Entries ending in a colon and a space match whatever name follows.
    /// </summary>
    private static readonly string[] Milestones =
    [
        "初始化框架", "初始化服务: ", "初始化管理器: ", "独立初始化UI: ", "所有服务/管理器的异步加载完成", "网络数据交互完毕 开始执行主逻辑",
    ];

    /// <summary>
    /// Lines are turned into text before the check, so a failure prints the category and message of
    /// the offending entries. In the restart test one log serves both runs, so the second check
    /// covers the first run's lines again.
    /// </summary>
    private static void AssertNoFaults(RecordingLoggerFactory log) =>
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Error && !Milestones.Any(p => l.Message.StartsWith(p, StringComparison.Ordinal)))
            .Select(l => $"{l.Category}: {l.Message}"));

    /// <summary>
    /// Looks in the current GameLanuncher.Ins, so it needs a booted run, and a manager obtained
    /// from one run must not be used for the next.
    /// </summary>
    private static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager<T>(out var manager));
        return manager;
    }

    private static T Service<T>() where T : ServiceBase => PlayInput.Service<T>();

    /// <summary>
    /// The budget counts frames of a sixtieth of a second, so 60 * 20 is twenty seconds of game
    /// time, however long the machine takes. False means it ran out; callers assert on that or on
    /// the state they waited for.
    /// </summary>
    private static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, int maxFrames) => PlayInput.RunUntil(run, done, maxFrames);
}
