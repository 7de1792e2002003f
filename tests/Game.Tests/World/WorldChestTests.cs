/*
 * Boots a small game world with a chest pool and follows a world chest from placement to its
 * return to the pool. The boot helper writes the wanted life time into the global table before the
 * launcher starts. The tests then place chests through the pool manager, step the game clock or
 * recycle by hand, and use reference equality to show that the same instance comes back.
 */
using System.Numerics;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

public sealed class WorldChestTests
{
    private static (WorldGame Game, PoolManager Pools) Boot(int lifeTime)
    {
        PoolManager pools = null!;
        var t = WorldGame.Tables();
        // Replace leaves the text as it is when this exact entry is absent, so the searched string
        // must match the spelling in ProgressRig.Globals.
        t["GlobalConfig"] = ProgressRig.Globals.Replace("{\"id\":12001,\"value\":90}", "{\"id\":12001,\"value\":" + lifeTime + "}");
        var w = WorldGame.Boot((scene, _) =>
        {
            pools = scene.CreateObject("PoolManager").AddComponent(new PoolManager { poolSettings = [new PoolSetting(PoolManager.WorldChestKey, 1)] });
        }, t, withUI: true);
        return (w, pools);
    }

    [Theory]
    [InlineData(90, "01:30", "01:29")]
    [InlineData(125, "02:05", "02:04")]
    [InlineData(7, "00:07", "00:06")]
    public void TheCountdownStartsAtTheLifeTimeRunsASecondBehindAndTheChestGoesWhenItEnds(int lifeTime, string first, string later)
    {
        var (w, pools) = Boot(lifeTime);
        using var _ = w;
        var chest = pools.SetWorldChest(new Vector3(4, 3, 9), 10013)!;
        Assert.Equal(new Vector3(4, 0, 9), chest.Transform.Position);
        Assert.Equal(10013, chest.dropEnemyID);
        Assert.Equal(first, chest.ShownTime);
        Assert.Equal(WorldChest.ClosedState, chest.animator!.CurrentStateName);
        w.Game.Seconds(1.05);
        Assert.Equal(first, chest.ShownTime);
        w.Game.Seconds(1.0);
        Assert.Equal(later, chest.ShownTime);
        // With 90 the clock now stands at 1.05 + 1.0 + 87 = 89.05 s, just inside the life time;
        // the next 1.2 s pass it at 90.25 s.
        w.Game.Seconds(lifeTime - 3);
        Assert.True(chest.IsStanding);
        w.Game.Seconds(1.2);
        Assert.False(chest.GameObject.ActiveSelf);
        // Back in its pool: the next chest reuses it.
        Assert.Same(chest, pools.SetWorldChest(Vector3.Zero, 10014));
    }

    [Fact]
    public void RecyclingTwiceReturnsTheChestOnce()
    {
        var (w, pools) = Boot(90);
        using var _ = w;
        var chest = pools.SetWorldChest(Vector3.Zero, 10013)!;
        chest.Recycle();
        Assert.False(chest.GameObject.ActiveSelf);
        var again = pools.SetWorldChest(Vector3.One, 10014)!;
        Assert.Same(chest, again);
        // This ends the chest's second stay; the repeat below reaches a chest that is already
        // inactive.
        chest.Recycle();
        Assert.False(chest.GameObject.ActiveSelf);
        chest.Recycle();
        Assert.Equal(0f, chest.lifeTime);
    }
}
