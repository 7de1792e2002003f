using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

/// <summary>
/// The world tables booted with the UI, the game's building and fog templates, a main camera at the world tilt, a
/// player node, the building manager and (with the area rig) the area manager with its fog display.
/// </summary>
internal sealed class ProgressRig : IDisposable
{
    // 101 home; 5 behind level 3; 6 after 5; 7 unlocks itself at level 2; 201 behind a kill, a portal; 9 behind the
    // guide's index 4 and without a screen.
    public const string Buildings = """
        [{"id":101,"type":1,"open":1,"autoUnlock":true,"name":"营地"},
         {"id":5,"type":1,"open":3,"name":"五号"},
         {"id":6,"type":1,"open":1,"preparation":5,"name":"六号"},
         {"id":7,"type":1,"open":2,"autoUnlock":true,"name":"七号"},
         {"id":201,"type":3,"open":10002,"isPortal":true,"name":"传送台"},
         {"id":9,"type":2,"open":4,"name":"九号"}]
        """;

    public const string Globals = """
        [{"id":11003,"value":5},{"id":11004,"value":2},{"id":13001,"value":2},{"id":10017,"value":8},
         {"id":15002,"value":6},{"id":12001,"value":90}]
        """;

    public WorldGame World { get; }
    public BuildingManager Buildings_ { get; private set; } = null!;
    public AreaManager? Areas { get; private set; }
    public AreaRig? AreaRig { get; private set; }
    public Transform Player { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public int GuideIndex { get; set; }

    public ProgressRig(bool withAreas = false, Dictionary<string, string>? tables = null)
    {
        var t = tables ?? WorldGame.Tables();
        t["BuildingUnlockConfig"] = Buildings;
        t["GlobalConfig"] = Globals;
        World = WorldGame.Boot((scene, context) =>
        {
            Camera = WorldScene.BuildMainCamera(scene);
            if (withAreas)
            {
                AreaRig = new AreaRig();
                AreaRig.Build(scene, context);
                Player = AreaRig.Player;
                Areas = AreaRig.Manager;
            }
            else
            {
                Player = scene.CreateObject("Player").Transform;
            }
            Player.Position = new Vector3(0, 0, 0);
            var root = scene.CreateObject("BuildingRoot");
            Buildings_ = scene.CreateObject("BuildingManager").AddComponent(new BuildingManager { buildingRoot = root.Transform, playerTransform = Player });
        }, t, withUI: true);
        World.Games.guideTaskIndexOf = () => GuideIndex;
        // Presses reach the widgets as they do in the game: through the mouse and touch input.
        Game.UI!.Input = new InputSystemUIInput(Game.Input!);
        Frames(5);
    }

    public TestGame Game => World.Game;

    public Building Building(int id) => Buildings_.GetBuilding(id) ?? throw new InvalidOperationException("no building " + id);

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Moves the player and the camera's aim to <paramref name="at"/> and lets the labels catch up.</summary>
    public void StandAt(Vector3 at)
    {
        Player.Position = at;
        Camera.Transform.Position = new Vector3(at.X, 0, at.Z) - Vector3.Transform(Vector3.UnitZ, Camera.Transform.Rotation) * WorldScene.CameraDistance;
        Game.Seconds(0.6);
    }

    /// <summary>A left click at the centre of a UI element, as the mouse does it.</summary>
    public void Click(GameObject uiObject)
    {
        var rect = uiObject.GetComponent<UIRect>()!.ScreenRect;
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Game.Backend.MoveMouse(at);
        Frames(1);
        Game.Backend.ButtonDown();
        Frames(1);
        Game.Backend.ButtonUp();
        Frames(2);
    }

    /// <summary>The floating message's text, or empty when none was shown.</summary>
    public string LastMessage()
    {
        var ui = World.Launcher.Require<UIManager>();
        return ui.GetWindows<UI_NAG>() is { } nag ? nag.text.Text : "";
    }

    public void Dispose() => World.Dispose();
}
