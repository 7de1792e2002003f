/*
 * Runs the challenge screen in a booted world with its own task and chest tables. Open starts the
 * world on a given login day and reaches the screen through the main screen's button; the tests
 * then click tabs, rows and chests. What the screen shows is compared with the task services and
 * the user data, which do the actual paying. Days and the shown tab number count from 1, while the
 * tab and chest arrays count from 0.
 */
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Tests.World;

namespace Liyuan.Game.Tests.Meta;

public sealed class ChallengeScreenTests
{
    // Day 1: 7 completes on one kill, 5 on the first login, 2 and 3 need more kills; days 2 and 3 one task each.
    private const string Challenges = """
        [{"id":7,"day":1,"taskType":1,"task":"1","integral":30,"reward":"[9,30];[1,100]","dec":"击败1只"},
         {"id":3,"day":1,"taskType":1,"task":"5","integral":10,"reward":"[9,10]","dec":"击败5只"},
         {"id":5,"day":1,"taskType":6,"task":"1","integral":10,"reward":"[9,20];[2,3]","dec":"登录1天"},
         {"id":2,"day":1,"taskType":1,"task":"9","integral":10,"reward":"[9,10]","dec":"击败9只"},
         {"id":4,"day":2,"taskType":1,"task":"1","integral":10,"reward":"[9,10]","dec":"第二天"},
         {"id":6,"day":3,"taskType":1,"task":"1","integral":10,"reward":"[9,10]","dec":"第三天"}]
        """;

    /// <summary>
    /// Thresholds of 100, 200 and 300 points. The reward rows differ, so a test can tell which
    /// chest was paid out.
    /// </summary>
    private const string Chests = """
        [{"id":1,"integral":100,"reward":"[2,20];[1,1000]"},{"id":2,"integral":200,"reward":"[1,2000];[4,20]"},
         {"id":3,"integral":300,"reward":"[2,30];[3,500]"}]
        """;

    // Opened as a player does: the main screen's challenge button, clicked where it is.
    private static (WorldGame W, UI_Main Main, UI_Challenge Screen) Open(int loginDay)
    {
        var (w, main) = MetaScreens.Boot(new() { ["ChallengeTaskConfig"] = Challenges, ["ChallengeRewardConfig"] = Chests }, loginDay: loginDay);
        // The button group is switched on first, because the click goes to the button's place on
        // screen and needs it to be shown there.
        main.r_ButtonRootToggle.IsOn = true;
        w.Click(main.openChallengeButton.UIRect);
        w.Game.Frames(3);
        var screen = w.UI().GetWindows<UI_Challenge>();
        Assert.NotNull(screen);
        // Checked here so that a failed opening is reported as such and not as a wrong row or tab
        // later.
        Assert.True(screen!.isOpening, "the challenge button did not open the screen");
        return (w, main, screen);
    }

