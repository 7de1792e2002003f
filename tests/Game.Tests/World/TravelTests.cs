/*
 * Tests travel from request to arrival: the camera flight, the portal pair, the unlock rule and
 * the map window. TravelRig boots the world with the area rig, a camera that can fly, both portals
 * and the travel effect, and turns clicks and key presses into device input. Tests start a travel
 * through the GameManager or the UI, then let game time pass, because the player is moved in
 * stages and the pause ends only on arrival.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;
using Liyuan.Game.World.UI;

namespace Liyuan.Game.Tests.World;

/// <summary>The world tables with the UI, the area rig, a camera with its travel animation, the portal pair and the travel effect.</summary>
internal sealed class TravelRig : IDisposable
{
    public WorldGame World { get; }
    public AreaRig Rig { get; } = new();
    public GameManager Game { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    public TravelRig()
    {
        var t = WorldGame.Tables();
        t["GlobalConfig"] = ProgressRig.Globals;
        World = WorldGame.Boot((scene, context) =>
        {
            // The area rig and the camera are built first, because the GameManager below takes the
            // rig's player and the camera as its fields.
            Rig.Build(scene, context);
            Camera = WorldScene.BuildMainCamera(scene);
            Camera.GameObject.AddComponent(new CameraTransmit());
            var travel = scene.CreateObject("Travel");
            Game = scene.CreateObject("GameManager").AddComponent(new GameManager
            {
                mainCamera = Camera,
                playerTransform = Rig.Player,
                onecePortal = TravelObjects.BuildPortal(context, travel.Transform, isOrigin: false),
                onecePortalOrigin = TravelObjects.BuildPortal(context, travel.Transform, isOrigin: true),
                transmitEffectRoot = TravelObjects.BuildTransmitEffect(travel.Transform),
            });
        }, t, withUI: true);
        // Connects the UI to the game's input; Click depends on it, as it acts through the mouse
        // and not on the widget.
        World.Game.UI!.Input = new InputSystemUIInput(World.Game.Input!);
        World.Game.Frames(5);
    }

    public TestGame T => World.Game;

    /// <summary>
    /// Moving, pressing and releasing each get a frame of their own, so the UI sees them as
    /// separate states. The object needs a UIRect and must be where the pointer can hit it.
    /// </summary>
    public void Click(GameObject uiObject)
    {
        var rect = uiObject.GetComponent<UIRect>()!.ScreenRect;
        T.Backend.MoveMouse(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        T.Frames(1);
        T.Backend.ButtonDown();
        T.Frames(1);
        T.Backend.ButtonUp();
        T.Frames(2);
    }

    /// <summary>
    /// The key is held for one frame, and three more let the window it opens or closes react.
    /// </summary>
    public void Key(Key key)
    {
        T.Backend.KeyDown(key);
        T.Frames(1);
        T.Backend.KeyUp(key);
        T.Frames(3);
    }

    public UIManager UI => World.Launcher.Require<UIManager>();

    public void Dispose() => World.Dispose();
}

public sealed class TravelTests
{
    [Fact]
    public void ATravelPausesHidesThePlayerFliesTheCameraAndEndsAtTheTargetOnTheGround()
    {
        using var rig = new TravelRig();
        var gm = rig.Game;
        var player = rig.Rig.Player;
        player.Position = new Vector3(5, 0, 45);
        rig.T.Frames(2);
        Assert.Equal(1, rig.Rig.Manager.CurrentAreaIndex);

        // The area is set by the caller before the travel starts; PlayerAreaPortal gets only the
        // target point. Its height of 7 must be dropped, since the player ends at height 0.
        rig.Rig.Manager.SetArea(2);
        gm.PlayerAreaPortal(new Vector3(80, 7, 3));
        Assert.True(gm.CameraPortaling);
        Assert.True(gm.GamePause);
        // A second request while the first runs is ignored.
        gm.PlayerTransmit(new Vector3(-50, 0, -50));
        // The times add up: at 0.7 s the player is at the hiding place, at 1.7 s at the flight
        // place, and by 3.2 s at the target.
        rig.T.Seconds(0.7);
        Assert.Equal(GameManager.TransmitHidePosition, player.Position);
        rig.T.Seconds(1.0);
        Assert.Equal(GameManager.TransmitFlightPosition, player.Position);
        rig.T.Seconds(1.5);
        Assert.Equal(new Vector3(80, 0, 3), player.Position);
        Assert.False(gm.CameraPortaling);
        Assert.False(gm.GamePause);
        // A count of 0 shows that pauses and resumes balance, so the ignored request left no pause
        // behind.
        Assert.Equal(0, gm.pauseCount);
        var cam = rig.Camera.Transform.Position;
        // The camera must end at the target plus its usual offset, compared to two decimals.
        Assert.Equal(80 + gm.cameraOffset.X, cam.X, 2);
        Assert.Equal(3 + gm.cameraOffset.Z, cam.Z, 2);
        Assert.Equal(2, rig.Rig.Manager.CurrentAreaIndex);
        Assert.Equal(UI_PlayerTransmit.EndAnimation, rig.UI.GetWindows<Liyuan.Game.Meta.UI.UI_Main>()!.playerTransmit!.CurrentAnimation);
    }

    [Fact]
    public void ThePortalPairTakesThePlayerHomeAndOnceBackThenCloses()
    {
        using var rig = new TravelRig();
        var gm = rig.Game;
        var player = rig.Rig.Player;
        player.Position = new Vector3(12, 0, 44);
        gm.OpenOnecePortal();
        var field = gm.onecePortal!;
        var home = gm.onecePortalOrigin!;
        Assert.True(field.IsOpen && home.IsOpen);
        // One portal opens where the player stands and the other at the origin, which is home.
        Assert.Equal(new Vector3(12, 0, 44), field.Transform.Position);
        Assert.Equal(Vector3.Zero, home.Transform.Position);
        Assert.True(field.ButtonShown);

        // Out of the display distance the button goes at the next check.
        player.Position = new Vector3(12, 0, 44 + 6.5f);
        rig.T.Seconds(1.1);
        Assert.False(field.ButtonShown);
        // The limit lies between 5.5 and 6.5. The wait of 1.1 s is needed because the distance is
        // checked about once a second and not in each frame.
        player.Position = new Vector3(12, 0, 44 + 5.5f);
        rig.T.Seconds(1.1);
        Assert.True(field.ButtonShown);

        rig.Click(field.transmitButtonObject!);
        Assert.True(gm.CameraPortaling);
        rig.T.Seconds(3.5);
        Assert.Equal(Vector3.Zero, player.Position);
        // The pair must survive the way home, or there would be no way back; only the return trip
        // closes both.
        Assert.True(field.IsOpen && home.IsOpen);

        rig.Click(home.transmitButtonObject!);
        rig.T.Seconds(3.5);
        Assert.Equal(new Vector3(12, 0, 44), player.Position);
        Assert.False(field.IsOpen || home.IsOpen);
    }

    /// <summary>
    /// Both conditions are needed. The first row leads to area 2, so a fog index of 1 is too low,
    /// while 2 or more is enough.
    /// </summary>
    [Theory]
    [InlineData(false, 2, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(true, 3, true)]
    public void ADestinationIsOpenOnlyWithItsBuildingUnlockedAndItsFogLifted(bool building, int fogIndex, bool open)
    {
        using var rig = new TravelRig();
        var row = rig.World.Areas.areaPortalConfig[0];
        // The booted world already has this building unlocked, so only the negative case changes
        // anything.
        if (!building) rig.World.Games.GameData.unlockBuilding.Remove(row.buildId);
        rig.World.Games.GameData.areaFogUnlockIndex = fogIndex;
        Assert.Equal(open, rig.World.Areas.AreaPortalIsOpen(row));
    }

    [Fact]
    public void TheMapTravelsToAnOpenDestinationAfterConfirmationAndGreysAClosedOne()
    {
        using var rig = new TravelRig();
        rig.Rig.Player.Position = new Vector3(3, 0, 40);
        rig.T.Frames(2);
        rig.Key(Liyuan.Engine.Input.Key.M);
        var map = rig.UI.GetWindows<UI_Map>();
        Assert.NotNull(map);
        Assert.True(map!.isOpening);
        Assert.True(rig.Game.GamePause);
        var button = map.portalButtons[0];
        Assert.False(button.button.Interactable);
        // A click on the greyed button must have no effect, so the confirmation stays hidden.
        rig.Click(button.gameObjectOf());
        Assert.False(map.portalConfirmObject.ActiveSelf);
        rig.Click(map.closeButton.GameObject);
        Assert.False(map.isOpening);
        Assert.False(rig.Game.GamePause);

        // The fog is lifted while the map is closed; opening it again must refresh the same button
        // object.
        rig.World.Games.GameData.areaFogUnlockIndex = 2;
        rig.Key(Liyuan.Engine.Input.Key.M);
        Assert.True(button.button.Interactable);
        rig.Click(button.gameObjectOf());
        Assert.True(map.portalConfirmObject.ActiveSelf);
        Assert.Equal("传送到「二」？", map.portalConfirmText.Text);
        rig.Click(map.portalConfirmButton.GameObject);
        Assert.False(map.isOpening);
        // The area changes as soon as the travel is confirmed, while the player arrives only after
        // the flight.
        Assert.Equal(2, rig.Rig.Manager.CurrentAreaIndex);
        Assert.True(rig.Game.CameraPortaling);
        rig.T.Seconds(3.5);
        Assert.Equal(new Vector3(80, 0, 0), rig.Rig.Player.Position);
        Assert.False(rig.Game.GamePause);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. Parts of a second round up, so 59.2
    /// becomes 60 and shows as 0:1:0.
    /// </summary>
    [Theory]
    [InlineData(3725f, "刷新时间: 1:2:5")]
    [InlineData(59.2f, "刷新时间: 0:1:0")]
    [InlineData(0f, "刷新时间: 0:0:0")]
    public void TheBossCountdownShowsHoursMinutesAndSecondsWithoutLeadingZeros(float seconds, string text) =>
        Assert.Equal(text, UI_AreaPortal.BossTimeText(seconds));
}

/// <summary>
/// Gives the object that carries the button's UI element, which is what Click needs to find the
/// place to press.
/// </summary>
internal static class MapButtonExtensions
{
    public static GameObject gameObjectOf(this UI_Map_PortalButton b) => b.button.GameObject;
}
