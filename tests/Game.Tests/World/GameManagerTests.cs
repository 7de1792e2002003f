/*
 * Checks the state GameManager holds for the whole game: the counted pause, the camera that
 * follows the player, the health display, the target mark, the attack ring and the fighting
 * stream. Boot builds a scene with the camera, player, mark and ring that the manager works on,
 * and a test then moves the player and steps frames of a chosen length to compare exact positions.
 * Effects of a direct call are checked without a frame in between. The second class covers the
 * link between UI panels and the pause count.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

public sealed class GameManagerTests
{
    /// <summary>
    /// The scene callback runs inside WorldGame.Boot, so the locals are filled before the return.
    /// The camera is created and tagged before the manager, and the player stands at the origin,
    /// which makes the start offset equal to the camera's position. The caller must dispose the
    /// returned WorldGame.
    /// </summary>
    private static (WorldGame Game, GameManager Manager, Transform Player, Camera Camera) Boot()
    {
        GameManager manager = null!;
        Transform player = null!;
        Camera cam = null!;
        var w = WorldGame.Boot((scene, _) =>
        {
            var camObj = scene.CreateObject("Main Camera");
            camObj.Tag = Camera.MainCameraTag;
            camObj.Transform.Position = new Vector3(5, 18, -18);
            cam = camObj.AddComponent(new Camera());
            player = scene.CreateObject("Player").Transform;
            var mark = scene.CreateObject("Mark").Transform;
            var ring = scene.CreateObject("Ring").Transform;
            scene.CreateObject("RingScale", ring);
            manager = scene.CreateObject("GameManager").AddComponent(new GameManager
            {
                playerTransform = player, playerTargetMark = mark, playerAttackRangeTr = ring,
            });
        });
        return (w, manager, player, cam);
    }

    [Fact]
    public void PauseIsCountedAndNeverGoesBelowZero()
    {
        var (w, m, _, _) = Boot();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var _w = w;
        // Releasing a pause nobody holds must leave the count at 0; at -1 the next pause would
        // only bring it back to 0 and not stop the game.
        m.GamePause = false;
        Assert.Equal((0, false), (m.pauseCount, m.GamePause));
        m.GamePause = true;
        m.GamePause = true;
        // Two holders less one leave a count of 1, so the game stays paused until the second lets
        // go.
        m.GamePause = false;
        Assert.Equal((1, true), (m.pauseCount, m.GamePause));
        m.GamePause = false;
        Assert.Equal((0, false), (m.pauseCount, m.GamePause));
    }

    [Fact]
    public void CameraEasesTowardThePlayerPlusItsStartOffset()
    {
        var (w, m, player, cam) = Boot();
        using var _w = w;
        Assert.Equal(new Vector3(5, 18, -18), m.cameraOffset);
        player.Position = new Vector3(10, 3, 20);
        // The goal takes X and Z from the player but not the height: the player stands at Y 3 and
        // the goal uses 0.
        var goal = new Vector3(10, 0, 20) + m.cameraOffset;
        var start = cam.Transform.Position;
        w.Game.Frames(1, 0.1f);
        // One frame of 0.1 s covers half of the way (0.1 × 5).
        Assert.True(Vector3.Distance(start + (goal - start) * 0.5f, cam.Transform.Position) < 0.01f, $"{cam.Transform.Position}");
        // 0.5 s × 5 would be 2.5 times the way; the share is capped at 1, so the camera lands on
        // the goal and does not shoot past it.
        w.Game.Frames(1, 0.5f);
        Assert.True(Vector3.Distance(goal, cam.Transform.Position) < 0.01f);
        // While this flag is set the camera stops following, so it stays at the old goal although
        // the player has moved far away.
        m.cameraPortaling = true;
        player.Position = new Vector3(-30, 0, 0);
        w.Game.Frames(3, 0.1f);
        Assert.True(Vector3.Distance(goal, cam.Transform.Position) < 0.01f);
    }

    [Fact]
    public void TheCameraKeepsTheHerosChestInSightThroughWallsAndProps()
    {
        var (w, _, player, cam) = Boot();
        using var _w = w;
        player.Position = new Vector3(4, 0, -6);
        w.Game.Frames(1, 0.1f);
        // The focus lies one unit above the player's position. The view below carries it as X, Y,
        // Z with the radius as the fourth value.
        Assert.Equal(new Vector3(4, 1, -6), cam.SeeThroughFocus);
        var view = cam.GetView();
        Assert.Equal(new System.Numerics.Vector4(4, 1, -6, cam.SeeThroughRadius), view.SeeThrough);
    }

    [Fact]
    public void WallsPropsAndTheDoorThinOutButTheGroundDoesNot()
    {
        // The content builders need only a bare scene, so no game is booted here.
        var scene = new Scene();
        var root = Liyuan.Game.Content.World.WorldScene.Build(scene);
        var materials = new List<Liyuan.Engine.Rendering.MeshRenderer>();
        root.GetComponentsInChildren(materials, includeInactive: true);
        Assert.Contains(materials, r => r.GameObject.Name == "Walls" && r.Material!.SeeThrough);
        var piece = Liyuan.Game.Content.World.MapPieceBuilder.Build(scene, 0, null);
        Assert.True(piece.Transform.Find("Props")!.GameObject.GetComponent<Liyuan.Engine.Rendering.MeshRenderer>()!.Material!.SeeThrough);
        Assert.False(piece.Transform.Find("Ground")!.GameObject.GetComponent<Liyuan.Engine.Rendering.MeshRenderer>()!.Material!.SeeThrough);
    }

    /// <summary>
    /// The fill is value / max held within 0 to 1, and the text is the value rounded up: 150.2 of
    /// 100 fills the bar to 1 but reads 151. A negative value empties the bar while the text keeps
    /// its sign. Rounding up makes 0.1 read 1, so a player with some health left is not shown at 0.
    /// </summary>
    [Theory]
    [InlineData(150.2f, 100f, 1f, "151")]
    [InlineData(50f, 200f, 0.25f, "50")]
    [InlineData(-5f, 100f, 0f, "-5")]
    [InlineData(0.1f, 100f, 0.001f, "1")]
    public void HealthInfoClampsTheBarAndRoundsTheTextUp(float value, float max, float fill, string text)
    {
        var (w, m, _, _) = Boot();
        using var _w = w;
        m.UpdatePlayerHPInfo(value, max);
        Assert.Equal(fill, m.playerHPFill, 3);
        Assert.Equal(text, m.playerHPText);
    }

    [Fact]
    public void TargetMarkFollowsATargetAtItsSizeAndParksWithout()
    {
        var (w, m, _, _) = Boot();
        using var _w = w;
        var e = new GameObject(w.Game.Scene, "E").AddComponent<EnemyBase>();
        // The enemy's own behaviour is switched off so that it stays where the test puts it.
        e.Enabled = false;
        e.modelMultiple = 3f;
        e.Transform.Position = new Vector3(4, 0, 7);
        m.SetPlayerTargetMark(e);
        // No frame has run, so the call itself must place and scale the mark; modelMultiple 3
        // gives a scale of 3 on each axis.
        Assert.Equal(new Vector3(4, 0, 7), m.playerTargetMark!.Position);
        Assert.Equal(new Vector3(3f), m.playerTargetMark.LocalScale);
        // Without a target the mark is not hidden but moved to a fixed far point.
        m.SetPlayerTargetMark(null);
        Assert.Equal(new Vector3(100, 100, 100), m.playerTargetMark.Position);
    }

    [Fact]
    public void RingFollowsThePlayerAndTurnsAtItsSpeed()
    {
        var (w, m, player, _) = Boot();
        using var _w = w;
        player.Position = new Vector3(3, 0, 3);
        m.rangeRotetaSpeed = 90f;
        var before = m.playerAttackRangeTr!.EulerAngles.Y;
        w.Game.Frames(10, 0.1f);
        Assert.Equal(new Vector3(3, 0, 3), m.playerAttackRangeTr.Position);
        // Adding 360 before the remainder handles a turn past the full circle: from 350 to 80 is
        // -270 + 360 = 90. The expected turn is 90 degrees a second × 10 frames × 0.1 s = 90.
        var turned = (m.playerAttackRangeTr.EulerAngles.Y - before + 360f) % 360f;
        Assert.InRange(turned, 89f, 91f);
    }

    [Fact]
    public void SetPlayerPositionPlacesThePlayerAndTheFightingStreamCarriesTheState()
    {
        var (w, m, player, _) = Boot();
        using var _w = w;
        m.SetPlayerPosition(new Vector3(0, 0, -28));
        Assert.Equal(new Vector3(0, 0, -28), player.Position);
        var seen = new List<bool>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(m.SubAreaOnChangeed(), seen.Add);
        m.PlayerFightingChange(true);
        m.PlayerFightingChange(false);
        Assert.Equal([true, false], seen);
        Assert.Equal(["破", "粗糙", "普通", "精良", "优秀", "稀有", "极品", "完美", "史诗", "传奇", "神话"], GameManager.String_QualityNames);
        // Names and colours are two separate arrays, so a quality added to one needs its entry in
        // the other.
        Assert.Equal(GameManager.String_QualityNames.Length, m.Color_QualityColors.Length);
    }
}

/// <summary>
/// Checks that opening a full-screen panel takes a pause on the GameManager and closing it gives
/// the pause back. The manager here has no player, mark or ring set.
/// </summary>
public sealed class GameManagerConnectionTests
{
    [Fact]
    public void AFullScreenPanelPausesTheGameWhileItIsOpen()
    {
        GameManager gm = null!;
        using var w = WorldGame.Boot((scene, _) => gm = scene.CreateObject("GameManager").AddComponent(new GameManager()), withUI: true);
        var ui = w.Launcher.Require<Liyuan.Game.Framework.UI.UIManager>();
        ui.OpenWindows<Liyuan.Game.Framework.UI.UI_Notice>();
        w.Game.Frames(3);
        Assert.True(gm.GamePause);
        ui.CloseWindows<Liyuan.Game.Framework.UI.UI_Notice>();
        // No frame runs after the close, so the pause must be lifted by the close itself, and the
        // count must be back at exactly 0.
        Assert.False(gm.GamePause);
        Assert.Equal(0, gm.pauseCount);
    }
}
