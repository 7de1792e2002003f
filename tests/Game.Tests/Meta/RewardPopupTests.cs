/*
 * Checks the reward popup: how it fills its views from each form of reward data, what closing it
 * clears, and how closing it leads on to the tutorial dialogue. Each test boots through
 * MetaScreens, which closes the guide panel first, so a guide found open later was opened by the
 * test's own steps. Rewards are handed over in the callback of Open, which runs when the panel
 * arrives and before the test goes on. The last test builds reward views directly, without the
 * popup.
 */
using Liyuan.Game.Meta.UI;

namespace Liyuan.Game.Tests.Meta;

public sealed class RewardPopupTests
{
    public enum Form { List, Dictionary, TwoLists }

    /// <summary>
    /// Turns one list of rewards into the argument shape of the chosen setter, so every form can be
    /// held to the same expectations. The two-list form pairs ids and amounts by position.
    /// </summary>
    private static void Pass(UI_ShopReward p, Form form, (int Id, int Amount)[] rewards)
    {
        switch (form)
        {
            case Form.List: p.SetRewards(rewards.Select(r => new[] { r.Id, r.Amount }).ToList()); break;
            case Form.Dictionary: p.SetRewardDic(rewards.ToDictionary(r => r.Id, r => r.Amount)); break;
            default: p.SetRewards(rewards.Select(r => r.Id).ToList(), rewards.Select(r => r.Amount).ToList()); break;
        }
    }

    [Theory]
    [InlineData(Form.List, 3)]
    [InlineData(Form.Dictionary, 2)]
    [InlineData(Form.TwoLists, 1)]
    [InlineData(Form.List, 12)]
    public void EachFormShowsOneViewPerRewardInOrderAndHidesTheRest(Form form, int count)
    {
        var (w, _) = MetaScreens.Boot();
        using var _w = w;
        // A bigger popup first, so the smaller one must hide views it no longer needs.
        var popup = w.Open<UI_ShopReward>(p => p.SetRewards(Enumerable.Range(0, 7).Select(_ => new[] { 1, 5 }).ToList()));
        // The same window is opened again below, with the seven views of this first grant behind
        // it.
        popup.CloseSelf();
        var ids = new[] { 1, 2, 3, 4, 9 };
        // The first amount is 1 and the rest are multiples of 25: 50, 75, up to 300 for the
        // twelfth. Ids repeat after five, so the sixth reward has id 1 again and must still get a
        // view of its own.
        var rewards = Enumerable.Range(0, count).Select(i => (ids[i % ids.Length], i == 0 ? 1 : 25 * (i + 1))).ToArray();
        // ToDictionary throws on a repeated key, so the dictionary form may take no more rewards
        // than there are distinct ids.
        if (form == Form.Dictionary) rewards = rewards.Take(Math.Min(count, ids.Length)).ToArray();
        popup = w.Open<UI_ShopReward>(p => Pass(p, form, rewards));
        Assert.Equal(rewards.Length, popup.ShownCount);
        // Walks all the views, not just the shown ones, so leftovers from the bigger grant are
        // checked as hidden.
        for (var i = 0; i < popup.items.Count; i++)
        {
            var view = popup.items[i];
            Assert.Equal(i < rewards.Length, view.GameObject.ActiveSelf);
            if (i >= rewards.Length) continue;
            Assert.Equal(rewards[i].Item1, view.itemID);
            // Amount 1 shows no count; others "x" and the short number.
            Assert.Equal(i == 0 ? "" : "x" + (25 * (i + 1)), view.countText.Text);
            Assert.Equal(w.Launcher.Require<Liyuan.Game.Items.ItemServices>().GetItemConfig(rewards[i].Item1).name, view.nameText!.Text);
        }
    }

