using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.World;

namespace Liyuan.Game.Tests.Meta;

/// <summary>The shop, its popups and the three small panels, driven by mouse clicks and keys on the headless UI.</summary>
public sealed class ShopScreenTests : IDisposable
{
    // Every main-screen entrance open from the start.
    private const string FunctionsText = """
        [{"id":1,"type":1,"open":0,"name":"背包"},{"id":2,"type":1,"open":0,"name":"商店"},{"id":3,"type":1,"open":0,"name":"收起"},
         {"id":4,"type":1,"open":0,"name":"签到"},{"id":5,"type":1,"open":0,"name":"挑战"},{"id":6,"type":1,"open":0,"name":"广告"},
         {"id":7,"type":1,"open":0,"name":"传送"},{"id":8,"type":1,"open":0,"name":"地图"},{"id":9,"type":1,"open":0,"name":"更多"}]
        """;

    private readonly WorldGame w;
    private readonly UI_Main main;
    private readonly SdkManager sdk;

    public ShopScreenTests()
    {
        // The unlock table must be in the dictionary before Boot receives it, or the entrances
        // would follow other unlock rules. The fixed seed passed to ShopServices keeps its random
        // draws repeatable.
        var tables = ShopGame.Tables();
        tables["FunctionUnlockConfig"] = FunctionsText;
        (w, main) = MetaScreens.Boot(tables, extraServices: [new("ShopServices", () => new ShopServices(new System.Random(5)))]);
        var host = w.Game.Host;
        sdk = w.Game.Scene.CreateObject("SdkManager").AddComponent<SdkManager>();
        sdk.Host = host;
        sdk.Logger = w.Game.Logs.CreateLogger(nameof(SdkManager));
        sdk.Ads = new RewardVideoStandIn(host) { LoadDelaySeconds = 0.2, VideoSeconds = 1 };
        sdk.Init();
        sdk.OnStart();
        w.Launcher.sdkManager = sdk;
        Settle(0.3);
    }

    /// <summary>
    /// Disposing w is enough, since the SdkManager is a component in its scene and main belongs to
    /// its UI.
    /// </summary>
    public void Dispose() => w.Dispose();

    private ShopServices Shop => w.Launcher.Require<ShopServices>();

    private UserDataServices User => w.User;

    private UIManager UI => w.UI();

    /// <summary>
    /// Null both when the manager has no such window and when it has one that is not open, so tests
    /// can use it to assert that a panel is closed.
    /// </summary>
    private T? Panel<T>() where T : UIBase => UI.GetWindows<T>() is { isOpening: true } p ? p : null;

    // A panel loads over a frame or two after the tap that opens it.
    private T? Wait<T>() where T : UIBase
    {
        w.Game.RunUntil(() => Panel<T>() != null, 10);
        return Panel<T>();
    }

    // Lets the video stand-in's worker reports land, then runs frames so the bridge acts on them.
    private void Settle(double seconds)
    {
        w.Game.Seconds(seconds);
        // This wait runs in real time, not game seconds, and fails the test if the reports have
        // not landed within ten seconds.
        Assert.True(sdk.Ads!.Reports.Wait(TimeSpan.FromSeconds(10)));
        w.Game.Frames(3);
    }

    /// <summary>
    /// Call it right after the click that starts a video. The first Settle outlasts the 1 s clip,
    /// and the second gives another round to reports raised during the last frames of the first.
    /// </summary>
    private void WatchVideo()
    {
        // Fails here if the click started nothing, instead of later at a missing reward.
        Assert.True(sdk.rewardVideoPulling, "no video is showing");
        Settle(1.1);
        Settle(0.1);
    }

    /// <summary>
    /// Throws when the shop stays closed, so callers can use the result without a null check.
    /// </summary>
    private UI_Shop OpenShop()
    {
        w.Click(main.openShopButton.UIRect);
        w.Game.RunUntil(() => Panel<UI_Shop>() != null, 20);
        return Panel<UI_Shop>() ?? throw new Xunit.Sdk.XunitException("the shop did not open");
    }

