/*
 * Checks how the area manager follows the player: which area is current, which enemies are
 * created, kept, recycled or brought back, and which map pieces are shown. Boot builds a small
 * world through an AreaRig; tests then move the player and run frames for detection, or call
 * SetArea. Enemies are created over time, so FinishCreation has to run before slots are counted.
 * Respawns are driven either by calling RebirthPass directly or by letting game time pass.
 */
using System.Numerics;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;
using R3;

namespace Liyuan.Game.Tests.World;

public sealed class AreaManagerTests
{
    /// <summary>
    /// The rig exists before the world boots because the boot callback fills it. Its Manager and
    /// Player are usable only after this method returns.
    /// </summary>
    private static (WorldGame Game, AreaRig Rig) Boot(int pieces = 4, Liyuan.Engine.Storage.IKeyValueStore? store = null)
    {
        var rig = new AreaRig();
        WorldGame? w = null;
        w = WorldGame.Boot((scene, ctx) => rig.Build(scene, ctx, pieces), store: store);
        return (w, rig);
    }

    // Runs until a creation started now has gone through every slot.
    private static void FinishCreation(WorldGame w, AreaRig rig) => w.Game.RunUntil(() => !rig.Manager.IsCreatingEnemys, 600);

    /// <summary>
    /// A game starts in area 0, so an expected 0 means that no switch happened. The two areas meet
    /// home and each other at z = 20 and x = 20, and a point exactly on such a line belongs to
    /// neither side.
    /// </summary>
    [Theory]
    [InlineData(0f, 19.99f, 0)]
    [InlineData(0f, 20f, 0)]    // on the shared edge: in neither box
    [InlineData(0f, 20.01f, 1)]
    [InlineData(19.99f, 59.99f, 1)]
    [InlineData(20f, 40f, 0)]   // corner line between areas 1 and 2
    [InlineData(20.5f, 40f, 2)]
    [InlineData(0f, 60f, 0)]    // past the far edge of area 1
    public void DetectionIsStrictAtTheBoxEdges(float x, float z, int expected)
    {
        var (w, rig) = Boot();
        using var _ = w;
        rig.Player.Position = new Vector3(x, 0, z);
        w.Game.Frames(1);
        Assert.Equal(expected, rig.Manager.CurrentAreaIndex);
    }

    [Fact]
    public void SwitchKeepsTheLastAreaClearsTheOthersButNeverHomeAndEmitsAfterStartingTheCreation()
    {
        var (w, rig) = Boot();
        using var _ = w;
        FinishCreation(w, rig);
        Assert.Equal(1, rig.LiveIn(0));
        var seen = new List<(int Cur, int Back, bool Creating)>();
        // Reads the manager inside the callback, so the list shows its state at the moment of the
        // event and not after the frame.
        using var sub = rig.Manager.SubAreaOnChangeed().Subscribe(rig, (_, r) =>
            seen.Add((r.Manager.CurrentAreaIndex, r.Manager.BackupAreaIndex, r.Manager.IsCreatingEnemys)));

        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        Assert.Equal(4, rig.LiveIn(1));
        rig.Player.Position = new Vector3(40, 0, 40);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        Assert.Equal(4, rig.LiveIn(1));      // the area just left keeps its enemies
        Assert.Equal(3, rig.LiveIn(2));

        rig.Player.Position = new Vector3(0, 0, -5);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        Assert.Equal(0, rig.LiveIn(1));      // neither current nor backup: recycled
        Assert.All(rig.Created.Where(c => c.Area == 1), c => Assert.False(c.Enemy.GameObject.ActiveSelf));
        Assert.Equal(3, rig.LiveIn(2));
        Assert.Equal(1, rig.LiveIn(0));      // home is never cleared
        // Each entry is current area, backup area and creation running. The backup is the area
        // just left, and true shows that creation had already begun when the event came.
        Assert.Equal([(1, 0, true), (2, 1, true), (0, 2, true)], seen);
    }

