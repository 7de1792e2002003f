/*
 * Assembles the whole demo in one Build call: physics, yard, player, monsters, coins, indicators,
 * both cameras, then HUD and widgets. The order matters, because later steps use objects made
 * earlier: the camera needs the player, the HUD needs the camera, preview target and coin batch,
 * and the panel needs the trail and the follower. A single MeshBuilder serves every mesh in turn.
 * After Build returns, behaviours and systems registered with the host carry the demo, and
 * ExpectedGroundColor is called from the HUD's facts.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;

namespace Liyuan.App.Demo;

/// <summary>
/// A small walled yard that exercises the engine layer until the game's own scene exists: ground, box walls with
/// colliders, a capsule the player walks, a following camera at the world tilt, a health bar, coins in one batch,
/// ground indicators, a range ring, a trail, monsters with shadows, a preview camera into a render target and a HUD.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Distance from the centre of the yard to the centre line of each outer wall. The walls are 2
    /// thick, so the open floor ends at 23.
    /// </summary>
    public const float Half = 24f;
    /// <summary>
    /// Objects on this layer are seen by the preview camera and masked out of the main one.
    /// </summary>
    public const int PreviewLayer = 11;

    public static void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        var scene = host.Scene;
        PhysicsWorld.Install(host);
        // Shared by all meshes below. Each new mesh starts with Clear, or it would inherit the
        // previous shapes.
        var b = new MeshBuilder();

        // Ground: one plane.
        var ground = scene.CreateObject("Ground");
        // The plane is 56 units wide and reaches 28 from the centre, 3 past the outer wall faces
        // at 25.
        ground.AddComponent(new MeshRenderer(b.Clear().AddPlane(Half * 2 + 8, Half * 2 + 8, Matrix4x4.Identity, Color.White, 8).Build("Ground"),
            Material.Opaque("Ground", DemoPalette.Ground)));

        // Walls: colliders on their own objects, drawn as one merged mesh.
        var wallRoot = scene.CreateObject("Walls");
        b.Clear();
        // Adds one wall twice: as an object with a collider, and as boxes appended to the shared
        // builder. The builder must therefore not be used for anything else until the merged mesh
        // is built below. Box vertices are placed by centre in the root's space, which works
        // because the root is not moved.
        void Wall(string name, Vector3 center, Vector3 size)
        {
            var w = scene.CreateObject(name, wallRoot.Transform);
            w.Tag = "Wall";
            w.Transform.Position = center;
            w.AddComponent(new BoxCollider { Size = size });
            b.AddBox(size, Matrix4x4.CreateTranslation(center), DemoPalette.Wall);
            // The cap overhangs by 0.1 on each side and is centred on the top face. For a wall 3
            // high it spans 2.875 to 3.125.
            b.AddBox(new Vector3(size.X + 0.2f, 0.25f, size.Z + 0.2f), Matrix4x4.CreateTranslation(center + new Vector3(0, size.Y * 0.5f, 0)), DemoPalette.WallTop);
        }
        // North and South are 50 long, so they cover the corners where East and West, 48 long,
        // end.
        Wall("North", new Vector3(0, 1.5f, Half), new Vector3(Half * 2 + 2, 3, 2));
        Wall("South", new Vector3(0, 1.5f, -Half), new Vector3(Half * 2 + 2, 3, 2));
        Wall("East", new Vector3(Half, 1.5f, 0), new Vector3(2, 3, Half * 2));
        Wall("West", new Vector3(-Half, 1.5f, 0), new Vector3(2, 3, Half * 2));
        // The centre height of each block is half its size in y, so it stands on the ground.
        Wall("Block1", new Vector3(-8, 1, 6), new Vector3(6, 2, 2));
        Wall("Block2", new Vector3(9, 1, -4), new Vector3(2, 2, 7));
        Wall("Block3", new Vector3(2, 1, 12), new Vector3(4, 2, 4));
        wallRoot.AddComponent(new MeshRenderer(b.Build("Walls"), Material.Opaque("Wall", Color.White)));

        var shadowMesh = b.Clear().AddShadowBlob(0.8f, Matrix4x4.Identity).Build("Shadow");
        var shadowMat = Material.ShadowBlob();

        // Player: capsule body, head, gun, one mesh.
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0, -6);
        // With height 2 and centre 1 the mover spans 0 to 2, which puts the object's position at
        // the feet.
        player.AddComponent(new CharacterMover { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
        // The gun extends along +Z, the direction DemoPlayer turns toward its movement. The
        // preview model reuses this mesh.
        var body = b.Clear()
            .AddCapsule(0.5f, 1.7f, Matrix4x4.CreateTranslation(0, 0.85f, 0), DemoPalette.Player)
            .AddSphere(0.32f, Matrix4x4.CreateTranslation(0, 1.95f, 0), DemoPalette.PlayerHead)
            .AddBox(new Vector3(0.18f, 0.18f, 0.8f), Matrix4x4.CreateTranslation(0.45f, 1.05f, 0.35f), DemoPalette.Gun)
            .Build("PlayerBody");
        var bodyMat = Material.Opaque("Player", Color.White);
        scene.CreateObject("Body", player.Transform).AddComponent(new MeshRenderer(body, bodyMat));
        scene.CreateObject("Shadow", player.Transform).AddComponent(new MeshRenderer(shadowMesh, shadowMat));
        var barObj = scene.CreateObject("HPBar", player.Transform);
        barObj.Transform.LocalPosition = new Vector3(0, 2.8f, 0);
        var bar = barObj.AddComponent(new Billboard { IsBar = true, Size = new Vector2(2f, 0.3f), Color = new Color(0.1f, 0.1f, 0.12f, 0.85f) });
        barObj.AddComponent(new HealthPulse { Bar = bar });
        var ring = scene.CreateObject("Range", player.Transform).AddComponent(new LineRenderer
        {
            UseWorldSpace = false, Loop = true, StartWidth = 0.08f, EndWidth = 0.08f,
            StartColor = new Color(1, 1, 1, 0.6f), EndColor = new Color(1, 1, 1, 0.6f),
        });
        ring.SetPositionCount(48);
        // Dividing by 48 rather than 47 keeps the last point off the first, as Loop closes the
        // gap. Point 12 is a quarter turn, at (0, 0.06, 4).
        for (var i = 0; i < 48; i++)
        {
            var a = i / 48f * MathF.PI * 2f;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * 4f, 0.06f, MathF.Sin(a) * 4f));
        }
        var spark = scene.CreateObject("Spark", player.Transform);
        spark.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        spark.AddComponent(new Spinner { DegreesPerSecond = 0, OrbitRadius = 1.4f });
        var trail = spark.AddComponent(new TrailRenderer
        {
            Time = 0.35f, StartWidth = 0.25f, EndWidth = 0f, MinVertexDistance = 0.05f, Blend = BlendMode.Additive,
            StartColor = new Color(1f, 0.7f, 0.25f, 1f), EndColor = new Color(1f, 0.3f, 0.1f, 0f),
        });
        // DemoPlayer looks up the CharacterMover in Start and reads Input in Update without a null
        // check, so both are supplied here. Its default CameraYaw of -15 has to match the main
        // camera's yaw below.
        player.AddComponent(new DemoPlayer { Input = ctx.Input });

        // Monsters: each its own shape and colour, with a shadow.
        var monsterMesh = b.Clear()
            .AddCone(0.7f, 1.4f, Matrix4x4.CreateTranslation(0, 0.7f, 0), DemoPalette.Enemy)
            .AddSphere(0.35f, Matrix4x4.CreateTranslation(0, 1.6f, 0), DemoPalette.EnemyDark)
            .Build("Monster");
        var monsterMat = Material.Opaque("Monster", Color.White);
        var spots = new[] { new Vector3(-12, 0, -10), new Vector3(-15, 0, 14), new Vector3(14, 0, 10), new Vector3(16, 0, -16), new Vector3(-4, 0, 18), new Vector3(4, 0, -15) };
        for (var i = 0; i < spots.Length; i++)
        {
            var m = scene.CreateObject("Monster" + i);
            m.Tag = "Enemy";
            m.Transform.Position = spots[i];
            // The monster at (16, 0, -16) is twice the size of the others; its shadow grows with
            // it as a child object.
            var scale = i == 3 ? 2f : 1f;
            m.Transform.LocalScale = new Vector3(scale);
            m.AddComponent(new MeshRenderer(monsterMesh, monsterMat));
            m.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 2f, 1.2f), Center = new Vector3(0, 1, 0) });
            scene.CreateObject("Shadow", m.Transform).AddComponent(new MeshRenderer(shadowMesh, shadowMat));
        }

        // Coins: one draw call for all of them.
        var coinMesh = b.Clear().AddCylinder(0.35f, 0.08f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.5f, 0), DemoPalette.Coin, 14).Build("Coin");
        var coinBatch = new InstanceBatch(scene, coinMesh, new Material("Coin", Color.White) { Emissive = new Color(0.15f, 0.1f, 0f) }, 128);
        for (var i = 0; i < 40; i++)
        {
            // A step of 2.399 radians is the golden angle, about 137.5 degrees, which spreads the
            // coins in a spiral without lining them up in spokes. Coin 1 lands near (-2.54, 0,
            // 2.33), and coin 39 has a radius of 20.55, still inside the walls.
            var a = i * 2.399f;
            var r = 3f + i * 0.45f;
            var c = scene.CreateObject("Coin" + i);
            c.Transform.Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            c.AddComponent(new BatchedMeshRenderer(coinBatch));
            c.AddComponent(new Spinner { DegreesPerSecond = 160, BobHeight = 0.15f, Phase = i * 0.37f });
        }

        // Ground indicators: a filling circle and a 90 degree sector.
        var disc = b.Clear().AddDisc(1f, Matrix4x4.CreateTranslation(0, 0.03f, 0), Color.White, 48).Build("IndicatorDisc");
        var circleMat = new Material("CircleIndicator", DemoPalette.Indicator, BlendMode.Transparent) { Shader = ShaderKind.Indicator, Lit = false };
        circleMat.SetFloat(Material.Arc, 0f);
        var circle = scene.CreateObject("CircleIndicator");
        circle.Transform.Position = new Vector3(6, 0, 3);
        circle.Transform.LocalScale = new Vector3(3, 1, 3);
        circle.AddComponent(new MeshRenderer(disc, circleMat));
        circle.AddComponent(new IndicatorPulse { Material = circleMat, Duration = 2f });
        // Each indicator gets its own material because the two need different Arc values and each
        // pulse is handed its own.
        var arcMat = circleMat.Clone();
        // Arc is the fraction cut away: 0 leaves the full circle, and 1 - 90/360 = 0.75 leaves a
        // quarter.
        arcMat.SetFloat(Material.Arc, 1f - 90f / 360f);
        var arc = scene.CreateObject("ArcIndicator");
        arc.Transform.Position = new Vector3(-6, 0, -2);
        arc.Transform.LocalScale = new Vector3(5, 1, 5);
        arc.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        arc.AddComponent(new MeshRenderer(disc, arcMat));
        arc.AddComponent(new IndicatorPulse { Material = arcMat, Duration = 1.5f });

        // Main camera: 45 degrees down, turned -15 degrees, following the player.
        var rotation = MathUtil.Euler(45, -15, 0);
        var offset = -Vector3.Transform(Vector3.UnitZ, rotation) * 26f;
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Rotation = rotation;
        // Same formula as the goal in CameraFollow, so the camera starts in place instead of
        // easing in.
        camObj.Transform.Position = new Vector3(player.Transform.Position.X, 0, player.Transform.Position.Z) + offset;
        var cam = camObj.AddComponent(new Camera { FieldOfView = 40f, BackgroundColor = DemoPalette.Sky, CullingMask = ~(1 << PreviewLayer) });
        var follow = camObj.AddComponent(new CameraFollow { Target = player.Transform, Offset = offset });

        // Preview: a copy of the body on its own layer, drawn by its own camera into a render target.
        var previewRoot = scene.CreateObject("PreviewRoot");
        previewRoot.Layer = PreviewLayer;
        // Far outside the yard, away from the rest of the scene.
        previewRoot.Transform.Position = new Vector3(200, 0, 200);
        var previewModel = scene.CreateObject("Model", previewRoot.Transform);
        previewModel.Layer = PreviewLayer;
        // The preview camera sits on the -Z side looking toward +Z, so the half turn makes the
        // model start by facing it.
        previewModel.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        previewModel.AddComponent(new MeshRenderer(body, bodyMat));
        previewModel.AddComponent(new Spinner { DegreesPerSecond = 45 });
        // Same size as the rectangle DemoHud draws it into, so the preview is shown without
        // scaling.
        var target = ctx.Graphics.CreateRenderTarget(200, 260);
        var previewCam = scene.CreateObject("PreviewCamera", previewRoot.Transform);
        previewCam.Layer = PreviewLayer;
        previewCam.Transform.LocalPosition = new Vector3(0, 1.25f, -5.6f);
        // Tilted 4 degrees down from 1.25 high, the view meets the model 5.6 away at a height of
        // about 0.86, near the middle of the body.
        previewCam.Transform.LocalRotation = MathUtil.Euler(4, 0, 0);
        previewCam.AddComponent(new Camera
        {
            FieldOfView = 35f, CullingMask = 1 << PreviewLayer, TargetTexture = target, BackgroundColor = Color.FromHex("#2B3445"),
        });

        var hud = new DemoHud(ctx, player.GetComponent<DemoPlayer>()!, target, cam, coinBatch);
        host.AddSystem(EnginePhase.DrawUI, hud);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        // Without the font there is no panel: the label fact is null, and IsOverUI stays null, so
        // a drag steers wherever it begins.
        if (File.Exists(fontPath))
        {
            var ui = new UISystem(ctx.Graphics, DynamicFont.FromFile(fontPath), new InputSystemUIInput(ctx.Input), ctx.LoggerFactory.CreateLogger("UI"));
            ui.Install(host);
            hud.Panel = DemoPanel.Build(ui, scene, player, trail, follow);
            player.GetComponent<DemoPlayer>()!.IsOverUI = ui.IsPointerOverUI;
        }
        // Passes the method itself, not a result, so the facts are gathered when they are asked
        // for.
        ctx.ScreenshotFacts = hud.Facts;
    }

    /// <summary>Colour the lit shader gives the flat ground (straight up normal), for screenshot checks.</summary>
    public static Color ExpectedGroundColor(SceneLighting l)
    {
        // Direction is the way the light travels, so it is negated to point at the light. Light
        // straight down gives 1, a 45 degree slant about 0.71, and light from below is held at 0.
        var ndl = MathF.Max(0f, Vector3.Dot(Vector3.UnitY, -Vector3.Normalize(l.Direction)));
        var g = DemoPalette.Ground;
        // Each channel is ground times (ambient plus light times ndl). With ambient 0.4, light 0.6
        // and ndl 0.5 the factor is 0.7.
        return new Color(g.R * (l.Ambient.R + l.LightColor.R * ndl), g.G * (l.Ambient.G + l.LightColor.G * ndl), g.B * (l.Ambient.B + l.LightColor.B * ndl));
    }
}
