using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.Combat;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>
/// Puts the play scene together: the world, the main camera, the player at the start, the area manager with its map
/// pieces and guide arrow, and the game manager with the player's bar and its health number, range ring, target marker and tutorial sign.
/// </summary>
public static class GameWorld
{
    /// <summary>The fight's shared looks, made when the templates are registered.</summary>
    public static CombatLooks? Looks { get; private set; }

    /// <summary>Registers the fight's templates; call before the boot.</summary>
    public static void RegisterTemplates(Scene scene, CodeTemplates templates) => Looks = CombatTemplates.Register(scene, templates);

    /// <summary>Builds the scene objects and the two managers.</summary>
    public static (AreaManager Areas, GameManager Game) Build(GameContext context)
    {
        var scene = context.Scene;
        if (PhysicsWorld.Of(scene) == null) PhysicsWorld.Install(context.Host);
        var world = WorldScene.Build(scene);
        var camera = WorldScene.BuildMainCamera(scene);
        var player = CombatTemplates.BuildPlayer(scene, Looks);
        player.Transform.Position = WorldLayout.StartPosition;
        var pat0 = PetModels.BuildCompanion(scene, 0);
        var pat1 = PetModels.BuildCompanion(scene, 1);
        var b = new MeshBuilder();

        var arrow = scene.CreateObject("GuideArrow", world.Transform);
        var arrowMesh = b.Clear()
            .AddBox(new Vector3(0.35f, 0.08f, 1.0f), Matrix4x4.CreateTranslation(0, 0.12f, 2.0f), Color.FromHex("#FFD54A"))
            .AddCone(0.55f, 0.9f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.12f, 2.9f), Color.FromHex("#FFB22C"), 12)
            .Build("GuideArrow");
        new GameObject("Arrow", arrow.Transform).AddComponent(new MeshRenderer(arrowMesh, new Material("GuideArrow", Color.White) { Lit = false }));
        arrow.SetActive(false);

        var areas = scene.CreateObject(nameof(AreaManager)).AddComponent(new AreaManager
        {
            mapRoot = world.Transform.Find(WorldScene.MapRootName),
            areaRoot = world.Transform.Find(WorldScene.AreaRootName),
            guideRoot = arrow.Transform,
            mapAssetNames = WorldScene.MapAssetNames(),
            player = player,
            playerTransform = player.Transform,
        });

        var buildingRoot = scene.CreateObject("BuildingRoot", world.Transform);
        scene.CreateObject(nameof(BuildingManager)).AddComponent(new BuildingManager
        {
            buildingRoot = buildingRoot.Transform,
            playerTransform = player.Transform,
        });

        // Player's floating bar, range ring and target marker.
        var hpRoot = scene.CreateObject("PlayerHPRoot");
        var hpCanvas = scene.CreateObject("Canvas", hpRoot.Transform);
        hpCanvas.Transform.LocalPosition = new Vector3(0, 2.7f, 0);
        var bar = hpCanvas.AddComponent(new Billboard
        {
            IsBar = true, Size = new Vector2(1.6f, 0.2f), Color = Color.FromHex("#202830B0"), FillColor = Color.FromHex("#55D66B"),
        });
        var ringRoot = scene.CreateObject("PlayerAttackRange");
        var ringScale = scene.CreateObject("Ring", ringRoot.Transform);
        var ring = ringScale.AddComponent(new LineRenderer
        {
            UseWorldSpace = false, Loop = true, StartWidth = 0.05f, EndWidth = 0.05f,
            StartColor = new Color(1f, 1f, 1f, 0.45f), EndColor = new Color(1f, 1f, 1f, 0.45f),
        });
        ring.SetPositionCount(64);
        for (var i = 0; i < 64; i++)
        {
            var a = i / 64f * MathF.PI * 2f;
            // Dashes: every other pair of points lifted out of sight would break the loop; a gentle wave reads as turning.
            ring.SetPosition(i, new Vector3(MathF.Cos(a), 0.05f + (i % 8 < 4 ? 0f : 0.02f), MathF.Sin(a)));
        }
        var mark = scene.CreateObject("PlayerTargetMark");
        mark.Transform.Position = GameManager.TargetMarkParkPosition;
        var markMesh = b.Clear().AddTorus(0.9f, 0.07f, Matrix4x4.CreateTranslation(0, 0.06f, 0), Color.FromHex("#FF5A4A"), 28, 6).Build("TargetMark");
        mark.AddComponent(new MeshRenderer(markMesh, new Material("TargetMark", Color.White) { Lit = false }));

        // Tutorial sign at the start: an arrow on the ground toward the way out.
        var sign = scene.CreateObject("GuideRoot", world.Transform);
        sign.Transform.Position = WorldLayout.StartPosition + new Vector3(0, 0, 5);
        new GameObject("Arrow", sign.Transform).AddComponent(new MeshRenderer(arrowMesh, new Material("GuideSign", Color.White) { Lit = false }));

        // The character preview stands far outside the world on its own layer, which the main camera leaves out.
        var preview = CharacterRenderCamera.Build(scene, new Vector3(0f, -200f, 600f));
        camera.CullingMask &= ~(1 << CharacterRenderCamera.PreviewLayer);
        camera.GameObject.AddComponent(new CameraTransmit());
        var travelRoot = scene.CreateObject("Travel", world.Transform);
        var fieldPortal = TravelObjects.BuildPortal(context, travelRoot.Transform, isOrigin: false);
        var homePortal = TravelObjects.BuildPortal(context, travelRoot.Transform, isOrigin: true);
        var transmitEffect = TravelObjects.BuildTransmitEffect(travelRoot.Transform);

        var gm = scene.CreateObject(nameof(GameManager)).AddComponent(new GameManager
        {
            onecePortal = fieldPortal,
            onecePortalOrigin = homePortal,
            transmitEffectRoot = transmitEffect,
            mainCamera = camera,
            characterRenderCamera = preview,
            player = player,
            pat_0 = pat0.Transform,
            pat_1 = pat1.Transform,
            playerTargetMark = mark.Transform,
            playerHPRoot = hpRoot.Transform,
            playerHPCanvas = hpCanvas.Transform,
            playerHPSlider = bar,
            playerAttackRangeTr = ringRoot.Transform,
            guideRoot = sign,
            beforePlayerInit = () =>
            {
                if (context.Templates != null && Looks != null && GameLanuncher.Ins.TryGetService<ItemServices>(out var items))
                    PlayerModels.RegisterCatalog(scene, context.Templates, items, Looks);
            },
        });
        // The health number sits on the bar; without a UI font (headless runs) it is kept but not drawn.
        hpCanvas.AddComponent(new PlayerHPTextLook { gameManager = gm, font = context.UI?.DefaultFont });
        scene.CreateObject(nameof(WorldLighting)).AddComponent(new WorldLighting { areaManager = areas, mainCamera = camera });
        return (areas, gm);
    }
}