    [Fact]
    public void ALaterSourceRedrawsEveryViewAndClosingClearsThemAll()
    {
        var (w, _) = MetaScreens.Boot();
        using var _w = w;
        var popup = w.Open<UI_ShopReward>(p =>
        {
            p.SetRewards([[1, 10], [2, 20], [3, 30]]);
            p.SetRewardDic(new Dictionary<int, int> { [4] = 2 });
        });
        // The dictionary, read second, wins: one view, the rest hidden.
        Assert.Equal(1, popup.ShownCount);
        Assert.Equal(4, popup.items[0].itemID);
        Assert.False(popup.items[1].GameObject.ActiveSelf);

        // Click runs frames before and after the button press, so the popup has handled it by the
        // next line.
        w.Click(popup.confirmButton.UIRect);
        Assert.False(popup.isOpening);
        // Both sources must be cleared; one left behind would fill the next opening, which sets no
        // rewards.
        Assert.Null(popup.rewards_Test);
        Assert.Null(popup.rewardDic);
        // Opened again with nothing, it shows nothing of the last grant.
        popup = w.Open<UI_ShopReward>();
        Assert.Equal(0, popup.ShownCount);
        Assert.All(popup.items, v => Assert.False(v.GameObject.ActiveSelf));
    }

    [Fact]
    public void ClosingTheRewardLetsTheForcedTutorialOpenItsDueDialogue()
    {
        var (w, _) = MetaScreens.Boot();
        using var _w = w;
        var tasks = w.Tasks();
        w.Game.Seconds(1.5);
        // Step 6 of the fixture is a dialogue due from the start.
        tasks.TaskData.forcedGuideIndex = 6;
        var popup = w.Open<UI_ShopReward>(p => p.SetRewards([[1, 10]]));
        // The window object exists because the boot opened and then closed it. The due dialogue
        // must wait while the reward is up.
        Assert.False(w.UI().GetWindows<UI_Guide>()!.isOpening);
        w.Click(popup.closeButton.UIRect);
        w.Game.Frames(3);
        var guide = w.UI().GetWindows<UI_Guide>();
        Assert.NotNull(guide);
        Assert.True(guide!.isOpening);
        // The guide must come up as a dialogue, not as a pointer highlighting a control.
        Assert.False(guide.IsHighlighting);
        Assert.Equal("第一句", guide.dialogueText.Text);
    }

    [Fact]
    public void SpaceConfirmsTheRewardAndTheDialogueItLeadsToStillStartsAtItsFirstLine()
    {
        var (w, _) = MetaScreens.Boot();
        using var _w = w;
        var tasks = w.Tasks();
        w.Game.Seconds(1.5);
        tasks.TaskData.forcedGuideIndex = 6;
        var popup = w.Open<UI_ShopReward>(p => p.SetRewards([[1, 10]]));
        w.Game.Frames(1);
        // Held over several frames, as a real key press is.
        w.Game.Backend.KeyDown(Liyuan.Engine.Input.Key.Space);
        // The popup closes while the key is still down, so the dialogue opens under a held Space.
        // Index 0 afterwards shows that this one press did not also skip the first line.
        w.Game.Frames(4);
        w.Game.Backend.KeyUp(Liyuan.Engine.Input.Key.Space);
        w.Game.Frames(2);
        Assert.False(popup.isOpening);
        var guide = w.UI().GetWindows<UI_Guide>()!;
        Assert.True(guide.isOpening);
        Assert.Equal(0, guide.guideDialogueIndex);
        Assert.Equal("第一句", guide.dialogueText.Text);
    }

    /// <summary>
    /// An amount of 1 gives an empty text in both kinds of view, and the count starts at "x2".
    /// </summary>
    [Theory]
    [InlineData(1, "", "")]
    [InlineData(2, "x2", "x2")]
    [InlineData(250, "x250", "x250")]
    public void ARewardViewCountsFromTwoInConfirmationsAndHidesACountOfOneEverywhere(int amount, string reward, string confirm)
    {
        var (w, main) = MetaScreens.Boot();
        using var _w = w;
        var f = w.Game.Context.UIFactory;
        var root = main.GetComponent<Liyuan.Engine.UI.UIRect>()!;
        var a = UI_RewardItem.Build<UI_RewardItem>(f, root, "A", 100, false);
        // The type argument picks the class that is built; parent, size and flag match the first
        // view, so only the class differs.
        var b = UI_RewardItem.Build<UI_ConfirmRewardItem>(f, root, "B", 100, false);
        a.UpdateInfo(2, amount);
        b.UpdateInfo(2, amount);
        Assert.Equal(reward, a.countText.Text);
        Assert.Equal(confirm, b.countText.Text);
    }
}