    [Fact]
    public void EnemiesAppearOnePerTenthOfASecondAndTheNextSwitchCancelsTheRest()
    {
        var (w, rig) = Boot();
        using var _ = w;
        FinishCreation(w, rig);
        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(1);
        var counts = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Ten steps of 0.01 seconds make up one creation interval, so one more enemy is
            // expected after each round.
            w.Game.Seconds(0.1, 0.01f);
            counts.Add(rig.CreatedIn(1));
        }
        Assert.Equal([1, 2, 3], counts);
        // Area 2 before area 1 is complete: creation starts over with area 2, then fills area 1 (now the backup).
        rig.Player.Position = new Vector3(40, 0, 40);
        w.Game.Frames(1);
        w.Game.Seconds(0.1, 0.01f);
        // Area 1 stays at three while the first enemy of area 2 appears: the new current area goes
        // first.
        Assert.Equal((3, 1), (rig.CreatedIn(1), rig.CreatedIn(2)));
        FinishCreation(w, rig);
        Assert.Equal((4, 3), (rig.CreatedIn(1), rig.CreatedIn(2)));
        // After the first four creations come the three of area 2, then the one area 1 still
        // lacked.
        Assert.Equal([2, 2, 2, 1], AreasAfterSwitch(rig).ToArray());
        Assert.Equal(rig.Manager.forDatas.Length, rig.Manager.toPlayerEnemys.Length);
        // Three slots of the current area plus four of the backup; home has no place in these
        // arrays here.
        Assert.Equal(7, rig.Manager.toPlayerEnemys.Length);
    }

    [Fact]
    public void KilledEnemiesReturnAfterTheirPassesInPopulatedAreasOnly()
    {
        var (w, rig) = Boot();
        using var _ = w;
        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        var m = rig.Manager;
        m.EnemyDeath(1, 2); // time 5
        m.EnemyDeath(1, 0); // time 30
        Assert.True(m.areaEnemeyDatas[1][2].isDeath);
        Assert.Null(m.areaEnemeyDatas[1][2].enemy);
        // Four passes take the time from 5 to 1, so the slot must still be empty; the fifth brings
        // the enemy back.
        for (var pass = 1; pass <= 4; pass++) m.RebirthPass();
        Assert.Null(m.areaEnemeyDatas[1][2].enemy);
        m.RebirthPass();
        Assert.NotNull(m.areaEnemeyDatas[1][2].enemy);
        Assert.False(m.areaEnemeyDatas[1][2].isDeath);
        // The respawned enemy must also be put in the manager's array for the populated areas,
        // where slot 2 of the current area is index 2.
        Assert.Same(m.areaEnemeyDatas[1][2].enemy, m.toPlayerEnemys[2]);

        // Slot 0 comes back while its area is not populated: it waits, empty, until the area is entered again.
        rig.Player.Position = new Vector3(40, 0, 40);
        w.Game.Frames(1);
        rig.Player.Position = new Vector3(0, 0, -5);
        w.Game.Frames(1);
        // Thirty passes cover the whole time of slot 0. Meanwhile home is current and area 2 is
        // backup, so area 1 is not populated.
        for (var pass = 1; pass <= 30; pass++) m.RebirthPass();
        Assert.False(m.areaEnemeyDatas[1][0].isDeath);
        Assert.Null(m.areaEnemeyDatas[1][0].enemy);
        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        Assert.NotNull(m.areaEnemeyDatas[1][0].enemy);
    }

    [Fact]
    public void RespawnPassRunsOncePerInterval()
    {
        var (w, rig) = Boot();
        using var _ = w;
        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        rig.Manager.EnemyDeath(1, 2); // time 5
        w.Game.Seconds(4.5, 0.05f);
        Assert.True(rig.Manager.areaEnemeyDatas[1][2].isDeath);
        // Four passes ran in the 4.5 seconds: 5 - 4 = 1. The 0.6 seconds that follow bring the
        // fifth.
        Assert.Equal(1f, rig.Manager.areaEnemeyDatas[1][2].curRebirthTime);
        w.Game.Seconds(0.6, 0.05f);
        Assert.NotNull(rig.Manager.areaEnemeyDatas[1][2].enemy);
    }

    [Fact]
    public void OneTimePlacementKilledOnceNeverReturnsNotEvenAfterARestart()
    {
        using var store = new TempStore();
        var (w, rig) = Boot(store: store.Store);
        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(1);
        FinishCreation(w, rig);
        // Slot 3 of area 1 (monster 10003, time 0): killed, the profile records the kill.
        rig.Manager.EnemyDeath(1, 3);
        w.User.IsFirstBloodEnemys(10003);
        for (var pass = 0; pass < 100; pass++) rig.Manager.RebirthPass();
        Assert.Null(rig.Manager.areaEnemeyDatas[1][3].enemy);
        w.SaveUser(store.Store);
        // Disposed by hand before the second boot, since the launcher is a process-wide instance
        // and two games must not overlap.
        w.Dispose();

        var (w2, rig2) = Boot(store: store.Store);
        using var _ = w2;
        rig2.Player.Position = new Vector3(0, 0, 40);
        w2.Game.Frames(1);
        FinishCreation(w2, rig2);
        Assert.Null(rig2.Manager.areaEnemeyDatas[1][3].enemy);
        // Area 1 has four slots; the three others are filled as usual.
        Assert.Equal(3, rig2.LiveIn(1));
    }

    [Fact]
    public void BossCountdownSurvivesARestartAndIsAdvancedByTimeAway()
    {
        using var store = new TempStore();
        var (w, rig) = Boot(store: store.Store);
        // Far outside the area boxes, so detection does not replace the area chosen with SetArea.
        rig.Player.Position = new Vector3(500, 0, 500);
        rig.Manager.SetArea(2);
        FinishCreation(w, rig);
        rig.Manager.EnemyDeath(2, 1); // boss 10010, 600 passes
        for (var pass = 0; pass < 100; pass++) rig.Manager.RebirthPass();
        // 600 - 100 passes = 500. The profile holds the countdown too, which is how it outlives
        // the game.
        Assert.Equal(500, w.User.BossUpdateTimeDic[10010]);
        w.SaveUser(store.Store);
        w.Dispose();

        // Back 200 seconds later.
        var rig2 = new AreaRig();
        using var w2 = WorldGame.Boot((scene, ctx) => rig2.Build(scene, ctx), store: store.Store,
            prepareNet: net => net.SetDataUpdateTime(Liyuan.Game.Tests.Data.DataGame.Today.AddSeconds(-200)));
        var slot = rig2.Manager.areaEnemeyDatas[2][1];
        Assert.True(slot.isDeath);
        // The saved 500 less the 200 seconds away. The boss is therefore still missing when area 2
        // is entered below.
        Assert.Equal(300f, slot.curRebirthTime);
        rig2.Player.Position = new Vector3(500, 0, 500);
        rig2.Manager.SetArea(2);
        FinishCreation(w2, rig2);
        Assert.Null(rig2.Manager.areaEnemeyDatas[2][1].enemy);

        // The game goes to the background and back: the profile advances the countdown, the slot follows.
        w2.User.BossUpdateTimeDic[10010] = 320;
        w2.User.BackToFront();
        // The same 200 seconds come off the 320 set above, giving 120; the range leaves up to one
        // second for time that passes during the test.
        Assert.InRange(rig2.Manager.areaEnemeyDatas[2][1].curRebirthTime, 119f, 120f);
    }

    [Theory]
    [InlineData(0, 4, new[] { 0, 1 })]
    [InlineData(2, 4, new[] { 0, 1 })]
    [InlineData(3, 4, new[] { 0, 1, 2 })]
    [InlineData(7, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(11, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(11, 2, new[] { 0, 1 })]
    [InlineData(7, 1, new[] { 0 })]
    public void MapPieceActivationRule(int current, int pieces, int[] active)
    {
        var (g, n) = AreaManager.MapPieceRange(current, pieces);
        // The first returned number is the highest piece of a run starting at 0, and the second
        // names one single piece. Piece numbers outside the map drop out, because only 0 to pieces
        // - 1 are tried.
        var got = Enumerable.Range(0, pieces).Where(m => m <= g || m == n).ToArray();
        Assert.Equal(active, got);
    }

    [Fact]
    public void MapPiecesLoadHiddenAndAreShownByTheRuleNeverHidden()
    {
        var (w, rig) = Boot();
        using var _ = w;
        w.Game.Frames(3);
        var pieces = rig.Manager.mapObjectDic;
        Assert.Equal(4, pieces.Count);
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(m => pieces[m].ActiveSelf));
        rig.Manager.SetArea(2);
        rig.Manager.currentAreaIndex = 7; // a far area, as travel would set it
        rig.Manager.UpdateMapActive();
        Assert.All(pieces.Values, p => Assert.True(p.ActiveSelf));
        rig.Manager.currentAreaIndex = 0;
        rig.Manager.UpdateMapActive();
        // For area 0 the rule names just pieces 0 and 1, yet pieces 2 and 3 stay visible: an
        // update shows pieces and does not hide them.
        Assert.All(pieces.Values, p => Assert.True(p.ActiveSelf));
    }

    /// <summary>
    /// The number comes after the underscore, and a "(Clone)" suffix is ignored. Without an
    /// underscore, or without digits after it, the read reports false.
    /// </summary>
    [Theory]
    [InlineData("Map_2", true, 2)]
    [InlineData("x_12(Clone)", true, 12)]
    [InlineData("Map", false, 0)]
    [InlineData("Map_x", false, 0)]
    public void MapNumberIsReadFromTheObjectName(string name, bool ok, int number)
    {
        Assert.Equal(ok, AreaManager.TryReadMapNumber(name, out var n));
        if (ok) Assert.Equal(number, n);
    }

    [Fact]
    public void SetAreaToTheCurrentAreaStopsDetectionUntilTheNextSwitch()
    {
        var (w, rig) = Boot();
        using var _ = w;
        // The game is already in area 0, so this is no switch, but it still stops detection: two
        // frames inside area 1 change nothing.
        rig.Manager.SetArea(0);
        rig.Player.Position = new Vector3(0, 0, 40);
        w.Game.Frames(2);
        Assert.Equal(0, rig.Manager.CurrentAreaIndex);
        rig.Manager.SetArea(2);
        w.Game.Frames(1);
        // The switch to area 2 turned detection on again, and the next frame finds the player
        // standing in area 1.
        Assert.Equal(1, rig.Manager.CurrentAreaIndex);
    }

    [Fact]
    public void ResetHpReachesTheLiveEnemiesOfCurrentAndBackupButNotHome()
    {
        var (w, rig) = Boot();
        using var _ = w;
        FinishCreation(w, rig);
        rig.Player.Position = new Vector3(500, 0, 500);
        rig.Manager.SetArea(1);
        FinishCreation(w, rig);
        rig.Manager.SetArea(2);
        FinishCreation(w, rig);
        // Killed before the reset, so slot 0 of area 2 must be missing from the result.
        rig.Manager.EnemyDeath(2, 0);
        rig.Manager.ResetAreaEnemyHP();
        // Full health marks an enemy the reset reached. This works only while the rig creates
        // enemies whose current and maximum health differ.
        var touched = rig.Created.Where(c => c.Enemy.currentHP == c.Enemy.maxHP).Select(c => (c.Area, c.Slot)).ToList();
        Assert.Equal([(1, 0), (1, 1), (1, 2), (1, 3), (2, 1), (2, 2)], touched.OrderBy(t => t).ToList());
    }

    // Areas of the enemies made after the switch to area 2 (the first four were home's and area 1's first three).
    private static IEnumerable<int> AreasAfterSwitch(AreaRig rig) => rig.Created.Skip(4).Select(c => c.Area);

}
