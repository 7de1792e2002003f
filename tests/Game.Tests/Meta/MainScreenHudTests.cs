/*
 * Checks the main screen: entrances that unlock, red dots, the timed ad offer, the task tracker,
 * the forced guide's highlights, shortcut keys and the debug tool. A test boots a world with its
 * main screen, changes the player, task or game data, and reads what the controls show. Some
 * changes reach the screen through a stream or an event, while others are written straight into
 * the data and need an explicit refresh, so the order of change, refresh and check matters. Time
 * is simulated: delays, countdowns and animations move on when the test runs frames or seconds.
 */
using Liyuan.Engine.Input;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Tests.World;

namespace Liyuan.Game.Tests.Meta;

public sealed class MainScreenHudTests
{
    /// <summary>
    /// Feeds experience, resource 3, in portions of 100 until the level is reached. The limit of 20
    /// turns a level that cannot be reached into a failed assertion instead of an endless loop, and
    /// the assertion also catches a portion that jumps past the level.
    /// </summary>
    private static void ReachLevel(WorldGame w, int level)
    {
        for (var i = 0; i < 20 && w.User.CurrentLevel < level; i++) w.User.AddorSubResource(3, 100);
        Assert.Equal(level, w.User.CurrentLevel);
    }

    /// <summary>
    /// One digit for each entrance in table order, 1 for shown. At level 1 the result "101010001"
    /// reads as bag, switch, challenge and more.
    /// </summary>
    private static string Shown(UI_Main main) =>
        string.Concat(main.functionEntranceObjects.Select(o => o.ActiveSelf ? '1' : '0'));

