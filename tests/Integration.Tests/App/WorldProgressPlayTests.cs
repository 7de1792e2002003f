using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Liyuan.Game.World.UI;
using R3;
using Xunit;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The whole game headless with the shipped tables, played with the keys and the mouse past the tutorial: the first
/// fog holds the player back, gold is earned in area 1, the fog is paid at its marker and the player walks into area 2.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class WorldProgressPlayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-world-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void TheFirstFogBlocksTheWayUntilGoldEarnedInArea1PaysForIt()
    {
        var run = new OnlineBootTests.Run(root);
        var gm = Manager<GameManager>();
        var areas = Manager<AreaManager>();
        var ui = Manager<UIManager>();
        var user = run.User;
        var player = gm.player!;
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        // Past the tutorial, standing in area 1 (its door would keep the player at home).
        var tasks = Service<TaskServices>();
        tasks.TaskData.isForcedGuideing = false;
        gm.UpdateGuideRoot();
        // The tutorial's monster fell in it; the portal and the map open with that kill.
        user.IsFirstBloodEnemys(19999);
        ui.GetWindows<UI_Main>()!.FunctionUnlock();
        gm.SetPlayerPosition(new Vector3(8, 0, 24));
        Frames(run, 10);
        Assert.Equal(1, areas.CurrentAreaIndex);
        var fog = areas.currentFog!;
        Assert.Equal("mist_02", fog.Name);
        var price = Service<AreaServices>().GetAreaFogUnlockConfig().species;

        // East toward area 2: the fog's edge stops the player.
        var east = new Vector3(34, 0, 28);
        Assert.False(WalkTo(run, gm, east, 60 * 4), "the player walked through the fog");
        Assert.True(player.Transform.Position.X < 20f, $"the player stands at {player.Transform.Position}");
        Assert.Equal(1, areas.CurrentAreaIndex);

        // Earn the price in area 1 with the auto-fire.
        var enemies = new List<GameObject>();
        var earned = RunUntil(run, () =>
        {
            // A fall sends the player home: walk back into area 1 and go on.
            if (areas.CurrentAreaIndex != 1 && !player.isDeath)
            {
                Steer(run, gm, new Vector3(0, 0, 24) - player.Transform.Position);
                return false;
            }
            var nearest = Nearest(run, areas, enemies, player.Transform.Position, out var distance);
            Steer(run, gm, nearest != null && distance > 3.5f ? nearest.Transform.Position - player.Transform.Position : Vector3.Zero);
            return user.CurrentMoney >= price;
        }, 60 * 60 * 4);
        Steer(run, gm, Vector3.Zero);
        Assert.True(earned, $"gold {user.CurrentMoney} of {price}");

        // Walk to the marker and press its button.
        var marker = areas.areaFogUnlockRoot!;
        // A monster on the way can fell the player (home again) or stand in the way: walk back into area 1 and on.
        var atMarker = false;
        for (var attempt = 0; attempt < 4 && !atMarker; attempt++)
        {
            RunUntil(run, () => !player.isDeath, 60 * 30);
            if (areas.CurrentAreaIndex != 1) WalkTo(run, gm, new Vector3(0, 0, 24), 60 * 20);
            atMarker = WalkTo(run, gm, marker.Transform.Position + new Vector3(-2.5f, 0, 0), 60 * 20);
        }
        Assert.True(atMarker, $"the marker was out of reach; the player at {player.Transform.Position}");
        Frames(run, 30);
        // A coin picked up during the click's frames changes the balance too: the payment is the one change taken away.
        var changes = new List<long>();
        var before = user.CurrentMoney;
        using (user.SubUserMoneyOnChangeed().Subscribe(_ =>
               {
                   changes.Add(user.CurrentMoney - before);
                   before = user.CurrentMoney;
               }))
        {
            Click(run, marker.unlockButton!.GameObject);
        }
        Assert.Equal([-price], changes.Where(c => c < 0));
        Assert.Equal(2, Service<GameServices>().GameData.areaFogUnlockIndex);

        // The way east is open now.
        Assert.True(WalkTo(run, gm, east, 60 * 10), $"the player stopped at {player.Transform.Position}");
        Assert.Equal(2, areas.CurrentAreaIndex);

        // Home through the one-shot portal: the main screen's portal key opens the pair, its button takes the player home.
        Steer(run, gm, Vector3.Zero);
        Assert.True(RunUntil(run, () => !player.IsFighting, 60 * 20), "the fight in area 2 did not stop");
        Press(run, Key.T);
        var field = gm.onecePortal!;
        var mainScreen = ui.GetWindows<UI_Main>()!;
        Assert.True(field.IsOpen && gm.onecePortalOrigin!.IsOpen, $"usable {mainScreen.PortalUsable()} fighting {player.IsFighting} open {mainScreen.isOpening} top {ui.GetCurrentPanelName()}");
        Frames(run, 5);
        Click(run, field.transmitButtonObject!);
        Assert.True(gm.CameraPortaling);
        Assert.True(RunUntil(run, () => !gm.CameraPortaling, 60 * 6));
        Assert.True(Vector3.Distance(player.Transform.Position, Vector3.Zero) < 0.01f, $"the player arrived at {player.Transform.Position}");
        Frames(run, 5);
        Assert.Equal(0, areas.CurrentAreaIndex);

        // The training ground's condition (level 2) holds by now: walk up to it and unlock it.
        var buildings = Manager<BuildingManager>();
        var training = buildings.GetBuilding(105)!;
        Assert.True(user.CurrentLevel >= 2, $"level {user.CurrentLevel}");
        Assert.True(training.UnlockButtonShown);
        Assert.True(WalkTo(run, gm, training.Transform.Position + new Vector3(0, 0, -4.5f), 60 * 20), "the training ground was out of reach");
        Assert.True(RunUntil(run, () => training.CanvasShown, 60));
        Frames(run, 20);
        Click(run, training.unlockButtonObject!);
        Assert.True(Service<GameServices>().BuildingIsUnlock(105));
        Assert.True(training.EnterButtonShown);

        // The area portal list from the portal platform's enter button (its guide condition is set as state): the
        // current area is refused, an open destination is travelled to.
        Service<GameServices>().GameData.unlockBuilding.TryAdd(BuildingManager.PortalBuildingId, 1);
        buildings.UpdateBuilding(true);
        var portalBuilding = buildings.GetBuilding(BuildingManager.PortalBuildingId)!;
        Assert.True(WalkTo(run, gm, portalBuilding.Transform.Position + new Vector3(-4.5f, 0, -1f), 60 * 20), "the portal platform was out of reach");
        Assert.True(RunUntil(run, () => portalBuilding.CanvasShown && portalBuilding.EnterButtonShown, 60));
        Frames(run, 20);
        Click(run, portalBuilding.enterButtonObject!);
        var list = ui.GetWindows<UI_AreaPortal>();
        Assert.True(list is { isOpening: true }, "the area portal list did not open");
        Frames(run, 5);
        var rows = Service<AreaServices>().areaPortalConfig;
        var toArea1 = list!.scrollView.CellAt(rows.FindIndex(r => r.mapNumber == 1))!;
        Assert.False(toArea1.cellMask.ActiveSelf);
        var locked = list.scrollView.CellAt(rows.FindIndex(r => r.mapNumber == 3))!;
        Assert.True(locked.cellMask.ActiveSelf);
        Click(run, locked.button.GameObject);
        Assert.True(list.isOpening);
        Click(run, toArea1.button.GameObject);
        Assert.False(list.isOpening);
        Assert.True(RunUntil(run, () => !gm.CameraPortaling, 60 * 6));
        Frames(run, 5);
        Assert.Equal(1, areas.CurrentAreaIndex);

        // Back to area 2 by the map.
        Press(run, Key.M);
        var map = ui.GetWindows<UI_Map>()!;
        Assert.True(map.isOpening);
        var row = Service<AreaServices>().areaPortalConfig.FindIndex(r => r.mapNumber == 2);
        Assert.True(map.portalButtons[row].button.Interactable);
        Click(run, map.portalButtons[row].button.GameObject);
        Click(run, map.portalConfirmButton.GameObject);
        Assert.True(RunUntil(run, () => !gm.CameraPortaling, 60 * 6));
        Frames(run, 5);
        Assert.Equal(2, areas.CurrentAreaIndex);
        Assert.True(areas.InsideBox(2, player.Transform.Position));
        run.Close();
    }

    internal static void Press(OnlineBootTests.Run run, Key key) => PlayInput.Press(run, key, settle: 3);

    internal static void Click(OnlineBootTests.Run run, GameObject uiObject) => PlayInput.Click(run, uiObject, settle: 2);

    /// <summary>Walks with the keys toward a point; true when the player got within a unit of it.</summary>
    internal static bool WalkTo(OnlineBootTests.Run run, GameManager gm, Vector3 target, int maxFrames)
    {
        var node = gm.player!.Transform;
        var reached = RunUntil(run, () =>
        {
            var d = target - node.Position;
            d.Y = 0;
            if (d.Length() < 1f) return true;
            Steer(run, gm, d);
            return false;
        }, maxFrames);
        Steer(run, gm, Vector3.Zero);
        run.Frame();
        return reached;
    }

    internal static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager<T>(out var manager));
        return manager;
    }

    internal static T Service<T>() where T : ServiceBase => PlayInput.Service<T>();

    internal static void Frames(OnlineBootTests.Run run, int count) => PlayInput.Frames(run, count);

    internal static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, int maxFrames) => PlayInput.RunUntil(run, done, maxFrames);

    private static EnemyBase? Nearest(OnlineBootTests.Run run, AreaManager areas, List<GameObject> found, Vector3 from, out float distance)
    {
        found.Clear();
        run.Host.Scene.FindObjectsWithTag(GameManager.Tag_Enemy, found);
        EnemyBase? best = null;
        distance = float.MaxValue;
        foreach (var o in found)
        {
            var e = o.GetComponent<EnemyBase>();
            // The fight stays in the current area: the fog's far side is out of reach.
            if (e == null || e.isDeath || !o.ActiveInHierarchy || !areas.InsideBox(areas.CurrentAreaIndex, e.Transform.Position)) continue;
            var d = Vector3.Distance(e.Transform.Position, from);
            if (d < distance) (distance, best) = (d, e);
        }
        return best;
    }

    internal static void Steer(OnlineBootTests.Run run, GameManager gm, Vector3 wish) => PlayInput.Steer(run, gm, wish);
}