    // Events sent to the analytics bridge (logged while it has no analytics SDK).
    private List<string> Events() => w.Game.Logs.Lines.Select(l => l.Message)
        .Where(m => m.StartsWith("统计 SDK 不存在 跳过事件 ", StringComparison.Ordinal)).Select(m => m["统计 SDK 不存在 跳过事件 ".Length..]).ToList();

    /// <summary>
    /// Null unless the message panel is open, so comparing it with a text checks that the message
    /// is showing as well as what it says.
    /// </summary>
    private string? NagText() => UI.GetWindows<UI_NAG>() is { isOpening: true } nag ? nag.text.Text : null;

    [Fact]
    public void TheMainScreensShopButtonOpensTheDailyOffersAndTheFreeOfferIsTakenByItsButton()
    {
        // The free daily offer is still untaken after boot. Claiming it below is what puts this
        // red point out.
        Assert.True(main.shopRedPoint.ActiveSelf);
        var shop = OpenShop();
        Assert.Equal(UI_Shop.DailySection, shop.currentSection);
        Assert.True(shop.dailyRewardRoot.GameObject.ActiveSelf);
        var free = shop.dailyRewardRoot.items[0];
        Assert.Equal("免费", free.freeText.Text);
        w.Click(free.button.UIRect);
        // Offer 1 in DailyText pays [1,100], which is 100 gold on an empty purse.
        Assert.Equal(100, User.CurrentMoney);
        Assert.True(free.mask.GameObject.ActiveSelf);
        Assert.False(free.button.Interactable);
        Assert.NotNull(Wait<UI_ShopReward>());
        Assert.False(main.shopRedPoint.ActiveSelf);

        // The shop's own counter followed the gold.
        Assert.Equal("100", shop.moneyText.Text);
    }

