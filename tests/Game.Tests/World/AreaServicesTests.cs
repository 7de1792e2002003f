/*
 * Checks the area tables and the paid lifting of fog through the services, without the fog objects
 * of a scene. Each test boots its own WorldGame, sets the gold and calls AreaFogUnlock, then
 * compares the result with the gold, the stored areaFogUnlockIndex and what the SubAreaFogUnlocked
 * stream sent. The index ties them together: areas up to it are open, and GetAreaFogUnlockConfig
 * offers the row after it.
 */
namespace Liyuan.Game.Tests.World;

public sealed class AreaServicesTests
{
    [Fact]
    public void TablesLoadWithTheBootAndConvertTheirCells()
    {
        using var w = WorldGame.Boot();
        var areas = w.Areas.areaConfigs;
        Assert.Equal(3, areas.Count);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 42), areas[1].position[1]);
        Assert.Equal([30, 30, 5, 0], areas[1].rebirthTime);
        Assert.True(w.Areas.buildingUnlockConfigs[101].autoUnlock);
        Assert.Equal(new System.Numerics.Vector3(80, 0, 0), w.Areas.areaPortalConfig[0].position);
        Assert.Equal(3, w.Areas.areaFogUnlockConfigs.Count);
    }

    [Fact]
    public void FogsAreLiftedInTableOrderForTheirPriceUntilNoneRemains()
    {
        using var w = WorldGame.Boot();
        var seen = new List<int>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(w.Areas.SubAreaFogUnlocked(), seen.Add);
        // A new player starts at fog position 1: areas 0 and 1 are open, the fog over area 2 is offered.
        Assert.Equal(1, w.Games.GameData.areaFogUnlockIndex);
        Assert.True(w.Areas.AreaFogIsUnlock(1));
        Assert.False(w.Areas.AreaFogIsUnlock(2));
        Assert.Equal(2, w.Areas.GetAreaFogUnlockConfig().map);
        // Adding the gap to the present balance sets the gold to exactly 2600 whatever the player
        // starts with; the two prices then leave 2600 - 500 = 2100 and 2100 - 2000 = 100.
        w.User.AddorSubResource(1, 2600 - w.User.CurrentMoney);

        Assert.True(w.Areas.AreaFogUnlock());
        Assert.Equal(2100, w.User.CurrentMoney);
        Assert.True(w.Areas.AreaFogIsUnlock(2));
        Assert.Equal(3, w.Areas.GetAreaFogUnlockConfig().map);

        Assert.True(w.Areas.AreaFogUnlock());
        Assert.Equal(100, w.User.CurrentMoney);
        Assert.False(w.Areas.HasAreaFog());
        // With no row left the call returns false and takes no gold, and the stream below stays at
        // two entries.
        Assert.False(w.Areas.AreaFogUnlock());
        Assert.Equal(100, w.User.CurrentMoney);
        Assert.Equal([2, 3], seen);
    }

    [Fact]
    public void GoldOfExactlyThePriceLiftsTheFogAndLeavesNone()
    {
        using var w = WorldGame.Boot();
        // The price sits in the species column. Gold equal to it is the boundary case: it must be
        // enough, and leave 0.
        var price = w.Areas.GetAreaFogUnlockConfig().species;
        w.User.AddorSubResource(1, price - w.User.CurrentMoney);

        Assert.True(w.Areas.AreaFogUnlock());
        Assert.Equal(0, w.User.CurrentMoney);
        Assert.Equal(2, w.Games.GameData.areaFogUnlockIndex);
    }

    [Fact]
    public void NotEnoughGoldShowsTheMessageAndChangesNothing()
    {
        using var w = WorldGame.Boot(withUI: true);
        // One short of the first price of 500.
        w.User.AddorSubResource(1, 499 - w.User.CurrentMoney);
        var seen = 0;
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(w.Areas.SubAreaFogUnlocked(), _ => seen++);

        Assert.False(w.Areas.AreaFogUnlock());
        // The message window is looked up only after the UI has had frames to open it.
        w.Game.Frames(2);
        var nag = w.Launcher.Require<Liyuan.Game.Framework.UI.UIManager>().GetWindows<Liyuan.Game.Framework.UI.UI_NAG>();
        Assert.Equal("金币不足", nag!.text.Text);
        Assert.Equal(499, w.User.CurrentMoney);
        Assert.Equal(1, w.Games.GameData.areaFogUnlockIndex);
        Assert.Equal(0, seen);
    }
}