    /// <summary>
    /// Task ids in the order the rows are shown.
    /// </summary>
    private static int[] Ids(UI_Challenge s) => s.Rows.Select(r => r.challengeID).ToArray();

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(9, 7, 7)]
    public void TheLoginDayChoosesTheDayShownAndUnlocksTheTabsBeforeIt(int loginDay, int dayShown, int tabsOpen)
    {
        var (w, _, screen) = Open(loginDay);
        // Hands the world to a using variable, since a deconstructed one is not disposed by
        // itself.
        using var _w = w;
        // The day is held within 1 to 7: login day 0 still shows day 1, and 9 shows day 7.
        Assert.Equal(dayShown, screen.currentToggleIndex);
        var tasks = w.Tasks();
        var expected = tasks.ChallengeTaskConfigDic.Values.Where(c => c.day == dayShown).Select(c => c.id).OrderBy(i => i).ToArray();
        // Compared as sorted sets, since row order has its own test. For day 7 both are empty,
        // because the fixture stops at day 3.
        Assert.Equal(expected, Ids(screen).OrderBy(i => i).ToArray());
        for (var i = 0; i < 7; i++)
        {
            // Tab i stands for day i + 1, so with login day 2 the tabs 0 and 1 are open and 2 to 6
            // are locked.
            Assert.Equal(i >= tabsOpen, screen.toggleItems[i].Locked);
            Assert.Equal(i >= tabsOpen, screen.toggleItems[i].lockIcon.ActiveSelf);
        }
        // With login day 0 no tab is open, and the index would be -1.
        if (tabsOpen > 0) Assert.True(screen.toggleItems[tabsOpen - 1].toggle.IsOn);
    }

    [Fact]
    public void TabsShowTheirDayWhenClickedAndALockedTabDoesNothing()
    {
        var (w, _, screen) = Open(2);
        using var _w = w;
        Assert.Equal(2, screen.currentToggleIndex);
        w.Click(screen.toggleItems[0].GetComponent<Liyuan.Engine.UI.UIRect>()!);
        Assert.Equal(1, screen.currentToggleIndex);
        Assert.Contains(7, Ids(screen));
        w.Click(screen.toggleItems[2].GetComponent<Liyuan.Engine.UI.UIRect>()!);
        // Login day 2 leaves the third tab locked, so the click changes neither the day nor the
        // toggle.
        Assert.Equal(1, screen.currentToggleIndex);
        Assert.False(screen.toggleItems[2].toggle.IsOn);
    }

    [Fact]
    public void RowsComeClaimableFirstThenOpenByIdThenClaimedAndAClaimPaysAndMovesTheRowLast()
    {
        var (w, _, screen) = Open(1);
        using var _w = w;
        var tasks = w.Tasks();
        // One kill completes task 7; the login completed task 5 at start.
        tasks.TaskCheckPoint(1, 1, 0);
        // Rebuilds the rows of day 1, so that the list reflects the kill just reported.
        screen.UpdateViewCell(1);
        w.Game.Frames(1);
        var ids = Ids(screen);
        // Sorted before comparing, as the order among claimable rows is left open. The open rows
        // are compared as they come: 2 before 3, although the table lists 3 first.
        Assert.Equal([5, 7], ids.Take(2).OrderBy(i => i));
        Assert.Equal([2, 3], ids.Skip(2));
        var first = screen.scrollView.CellAt(0)!;
        Assert.Equal(UI_Challenge.CanReceive, first.buttonText.Text);
        Assert.Equal(UI_Challenge.Complete, first.scheduleText.Text);
        var open = screen.scrollView.CellAt(2)!;
        Assert.Equal(UI_Challenge.Undone, open.buttonText.Text);
        Assert.False(open.button.Interactable);
        // The same kill also counts for task 2, which needs nine.
        Assert.Equal("1/9", open.scheduleText.Text);

        // Taken from the screen, so the rest holds whether task 5 or task 7 comes first.
        var claimed = ids[0];
        var points = w.User.ChallengeIntegral;
        var reward = tasks.ChallengeTaskConfigDic[claimed].rewards;
        w.Click(first.button.UIRect);
        w.Game.Frames(3);
        var popup = w.UI().GetWindows<UI_ShopReward>()!;
        Assert.True(popup.isOpening);
        // Limited to ShownCount, so entries of the popup that are not in use stay out of the
        // comparison.
        Assert.Equal(reward.Select(r => r[0]), popup.items.Take(popup.ShownCount).Select(v => v.itemID));
        Assert.Equal(points + reward.Single(r => r[0] == 9)[1], w.User.ChallengeIntegral);
        w.Click(popup.confirmButton.UIRect);
        w.Game.Frames(1);

        ids = Ids(screen);
        Assert.Equal(claimed, ids[^1]);
        // The other claimable row has moved up to index 0, so the open ones start at 1.
        Assert.Equal([2, 3], ids.Skip(1).Take(2));
        var last = screen.scrollView.CellAt(ids.Length - 1)!;
        Assert.Equal(UI_Challenge.AlreadyReceived, last.buttonText.Text);
        Assert.False(last.button.Interactable);
        Assert.True(tasks.TaskData.completedChallenges[claimed]);
        Assert.Equal(screen.integralText.Text, w.User.ChallengeIntegral.ToString());
    }

    [Fact]
    public void AChestBelowItsThresholdPreviewsForThreeSecondsAndOneAboveGrantsTheNextChestInOrder()
    {
        var (w, _, screen) = Open(1);
        using var _w = w;
        // Tops the points up to exactly 250, whatever the login has already given: enough for the
        // chests at 100 and 200, not for the one at 300.
        w.User.AddorSubResource(9, 250 - w.User.ChallengeIntegral);
        screen.UpdateInfo();
        // The bar is scaled to 800 and not to the last chest's 300, so 250 points fill 0.3125 of
        // it.
        Assert.Equal(250f / 800f, screen.integralSlider.Value, 3);

        // Chest 2 needs 300 on this screen: a preview of its rewards.
        w.Click(screen.chestItems[2].GetComponent<Liyuan.Engine.UI.UIRect>()!);
        Assert.Equal(2, screen.PreviewedChest);
        Assert.True(screen.chestRewardGroup.GameObject.ActiveSelf);
        // The hidden entries are left out; the ids 2 and 3 are those of the row with threshold
        // 300.
        Assert.Equal([2, 3], screen.chestRewardItems.Where(v => v.GameObject.ActiveSelf).Select(v => v.itemID));
        // 2.8 seconds is just short of the three; with the next 0.4 the total is 3.2 and the
        // preview must be gone.
        w.Game.Seconds(2.8);
        Assert.True(screen.chestRewardGroup.GameObject.ActiveSelf);
        w.Game.Seconds(0.4);
        Assert.False(screen.chestRewardGroup.GameObject.ActiveSelf);

        // Chest 1 (200) is reached: the service grants chest 0, the first unclaimed one.
        var gems = w.User.CurrentGam;
        // A reached chest acts as a claim button for the next reward in line, whichever one was
        // clicked.
        w.Click(screen.chestItems[1].GetComponent<Liyuan.Engine.UI.UIRect>()!);
        Assert.Equal(1, w.Tasks().TaskData.receiveChallengReward);
        // The 20 comes from the first chest row; the clicked chest's row holds no item 2.
        Assert.Equal(gems + 20, w.User.CurrentGam);
        Assert.True(screen.chestItems[0].Opened);
        Assert.False(screen.chestItems[0].button.Interactable);
        Assert.False(screen.chestItems[1].Opened);
        w.Game.Frames(3);
        var popup = w.UI().GetWindows<UI_ShopReward>()!;
        Assert.True(popup.isOpening);
        // The popup lists the ids of the row that was paid, in the order of that row.
        Assert.Equal([2, 1], popup.items.Take(popup.ShownCount).Select(v => v.itemID));
    }
}