    // Rows: bag L1, shop L3, switch L1, check-in L2, challenge L1, ad gift guide≥3, portal golem killed, map guide≥5, more L1.
    [Theory]
    [InlineData(1, 0, false, "101010001")]
    [InlineData(2, 0, false, "101110001")]
    [InlineData(3, 2, false, "111110001")]
    [InlineData(1, 3, false, "101011001")]
    [InlineData(1, 5, true, "101011111")]
    public void EachEntranceShowsExactlyWhenItsUnlockRowHolds(int level, int guideIndex, bool golemKilled, string expected)
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        // All rows begin from the same level 1 picture, so the differences below come from the
        // changes made in the test.
        Assert.Equal("101010001", Shown(main));
        ReachLevel(w, level);
        // Both this and the kill are written straight into the data, which tells no one. Example:
        // level 3 with guide position 2 opens the shop and the check-in, while the ad gift stays
        // hidden because it needs position 3.
        w.Tasks().TaskData.guideTaskIndex = guideIndex;
        if (golemKilled) w.User.UserData.firstBloodEnemysDic[19999] = 1;
        // The level stream applies the rule by itself; guide positions and kills are read when it runs.
        main.FunctionUnlock();
        Assert.Equal(expected, Shown(main));
    }

    [Fact]
    public void ALevelUpUnlocksItsEntrancesThroughTheLevelStream()
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        Assert.False(main.openShopButton.GameObject.ActiveSelf);
        // FunctionUnlock is not called here, so the level change itself has to bring the entrances
        // up, the check-in's from level 2 included.
        ReachLevel(w, 3);
        Assert.True(main.openShopButton.GameObject.ActiveSelf);
        Assert.True(main.openCheckInButton.GameObject.ActiveSelf);
        // A button beyond the table keeps its scene state.
        Assert.True(main.openFirstGiftButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One situation for each row of the test below, several of them in pairs that differ in a
    /// single condition, such as 100 gold against 99.
    /// </summary>
    public enum Dot { None, NewItem, NewItemThenBagOpened, UpgradeAffordable, UpgradeTooDear, ChallengeCompleted, ChallengePointsForChest, AdGiftReady, AdGiftAllClaimed }

    [Theory]
    [InlineData(Dot.None, false, false, false, false)]
    [InlineData(Dot.NewItem, true, false, false, false)]
    [InlineData(Dot.NewItemThenBagOpened, false, false, false, false)]
    [InlineData(Dot.UpgradeAffordable, true, false, false, false)]
    [InlineData(Dot.UpgradeTooDear, false, false, false, false)]
    [InlineData(Dot.ChallengeCompleted, false, true, false, true)]
    [InlineData(Dot.ChallengePointsForChest, false, true, false, true)]
    [InlineData(Dot.AdGiftReady, false, false, true, true)]
    [InlineData(Dot.AdGiftAllClaimed, false, false, false, false)]
    public void EachRedDotFollowsItsRule(Dot situation, bool bag, bool challenge, bool adsGift, bool foldedSwitch)
    {
        // No challenge completes by itself at start.
        var challenges = """[{"id":1,"day":0,"taskType":1,"task":"1","integral":30,"reward":"[9,30]","dec":"击败1只"}]""";
        var (w, main) = MetaScreens.Boot(new() { ["ChallengeTaskConfig"] = challenges });
        using var _w = w;
        // Brings gold to exactly 0. Starting gold could pay for an upgrade by itself and light the
        // bag's dot in rows that expect it dark.
        w.User.AddorSubResource(1, -w.User.CurrentMoney);
        switch (situation)
        {
            case Dot.NewItem:
                w.User.AddItem(21002, 0, 1);
                break;
            case Dot.NewItemThenBagOpened:
                w.User.AddItem(21002, 0, 1);
                Assert.True(main.bagRedPoint.ActiveSelf);
                // Opening the bag marks the item as seen, and the dot goes out although the item
                // is still owned.
                OpenAndCloseBag(w, main);
                break;
            case Dot.UpgradeAffordable:
            case Dot.UpgradeTooDear:
                // A weapon at level 0: its next level costs 100 gold.
                w.User.AddItem(21001, 0, 1);
                w.User.EquipItem(0, true);
                // The weapon was itself a new item. Clearing that flag first leaves the price of
                // the upgrade as the one reason for a dot.
                OpenAndCloseBag(w, main);
                // The price is 100: exactly enough lights the dot, one short does not.
                w.User.AddorSubResource(1, situation == Dot.UpgradeAffordable ? 100 : 99);
                break;
            case Dot.ChallengeCompleted:
                // Challenge 1 of the fixture completes on one kill.
                w.Tasks().TaskCheckPoint(1, 1, 0);
                break;
            case Dot.ChallengePointsForChest:
                // Gives precisely the points the first chest asks for, so the limit itself has to
                // count as enough.
                w.User.AddorSubResource(9, w.Tasks().ChallengeRewardConfigs[0].integral);
                // The refresh is called by hand so that the dot is worked out with the new points.
                main.UpdateChallengeRedPoint();
                break;
            case Dot.AdGiftReady:
            case Dot.AdGiftAllClaimed:
                // Both cases record the same two videos and differ in this index alone, so the dot
                // depends on a gift still being left and not just on videos watched.
                if (situation == Dot.AdGiftAllClaimed) w.Games.GameData.watchADSGiftIndex = 1;
                w.Games.RecordWatchADS();
                w.Games.RecordWatchADS();
                break;
        }
        Assert.Equal(bag, main.bagRedPoint.ActiveSelf);
        Assert.Equal(challenge, main.challengeRedPoint.ActiveSelf);
        Assert.Equal(adsGift, main.adsGiftRedPoint.ActiveSelf);
        // The switch's dot speaks for the group only while it is folded.
        Assert.False(main.toggleRedPoint.ActiveSelf);
        // Folds the right-hand group. The dot on the switch then stands in for the challenge and
        // ad gift dots, but not for the bag's, which is why the bag rows expect it dark.
        w.Click(main.r_ButtonRootToggle.UIRect);
        Assert.False(main.r_ButtonRootToggle.IsOn);
        Assert.False(main.r_ButtonRoot.GameObject.ActiveSelf);
        Assert.Equal(foldedSwitch, main.toggleRedPoint.ActiveSelf);
        // None of these situations concerns the shop or the mail, so their dots stay dark
        // throughout.
        Assert.False(main.shopRedPoint.ActiveSelf);
        Assert.False(main.emailRedPoint.ActiveSelf);
    }

    // The bag button clears the new-item flag whether or not its screen opens; the screen, if any, is closed again.
    private static void OpenAndCloseBag(WorldGame w, UI_Main main)
    {
        w.Click(main.openBagButton.UIRect);
        w.Game.Frames(3);
        w.Press(Key.Escape);
        w.Game.Frames(2);
    }

    [Fact]
    public void TheAdOfferCountsTenDownToOneAndHides()
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        // The wait has a limit, and the assertion after it tells an offer that appeared from a
        // limit that ran out.
        w.Game.RunUntil(() => main.mainADSButton.GameObject.ActiveSelf, 61 * 60);
        Assert.True(main.mainADSButton.GameObject.ActiveSelf);
        // The first text is taken before more frames run, since the loop records changes only and
        // would otherwise miss the "10".
        var seen = new List<string> { main.mainAdsTimeText.Text };
        // Goes frame by frame so that no number is skipped. The limit of 20 texts ends a count
        // that runs on past its end.
        while (main.mainADSButton.GameObject.ActiveSelf && seen.Count < 20)
        {
            w.Game.Frames(1);
            if (main.mainAdsTimeText.Text != seen[^1]) seen.Add(main.mainAdsTimeText.Text);
        }
        // There is no "0": after "1" the button hides.
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1"], seen);
        Assert.False(main.mainADSButton.GameObject.ActiveSelf);
        // The offer is a reward of the level's row, shown with its icon's count.
        Assert.Contains(w.Games.mainADSConfigDic[1], r => r.SequenceEqual(main.tempMainAdsReward));
        // The reward is an id followed by an amount, and the amount is shown in the launcher's
        // short form.
        Assert.Equal("x" + w.Launcher.ConvertToUniversalStr(main.tempMainAdsReward[1]), main.mainAdsRewardCountText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOfferClaimedThroughAWatchedVideoGrantsItOnceAndShowsIt(bool watchedToTheEnd)
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        var host = w.Game.Host;
        var sdk = w.Game.Scene.CreateObject("SdkManager").AddComponent<Liyuan.Game.Online.SdkManager>();
        // Host and the video source are set before Init and OnStart run, and the launcher gets the
        // bridge once it is ready.
        sdk.Host = host;
        // Loading takes half a second and a video two, so the 2.5 seconds given after the press
        // outlast the playback.
        sdk.Ads = new Liyuan.Game.Online.RewardVideoStandIn(host) { LoadDelaySeconds = 0.5, VideoSeconds = 2 };
        sdk.Init();
        sdk.OnStart();
        w.Launcher.sdkManager = sdk;
        w.Game.RunUntil(() => main.mainADSButton.GameObject.ActiveSelf, 61 * 60);
        Settle(w, sdk, 0);
        // A press needs a loaded video, so this is settled first; otherwise the claim below would
        // fail for another reason.
        Assert.True(sdk.rewardVideoAdLoadSuccess);
        // Read before the press, while the offer is on the screen, to compare with what is granted
        // afterwards.
        var (id, amount) = (main.tempMainAdsReward[0], main.tempMainAdsReward[1]);
        // A player without this resource has no entry for it, and that counts as 0.
        var before = w.User.PlayerResource.GetValueOrDefault(id);
        var watched = w.Games.GameData.mainADCount;

        w.Click(main.mainADSButton.UIRect);
        Assert.True(sdk.rewardVideoPulling);
        // The button goes at the press, before it is known whether the video will be watched to
        // the end.
        Assert.False(main.mainADSButton.GameObject.ActiveSelf);
        // The countdown stopped with the press: nothing brings the button back.
        if (!watchedToTheEnd) sdk.Ads.CloseEarly();
        Settle(w, sdk, 2.5);
        Assert.False(main.mainADSButton.GameObject.ActiveSelf);
        var popup = w.UI().GetWindows<UI_ShopReward>();
        if (!watchedToTheEnd)
        {
            Assert.Equal(before, w.User.PlayerResource.GetValueOrDefault(id));
            Assert.Equal(watched, w.Games.GameData.mainADCount);
            // Passes both when the window was never created and when it exists but is closed.
            Assert.False(popup is { isOpening: true });
            return;
        }
        Assert.Equal(before + amount, w.User.PlayerResource[id]);
        // Only a video watched to the end is counted, and once; the early close above leaves the
        // count as it was.
        Assert.Equal(watched + 1, w.Games.GameData.mainADCount);
        Assert.NotNull(popup);
        Assert.True(popup!.isOpening);
        // A single entry: the amount is granted in one piece and listed once.
        Assert.Equal(1, popup.ShownCount);
        Assert.Equal((id, (long)amount), (popup.items[0].itemID, popup.items[0].amount));
    }

    // Lets the stand-in's worker reports land, then runs frames so the bridge acts on them on the main thread.
    private static void Settle(WorldGame w, Liyuan.Game.Online.SdkManager sdk, double seconds)
    {
        if (seconds > 0) w.Game.Seconds(seconds);
        // This wait is in real time, unlike the game seconds above, because the reports come from
        // worker threads that simulated time does not move. Ten seconds is the limit before the
        // test fails.
        Assert.True(sdk.Ads!.Reports.Wait(TimeSpan.FromSeconds(10)));
        w.Game.Frames(5);
    }

    [Fact]
    public void WithTheOfferSwitchedOffTheAdButtonNeverShows()
    {
        // Switches the offer off in its config record and leaves the value of 60 as it is, so the
        // status alone is tested.
        var global = MetaScreens.GlobalText.Replace("""{"id":11001,"value":60,"status":true}""", """{"id":11001,"value":60,"status":false}""");
        var (w, main) = MetaScreens.Boot(new() { ["GlobalConfig"] = global });
        using var _w = w;
        for (var s = 0; s < 200; s++)
        {
            // Looks after each second and not once at the end, because an offer hides again after
            // its count and a single late look could miss it.
            w.Game.Seconds(1);
            Assert.False(main.mainADSButton.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheTrackerShowsProgressThenTheRewardAndItsClaimAdvancesTheChain()
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        var tasks = w.Tasks();
        // Turned off so that the forced guide does not lay its highlight over the tracker when the
        // task completes.
        tasks.TaskData.isForcedGuideing = false;
        Assert.True(main.guideTaskButton.GameObject.ActiveSelf);
        Assert.Equal("击败2只", main.guideTaskDesText.Text);
        Assert.Equal("0/2", main.guideTaskScheduleText.Text);
        Assert.False(main.guideTaskButton.Interactable);
        Assert.False(main.guideRewardGroup.GameObject.ActiveSelf);
        tasks.TaskCheckPoint(1, 1, 0);
        // The text and the bar are read after a second has passed; one kill of two puts the bar at
        // 0.5.
        w.Game.Seconds(1.1);
        Assert.Equal("1/2", main.guideTaskScheduleText.Text);
        Assert.Equal(0.5f, main.guideTaskSlider.Value, 2);
        Assert.False(main.guideTaskButton.Interactable);

        tasks.TaskCheckPoint(1, 1, 0);
        w.Game.Seconds(0.5);
        // The button accepts a press only once the task is complete, so a claim cannot start from
        // the progress view.
        Assert.True(main.guideTaskButton.Interactable);
        Assert.True(main.guideRewardGroup.GameObject.ActiveSelf);
        Assert.Equal("10", main.guideTaskRewardText.Text);
        Assert.Equal(main.guideTaskCompleteFarmColor.R, main.guideTaskFarm.Color.R, 3);
        Assert.True(main.guideTaskAnimation.IsActive);
        // The nudge comes back every five seconds while the reward waits.
        w.Game.Seconds(2);
        Assert.False(main.guideTaskAnimation.IsActive);
        // Counted from completion, 0.5 + 2 + 3.1 makes 5.6 seconds, just beyond the five-second
        // interval; at 2.5 seconds the first nudge was already over.
        w.Game.Seconds(3.1);
        Assert.True(main.guideTaskAnimation.IsActive);

        var gold = w.User.CurrentMoney;
        w.Click(main.guideTaskButton.UIRect);
        w.Game.Frames(3);
        Assert.Equal(gold + 10, w.User.CurrentMoney);
        Assert.Equal(1, tasks.GuideTaskIndex);
        var popup = w.UI().GetWindows<UI_ShopReward>()!;
        Assert.True(popup.isOpening);
        Assert.Equal((1, 10L), (popup.items[0].itemID, popup.items[0].amount));
        // The claim moved the chain to position 1, so the tracker already describes the next task
        // and its count begins at 0.
        Assert.Equal("击败史莱姆", main.guideTaskDesText.Text);
        Assert.Equal("0/2", main.guideTaskScheduleText.Text);
        Assert.False(main.guideTaskButton.Interactable);
        // The press can fall in the middle of a nudge, so the button's scale has to be put back to
        // 1 and not left where the animation stood.
        Assert.Equal(1f, main.guideTaskButton.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The situations in which the main screen is asked to point at a control, with two in which it
    /// must leave the guide closed.
    /// </summary>
    public enum Hook { JoystickAtStart, TrackerAtRewardStep, BagAtEquip, BagAtLevelUp, BagAtMerge, NothingAtAStepNotDue, NothingAtOtherSteps }

    [Theory]
    [InlineData(Hook.JoystickAtStart)]
    [InlineData(Hook.TrackerAtRewardStep)]
    [InlineData(Hook.BagAtEquip)]
    [InlineData(Hook.BagAtLevelUp)]
    [InlineData(Hook.BagAtMerge)]
    [InlineData(Hook.NothingAtAStepNotDue)]
    [InlineData(Hook.NothingAtOtherSteps)]
    public void EachForcedStepHighlightsItsControl(Hook hook)
    {
        var (w, main) = MetaScreens.Boot(tutorial: true);
        using var _w = w;
        var tasks = w.Tasks();
        var guide = w.UI().GetWindows<UI_Guide>()!;
        Assert.True(guide.isOpening);
        // With the tutorial on, the guide is already open at step 0 when the screen is ready, and
        // it points at the stick.
        Assert.Same(main.joystickRoot!.joystick, guide.Target);
        if (hook == Hook.JoystickAtStart)
        {
            Assert.Equal(0f, guide.mask.Color.A);
            // Past the half second the pointer waits before it shows.
            w.Game.Seconds(0.6);
            Assert.Equal(UI_Guide.Guide_2, guide.pointerAnimation);
            // The rectangle lets touches through, so the stick under it can be moved.
            Assert.False(guide.UnmaskTakesTaps);
            return;
        }
        // Closes the opening highlight, so that an open guide found later was opened by the step
        // under test.
        w.UI().CloseWindows<UI_Guide>();
        // Lets the guide's check one second after start pass before the index is changed by hand.
        w.Game.Seconds(1.5);
        // Steps 2, 7, 11 and 14 are those named by the reward, equip, level and merge predicates.
        // Step 9 waits for a chain position not reached here, and step 3 matches none of the
        // predicates.
        var step = hook switch
        {
            Hook.TrackerAtRewardStep => 2,
            Hook.BagAtEquip => 7,
            Hook.BagAtLevelUp => 11,
            Hook.BagAtMerge => 14,
            Hook.NothingAtAStepNotDue => 9,
            _ => 3,
        };
        tasks.TaskData.forcedGuideIndex = step;
        if (hook == Hook.TrackerAtRewardStep)
        {
            // Two kills complete the first chain task. The tracker's highlight has to follow from
            // that completion, with no event raised by the test.
            tasks.TaskCheckPoint(1, 1, 0);
            tasks.TaskCheckPoint(1, 1, 0);
        }
        else
        {
            // Raised directly, so it arrives even for a step that is not due; the main screen has
            // to find that out for itself.
            GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide);
        }
        w.Game.Seconds(0.5);
        switch (hook)
        {
            case Hook.TrackerAtRewardStep:
                Assert.True(guide.isOpening);
                Assert.Same(main.guideTaskButton.UIRect, guide.Target);
                // Here the rectangle takes the tap in place of the tracker below it. A tap handled
                // by both could claim twice.
                Assert.True(guide.UnmaskTakesTaps);
                // The tap on the tracker claims once and moves on without a new check.
                var gold = w.User.CurrentMoney;
                w.Click(main.guideTaskButton.UIRect);
                w.Game.Frames(3);
                Assert.Equal(gold + 10, w.User.CurrentMoney);
                // The forced guide goes from 2 to 3 and the chain from 0 to 1, one step each.
                Assert.Equal((3, 1), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
                Assert.False(guide.isOpening);
                Assert.True(w.UI().GetWindows<UI_ShopReward>()!.isOpening);
                break;
            case Hook.NothingAtAStepNotDue:
            // The event did arrive in both cases, so a closed guide means the screen looked at the
            // step and declined.
            case Hook.NothingAtOtherSteps:
                Assert.False(guide.isOpening);
                break;
            default:
                Assert.True(guide.isOpening);
                Assert.Same(main.openBagButton.UIRect, guide.Target);
                Assert.Equal(guide.maskColor.A, guide.mask.Color.A, 3);
                // The tap goes through to the bag button, which opens the bag as usual, so the
                // guide needs no action of its own here.
                Assert.False(guide.UnmaskTakesTaps);
                w.Game.Seconds(0.6);
                Assert.Equal(UI_Guide.Guide_1, guide.pointerAnimation);
                break;
        }
    }

    [Fact]
    public void TheFirstTouchOnTheStickClosesItsPointerAndAdvancesTheTutorial()
    {
        var (w, main) = MetaScreens.Boot(tutorial: true);
        using var _w = w;
        var guide = w.UI().GetWindows<UI_Guide>()!;
        Assert.True(guide.isOpening);
        var stick = main.joystickRoot!.joystick.ScreenRect;
        // Touches the middle of the stick, inside the open rectangle, so the touch passes the
        // mask.
        w.Game.Backend.TouchDown(0, new System.Numerics.Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2));
        // Frames run between touch and release so that the press is seen as held before it ends.
        w.Game.Frames(2);
        w.Game.Backend.TouchUp(0);
        w.Game.Frames(2);
        Assert.False(guide.isOpening);
        // Touching is enough; the stick does not have to be dragged for step 0 to count as done.
        Assert.Equal(1, w.Tasks().ForcedGuideIndex);
    }

    [Theory]
    [InlineData(Key.B, "UI_Bag")]
    [InlineData(Key.C, "UI_Challenge")]
    [InlineData(Key.F, "UI_FirestGift")]
    [InlineData(Key.N, "UI_Notice")]
    [InlineData(Key.O, "UI_Setting")]
    [InlineData(Key.E, "UI_EmailList")]
    public void AnEntrancesKeyOpensTheScreenOfItsNameOrSaysItIsNotOpenNeverNothing(Key key, string panel)
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        var ui = w.UI();
        var nag = ui.GetWindows<UI_NAG>()!;
        w.Press(key);
        w.Game.Frames(5);
        // A screen that has not been created is missing from the table and counts as not opened.
        var opened = ui.allUIBase.TryGetValue(panel, out var p) && p.isOpening;
        var told = nag.textGroup.GameObject.ActiveSelf && nag.text.Text == UIManager.NotOpenText;
        // Exactly one of the two must hold: silence fails, and so does a screen that opens along
        // with the notice.
        Assert.True(opened ^ told, $"{key}: opened {opened}, told {told}");
        // Ties the result to the lookup: a screen known to HasWindows has to open, and an unknown
        // one has to give the notice.
        Assert.Equal(opened, ui.HasWindows(panel));
    }

    [Fact]
    public void ShortcutKeysActOnlyWhileTheMainScreenIsOnTopAndItsEntranceIsThere()
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        var ui = w.UI();
        var nag = ui.GetWindows<UI_NAG>()!;
        // The shop is locked at level 1: its key does nothing at all.
        w.Press(Key.P);
        w.Game.Frames(3);
        Assert.False(nag.textGroup.GameObject.ActiveSelf);
        // Neither the notice nor the shop appears, which sets a hidden entrance apart from one
        // that is shown but has no screen.
        Assert.False(ui.allUIBase.TryGetValue("UI_Shop", out var shop) && shop.isOpening);
        w.Press(Key.C);
        w.Game.Frames(3);
        var challenge = ui.GetWindows<UI_Challenge>()!;
        Assert.True(challenge.isOpening);
        // With a screen open over it, the main screen's keys rest.
        w.User.AddItem(21002, 0, 1);
        w.Press(Key.B);
        w.Game.Frames(3);
        // The new item lit the dot, and the bag's key would put it out. The dot still being lit
        // shows that the key was ignored.
        Assert.True(main.bagRedPoint.ActiveSelf);
        w.Press(Key.Escape);
        Assert.False(challenge.isOpening);
        // Tab folds the right-hand group; its buttons still answer their keys.
        w.Press(Key.Tab);
        // Folding hides the buttons' group and not the entrances themselves, so their keys go on
        // working, unlike the locked shop's.
        Assert.False(main.r_ButtonRoot.GameObject.ActiveSelf);
        w.Press(Key.C);
        w.Game.Frames(2);
        Assert.True(challenge.isOpening);
        w.Press(Key.Escape);
        // The bag's key clears its dot as the button does.
        w.Press(Key.B);
        w.Game.Frames(3);
        Assert.False(main.bagRedPoint.ActiveSelf);
    }

    [Fact]
    public void TheDebugToolAddsTheTypedItemOrEverythingAndKeysRestWhileItsFieldIsTyped()
    {
        // Changes the debug constant from 0 to 1, which is what brings the tool onto the screen.
        var global = MetaScreens.GlobalText.Replace("""{"id":10007,"value":0}""", """{"id":10007,"value":1}""");
        var (w, main) = MetaScreens.Boot(new() { ["GlobalConfig"] = global });
        using var _w = w;
        Assert.True(main.gmRoot.ActiveSelf);
        // The click gives the field the focus; without it the typed text would have nowhere to go.
        w.Click(main.gmInputID.UIRect);
        w.Game.Backend.Type("3b");
        w.Game.Frames(2);
        Assert.Equal("3b", main.gmInputID.Text);
        // The letter b is also the bag's shortcut. While the field is being typed in it has to
        // count as text, so no notice may appear.
        Assert.False(w.UI().GetWindows<UI_NAG>()!.textGroup.GameObject.ActiveSelf);
        main.gmInputID.Text = "4";
        main.gmInputCount.Text = "100";
        // A missing entry counts as 0, so the sum below also holds for a player who had none of
        // this resource.
        var chips = w.User.PlayerResource.GetValueOrDefault(4);
        w.Click(main.gmButton.UIRect);
        Assert.Equal(chips + 100, w.User.PlayerResource[4]);
        Assert.Equal(UI_Main.AddItemText, main.gmInfo.Text);
        // The message clears itself after about a second.
        w.Game.Seconds(1.1);
        Assert.Equal("", main.gmInfo.Text);

        // Emptying the count is what changes the button's action from adding one item to adding
        // everything.
        main.gmInputCount.Text = "";
        var gold = w.User.CurrentMoney;
        var gems = w.User.CurrentGam;
        w.Click(main.gmButton.UIRect);
        Assert.Equal(gold + UI_Main.AddAllGold, w.User.CurrentMoney);
        // Gold has an amount of its own; gems get the one used for the other resources.
        Assert.Equal(gems + UI_Main.AddAllOther, w.User.CurrentGam);
        Assert.Equal(UI_Main.AddAllText, main.gmInfo.Text);
    }

    [Fact]
    public void WithoutTheDebugConstantTheToolIsHidden()
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        // The constant is 0 in the unmodified config, so an ordinary game starts without the tool.
        Assert.False(main.gmRoot.ActiveSelf);
    }

    [Fact]
    public void ThePortalIsClosedAtHome()
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        // The rule and the picture have to agree: the portal refuses use, and its closed form is
        // the one shown.
        Assert.False(main.PortalUsable());
        Assert.True(main.portalCloseObject.ActiveSelf);
    }
}