    [Fact]
    public void APricedOfferAsksForConfirmationAndIsRefusedWithoutTheGold()
    {
        var shop = OpenShop();
        var daily = shop.dailyRewardRoot;
        // Picks the cell by its visible price, not by position. Offers 3 and 4 are the priced
        // ones, and both cost 50 gold.
        var priced = daily.items.First(i => i.priceGroup.GameObject.ActiveSelf);
        w.Click(priced.button.UIRect);
        var confirm = Wait<UI_Shop_ConfirmBuy>();
        Assert.NotNull(confirm);
        Assert.Equal(UI_Shop_ConfirmBuy.DefaultTitle, confirm!.titleText.Text);
        w.Click(confirm.confirmButton.UIRect);
        Assert.Equal(ShopServices.NotEnoughResourceText, NagText());
        // A refusal for lack of gold leaves the confirmation open, and the second click below
        // reuses the same panel.
        Assert.NotNull(Wait<UI_Shop_ConfirmBuy>());

        // Exactly the price in gold is enough.
        User.AddorSubResource(1, 50);
        // Offer 4 also costs 5 gems. Adding them lets the purchase succeed whichever of the two
        // offers fills the cell, and the gold ends at 0 either way.
        User.AddorSubResource(2, 5);
        w.Click(confirm.confirmButton.UIRect);
        Assert.Null(Panel<UI_Shop_ConfirmBuy>());
        Assert.Equal(0, User.CurrentMoney);
        Assert.NotNull(Wait<UI_ShopReward>());
        Assert.True(priced.mask.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnOfferWhoseSecondPriceIsShortIsRefusedAfterConfirmingAndShowsNothingAsBought()
    {
        // Offer 4 costs 50 gold and 5 gems; the panel checks only the gold.
        Shop.ShopData.dailyRewardDatas[2] = new ShopDailyRewardData { configKey = 4, prices = [[1, 50], [2, 5]], rewards = [[4, 2]] };
        // Enough for the first price and nothing for the second. The offer was replaced before the
        // shop opens, so the third cell, index 2, shows offer 4.
        User.AddorSubResource(1, 50);
        var shop = OpenShop();
        w.Click(shop.dailyRewardRoot.items[2].button.UIRect);
        w.Click(Wait<UI_Shop_ConfirmBuy>()!.confirmButton.UIRect);
        // Panels appear a frame or two late, so a reward popup opened by mistake gets time to show
        // before its absence is asserted.
        w.Game.Frames(3);
        Assert.Null(Panel<UI_ShopReward>());
        Assert.Equal(ShopServices.NotEnoughResourceText, NagText());
        // A refused purchase leaves the purse as it was: the 50 gold are still there and no item 4
        // was granted.
        Assert.Equal((50L, 0L), (User.CurrentMoney, User.PlayerResource[4]));
        Assert.False(shop.dailyRewardRoot.items[2].mask.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFreeChestOpensAfterAVideoAndItsRevealCanBeSkippedThenClosed()
    {
        var shop = OpenShop();
        // Number keys switch sections. These tests use 1 for gifts, 3 for chests, 5 for gems and 6
        // for gold.
        w.Press(Key.D3);
        Assert.Equal(UI_Shop.ChestSection, shop.currentSection);
        var chest = shop.chestRoot.items[0];
        // The 2 is the times value of chest 1 in ChestText, with no opening used yet.
        Assert.Equal("免费(2)", chest.freeText.Text);
        w.Click(chest.freeButton.UIRect);
        WatchVideo();
        var reward = Wait<UI_ShopChestReward>();
        Assert.NotNull(reward);
        Assert.Equal(1, reward!.chestID);
        Assert.True(reward.chestIcons[0].GameObject.ActiveSelf && !reward.chestIcons[1].GameObject.ActiveSelf);
        Assert.True(reward.IsRevealing);
        // The gold is already in the purse while the reveal still runs, so skipping the animation
        // cannot change what is paid.
        Assert.Equal(25, User.CurrentMoney);
        // During the reveal the close button only finishes it. The panel stays open with its one
        // item shown, and a second click closes it.
        w.Click(reward.closeButton.UIRect);
        Assert.False(reward.IsRevealing);
        Assert.Equal(1, reward.ShownCount);
        Assert.NotNull(Wait<UI_ShopChestReward>());
        w.Click(reward.closeButton.UIRect);
        Assert.Null(Panel<UI_ShopChestReward>());

        // The cool-down now shows and keeps the free button off; the second chest has no free openings at all.
        w.Game.Seconds(1.1);
        Assert.True(chest.coolDownText.GameObject.ActiveSelf);
        // One of the two free openings is left, yet the button stays off because little of the
        // chest's 60 s cool-down has passed.
        Assert.False(chest.freeButton.Interactable);
        // Chest 2 has times 0, so its label carries no count.
        Assert.Equal("免费", shop.chestRoot.items[1].freeText.Text);
        Assert.False(shop.chestRoot.items[1].freeButton.Interactable);
    }

    [Fact]
    public void ATenChestDrawWithGemsShowsTenItemsOneAfterAnother()
    {
        // Exactly the ten-draw price of chest 1, so the gems drop to 0 and the single draw at the
        // end, which costs 10, cannot be paid.
        User.AddorSubResource(2, 90);
        var shop = OpenShop();
        w.Click(shop.tabButtons[UI_Shop.ChestSection].UIRect);
        w.Click(shop.chestRoot.items[0].tenButton.UIRect);
        var reward = Wait<UI_ShopChestReward>();
        Assert.NotNull(reward);
        Assert.Equal(0, User.CurrentGam);
        // The first item appears after showItemsDelay and each further one after
        // showItemsInterval, so ten items need the delay plus nine intervals. The small extras
        // keep the checks just past each moment.
        w.Game.Seconds(reward!.showItemsDelay + 0.05);
        Assert.Equal(1, reward.ShownCount);
        w.Game.Seconds(reward.showItemsInterval * 9 + 0.1);
        Assert.Equal(10, reward.ShownCount);
        Assert.False(reward.IsRevealing);
        // The tenth draw uses the chest's baseReward, drop 30002, which pays experience, item 3,
        // while the other draws use drop 30003 and pay gold.
        Assert.Equal(3, reward.items[9].itemID);

        // Without gems the single draw is refused.
        w.Click(reward.closeButton.UIRect);
        w.Click(shop.chestRoot.items[0].oneButton.UIRect);
        Assert.Equal(ShopServices.NotEnoughGamText, NagText());
        Assert.Null(Panel<UI_ShopChestReward>());
    }

    [Fact]
    public void GoldPacksAndRealMoneyProductsAreBoughtOrRefusedFromTheirButtons()
    {
        User.AddorSubResource(2, 20);
        var shop = OpenShop();
        w.Press(Key.D6);
        w.Click(shop.goldRoot.items[0].button.UIRect);
        var confirm = Wait<UI_Shop_ConfirmBuy>();
        // A gold pack puts its own name in the title, where a daily offer shows DefaultTitle.
        Assert.Equal("一袋金币", confirm!.titleText.Text);
        w.Click(confirm.confirmButton.UIRect);
        // GoldText sells 2000 gold for 20 gems, so the purchase uses up the gems added above.
        Assert.Equal((2000L, 0L), (User.CurrentMoney, User.CurrentGam));

        // Closes the reward popup first, as the next key and click are meant for the shop beneath
        // it.
        w.Click(Wait<UI_ShopReward>()!.confirmButton.UIRect);
        w.Press(Key.D5);
        var gem = shop.buyGamRoot.items[0];
        Assert.True(gem.firstMarker.GameObject.ActiveSelf);
        // The table holds rmb in hundredths: 600 is shown as 6.00.
        Assert.Equal("¥ 6.00", gem.priceText.Text);
        w.Click(gem.button.UIRect);
        // A real-money product answers with the not-open message and grants no gems.
        Assert.Equal(ShopServices.NotOpenText, NagText());
        Assert.Equal(0, User.CurrentGam);
        // GamText has one row, so the second cell has nothing to show and is hidden.
        Assert.False(shop.buyGamRoot.items[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void AFreeGiftIsListedFromItsLevelAndClaimedAfterAVideo()
    {
        // A gift of level 3 is not listed at level 2.
        User.AddorSubResource(3, 100);
        // The first 100 experience reach level 2. The 200 added later bring level 3, the need of
        // gift 1 in GiftText.
        Assert.Equal(2, User.CurrentLevel);
        var shop = OpenShop();
        Assert.False(shop.tabButtons[UI_Shop.GiftSection].GameObject.ActiveSelf);
        // The shop is closed and reopened around the level change, so the test covers the list at
        // opening and not an open shop that follows a level-up.
        w.Click(shop.closeButton.UIRect);
        User.AddorSubResource(3, 200);
        Assert.Equal(3, User.CurrentLevel);
        shop = OpenShop();
        Assert.True(shop.tabButtons[UI_Shop.GiftSection].GameObject.ActiveSelf);
        w.Press(Key.D1);
        var cell = shop.giftRoot.scrollView.cells[0];
        Assert.Equal("助力", cell.nameText.Text);
        w.Click(cell.button.UIRect);
        WatchVideo();
        Assert.Equal(500, User.CurrentMoney);
        Assert.True(User.HaveGiftReward(1));
        // Gift 2 waits for monster 10001 and is not listed, so claiming gift 1 empties the
        // section. Its tab then hides and the shop falls back to the daily offers.
        Assert.False(shop.giftRoot.HasGifts);
        Assert.False(shop.tabButtons[UI_Shop.GiftSection].GameObject.ActiveSelf);
        Assert.Equal(UI_Shop.DailySection, shop.currentSection);
    }

    [Fact]
    public void TheCheckInClaimsTheNormalRewardAndTheDeluxeOneAfterAVideoPressedOnce()
    {
        Assert.True(main.checkinRedPoint.ActiveSelf);
        w.Press(Key.K);
        var panel = Wait<UI_DailyCheckIn>();
        Assert.NotNull(panel);
        var day1 = panel!.items[0];
        Assert.True(day1.normalSelect.GameObject.ActiveSelf);
        Assert.False(day1.mask.GameObject.ActiveSelf);
        Assert.True(panel.items[1].mask.GameObject.ActiveSelf);
        // Day 1 of CheckInText pays [1,10] as its normal reward, hence x10 here and 10 gold after
        // the claim.
        Assert.Equal("x10", day1.cell.countText.Text);
        Assert.True(day1.cell.redDot.GameObject.ActiveSelf);
        w.Click(panel.getButton.UIRect);
        Assert.Equal(10, User.CurrentMoney);
        Assert.False(panel.getButton.Interactable);
        Assert.False(day1.cell.redDot.GameObject.ActiveSelf);
        Assert.False(main.checkinRedPoint.ActiveSelf);
        w.Click(Wait<UI_ShopReward>()!.confirmButton.UIRect);

        // Remembers how many events were already logged, so that the check at the end sees only
        // those from the deluxe claim.
        var events = Events().Count;
        w.Click(panel.getMoreButton.UIRect);
        Assert.True(sdk.rewardVideoPulling);
        w.Click(panel.getMoreButton.UIRect);
        WatchVideo();
        // The deluxe reward of day 1 is [2,1];[4,1], one gem and one of item 4, and it comes on
        // top of the normal reward.
        Assert.Equal((1L, 1L), (User.CurrentGam, User.PlayerResource[4]));
        Assert.False(panel.getMoreButton.Interactable);
        Assert.Equal(1, Shop.ShopData.currentMoerCheckInCount);
        // The second press while the video showed sent nothing.
        Assert.Equal(["DailyCheckInConfig_id_1_click", "DailyCheckInConfig_id_1_reward"],
            Events().Skip(events).Where(e => e.StartsWith("Daily", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFirstGiftShowsItsRewardsAndItsBuyButtonSellsNothing()
    {
        w.Press(Key.F);
        var panel = Wait<UI_FirestGift>();
        Assert.NotNull(panel);
        // The cells keep the order of the reward text, gems before gold. Unused cells are inactive
        // and are filtered out.
        Assert.Equal([2, 1], panel!.items.Where(i => i.GameObject.ActiveSelf).Select(i => i.itemID));
        w.Click(panel.buyButton.UIRect);
        // Pressing buy closes the panel even though nothing is sold.
        Assert.Null(Panel<UI_FirestGift>());
        Assert.Equal(ShopServices.NotOpenText, NagText());
        Assert.Equal((0L, 0L), (User.CurrentGam, User.CurrentMoney));
    }

    [Fact]
    public void TheVideoBoxShowsTodaysProgressAndIsClaimedOnceEnoughVideosWereWatched()
    {
        var games = w.Games;
        var net = Liyuan.Game.Data.ServerClock.FindNet(w.Launcher)!;
        net.loginDay = 2;
        // Counts a watched video directly without playing one. This first call gives the 1 in the
        // 1/2 below, and the second call completes the box.
        games.RecordWatchADS();
        w.Press(Key.G);
        var panel = Wait<UI_WatchADSGift>();
        Assert.NotNull(panel);
        Assert.Equal("广告进度1/2", panel!.progressText.Text);
        Assert.Equal("第一天宝箱可获得物品", panel.descriptionText.Text);
        Assert.False(panel.getButton.Interactable);
        w.Click(panel.closeButton.UIRect);

        games.RecordWatchADS();
        w.Press(Key.G);
        // Read from the object of the first opening and without a Wait, because reopening shows
        // the same panel instance at once.
        Assert.True(panel.getButton.Interactable);
        w.Click(panel.getButton.UIRect);
        Assert.Equal((1000L, 20L), (User.CurrentMoney, User.CurrentGam));
        // The claim moves the index from the first box to the next, and box 0 gets its mask.
        Assert.Equal(1, games.GameData.watchADSGiftIndex);
        Assert.True(panel.boxes[0].mask.GameObject.ActiveSelf);
        Assert.NotNull(Wait<UI_ShopReward>());

        // Tapping the claimed box shows it as done; the button keeps its state.
        w.Click(Wait<UI_ShopReward>()!.confirmButton.UIRect);
        w.Click(panel.boxes[0].plate.UIRect);
        Assert.Equal(UI_WatchADSGift.DoneText, panel.progressText.Text);
        Assert.False(panel.getButton.Interactable);
    }
}
