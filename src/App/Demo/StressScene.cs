/*
 * Loads the demo yard with a fixed crowd of moving objects so that frame cost can be measured.
 * Build runs once: it lets DemoScene create the yard and its player, then adds monsters, pets,
 * shots, coins and, if the font file exists, damage numbers. The private behaviours below then
 * move them from their own Update. Most paths are functions of the clock and a Seed, which spreads
 * the objects out without shared state; Follower and DamageNumber instead carry their position
 * from frame to frame.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;

namespace Liyuan.App.Demo;

/// <summary>
/// The demo yard under fight-sized load, for the frame probe until the game's own fight scene is registered:
/// 60 walking monsters with shadows and health bars, 2 pets, 100 projectiles, 60 coins and 30 rising damage numbers.
/// </summary>
internal static class StressScene
{
    public static void Build(SceneContext ctx)
    {
        // Must come first: the yard supplies the object named Player that the pets, shots and
        // damage numbers take their positions from.
        DemoScene.Build(ctx);
        var scene = ctx.Host.Scene;
        var b = new MeshBuilder();
        // The fixed seed repeats the layout from run to run. A monster draws three numbers (x, z,
        // bar fill) and a coin two, so an extra draw anywhere shifts all that follow.
        var rng = new Random(7);

        // One batch serves the shadows of the 60 monsters and both pets. The builder b is shared
        // by all meshes here, hence the Clear before each new shape.
        var shadowBatch = new InstanceBatch(scene, b.Clear().AddShadowBlob(0.8f, Matrix4x4.Identity).Build("Shadow"), Material.ShadowBlob(), 128);
        var kinds = new[]
        {
            b.Clear().AddBox(new Vector3(1.1f, 1.1f, 1.1f), Matrix4x4.CreateTranslation(0, 0.55f, 0), Color.FromHex("#7B5CD6"))
                .AddSphere(0.25f, Matrix4x4.CreateTranslation(0, 1.25f, 0.3f), Color.FromHex("#F2E6FF")).Build("Cube"),
            b.Clear().AddSphere(0.6f, Matrix4x4.CreateTranslation(0, 0.6f, 0), Color.FromHex("#46B36B"))
                .AddCone(0.2f, 0.5f, Matrix4x4.CreateTranslation(0, 1.3f, 0), Color.FromHex("#2E7D4A")).Build("Slime"),
            b.Clear().AddCone(0.7f, 1.4f, Matrix4x4.CreateTranslation(0, 0.7f, 0), DemoPalette.Enemy)
                .AddSphere(0.35f, Matrix4x4.CreateTranslation(0, 1.6f, 0), DemoPalette.EnemyDark).Build("Horn"),
        };
        var monsterMat = Material.Opaque("Monster", Color.White);
        for (var i = 0; i < 60; i++)
        {
            var m = scene.CreateObject("StressMonster" + i);
            m.Tag = "Enemy";
            // Each axis falls in -20 up to 20; a draw of 0.25 gives -10. The position has to be
            // set before Wanderer.Start takes it as home.
            m.Transform.Position = new Vector3(rng.NextSingle() * 40 - 20, 0, rng.NextSingle() * 40 - 20);
            m.AddComponent(new MeshRenderer(kinds[i % kinds.Length], monsterMat));
            m.AddComponent(new Wanderer { Seed = i });
            scene.CreateObject("Shadow", m.Transform).AddComponent(new BatchedMeshRenderer(shadowBatch));
            var bar = scene.CreateObject("HPBar", m.Transform);
            bar.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
            // The fill runs from 0.3 to just under 1; a draw of 0.5 gives 0.65.
            bar.AddComponent(new Billboard { IsBar = true, Size = new Vector2(1.4f, 0.2f), Fill = 0.3f + 0.7f * rng.NextSingle(), Color = new Color(0.1f, 0.1f, 0.12f, 0.85f), FillColor = new Color(0.9f, 0.3f, 0.25f) });
        }

        var player = scene.Find("Player")!;
        var petMesh = b.Clear().AddCapsule(0.35f, 1f, Matrix4x4.CreateTranslation(0, 0.5f, 0), Color.FromHex("#FFB547"))
            .AddSphere(0.18f, Matrix4x4.CreateTranslation(0, 1.05f, 0.1f), Color.White).Build("Pet");
        for (var i = 0; i < 2; i++)
        {
            var pet = scene.CreateObject("Pet" + i);
            pet.AddComponent(new MeshRenderer(petMesh, Material.Opaque("Pet", Color.White)));
            pet.AddComponent(new Follower { Target = player.Transform, Side = i == 0 ? -1.6f : 1.6f });
            scene.CreateObject("Shadow", pet.Transform).AddComponent(new BatchedMeshRenderer(shadowBatch));
        }

        var bulletBatch = new InstanceBatch(scene, b.Clear().AddSphere(0.18f, Matrix4x4.CreateTranslation(0, 1f, 0), Color.FromHex("#FFF2A8"), 8, 5).Build("Bullet"),
            new Material("Bullet", Color.White) { Emissive = new Color(0.4f, 0.3f, 0.1f) }, 128);
        for (var i = 0; i < 100; i++)
        {
            var p = scene.CreateObject("Bullet" + i);
            p.AddComponent(new BatchedMeshRenderer(bulletBatch));
            p.AddComponent(new Projectile { Seed = i, Center = player.Transform });
        }

        var coinBatch = new InstanceBatch(scene, b.Clear().AddCylinder(0.3f, 0.07f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.4f, 0), DemoPalette.Coin, 12).Build("Drop"),
            Material.Opaque("Drop", Color.White), 128);
        for (var i = 0; i < 60; i++)
        {
            var c = scene.CreateObject("Drop" + i);
            c.Transform.Position = new Vector3(rng.NextSingle() * 30 - 15, 0, rng.NextSingle() * 30 - 15);
            c.AddComponent(new BatchedMeshRenderer(coinBatch));
            c.AddComponent(new Spinner { DegreesPerSecond = 200, BobHeight = 0.1f, Phase = i });
        }

        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        // Without the font the scene still builds, but it has no damage numbers and so a lighter
        // load.
        if (File.Exists(fontPath))
        {
            var font = DynamicFont.FromFile(fontPath);
            for (var i = 0; i < 30; i++)
            {
                var d = scene.CreateObject("DamageText" + i);
                d.AddComponent(new DamageNumber(font, ctx.Graphics) { Seed = i, Center = player.Transform });
            }
        }
    }

    /// <summary>Walks in slow loops.</summary>
    private sealed class Wanderer : Behaviour
    {
        public int Seed { get; set; }
        private Vector3 home;

        protected override void Start() => home = Transform.Position;

        protected override void Update()
        {
            var t = (float)Time.Time * 0.6f + Seed;
            // Stays within 2.5 units of home on each axis. The z wave runs at 0.8 of the x rate,
            // so the path closes after five x cycles and four z cycles, about 52 seconds.
            var p = home + new Vector3(MathF.Cos(t), 0, MathF.Sin(t * 0.8f)) * 2.5f;
            var d = p - Transform.Position;
            // The heading comes from the step about to be made, so it is worked out before the
            // position changes. Steps under 0.001 units keep the old rotation, as a near-zero
            // vector gives no usable direction.
            if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(d);
            Transform.Position = p;
        }
    }

    /// <summary>Trails the player at a side offset.</summary>
    private sealed class Follower : Behaviour
    {
        public Transform Target { get; set; } = null!;
        public float Side { get; set; }

        protected override void Update()
        {
            var goal = Target.Position + new Vector3(Side, 0, -1.2f);
            // Covers a share of the remaining distance, about 1/15 at 60 frames per second. The
            // clamp makes a frame of 0.25 s or longer land on the goal instead of overshooting it.
            Transform.Position += (goal - Transform.Position) * Math.Clamp(Time.DeltaTime * 4f, 0f, 1f);
        }
    }

    /// <summary>Flies outward from the player and starts over.</summary>
    private sealed class Projectile : Behaviour
    {
        public int Seed { get; set; }
        public Transform Center { get; set; } = null!;

        protected override void Update()
        {
            // Fraction of the flight done, wrapping about every 1.1 s. Seed 10 at time 1 gives 0.9
            // + 0.37 = 1.27, so 0.27, which is 4.78 units from the centre below.
            var life = ((float)Time.Time * 0.9f + Seed * 0.037f) % 1f;
            var angle = Seed * 0.61f;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            // Center is read anew each frame, so shots in flight shift along with the player.
            Transform.Position = Center.Position + dir * (1f + life * 14f);
        }
    }

    /// <summary>A number rising from around the player; its text is laid out again only when the value changes.</summary>
    private sealed class DamageNumber : Behaviour
    {
        private readonly DynamicFont font;
        private readonly TextLayout layout = new();
        private readonly char[] digits = new char[8];
        /// <summary>
        /// -1 means no number has been chosen yet, and DrawNumber draws nothing until the first one
        /// is.
        /// </summary>
        private int value = -1;
        private float life;
        private WorldOverlay? overlay;

        public DamageNumber(DynamicFont font, IGraphics2D graphics)
        {
            this.font = font;
            _ = graphics;
        }

        public int Seed { get; set; }
        public Transform Center { get; set; } = null!;

        protected override void Start()
        {
            overlay = GameObject.AddComponent(new WorldOverlay(DrawNumber));
            // Staggers the starts: seed 15 begins at 0.5 and first shows after half a second, seed
            // 0 after a full one.
            life = Seed / 30f;
        }

        protected override void Update()
        {
            life += Time.DeltaTime;
            if (life >= 1f)
            {
                // Subtracting instead of zeroing keeps the overshoot (1.01 becomes 0.01), so the
                // stagger between numbers does not drift.
                life -= 1f;
                var angle = Seed * 2.1f + (float)Time.Time;
                Transform.Position = Center.Position + new Vector3(MathF.Cos(angle) * 3f, 1.5f, MathF.Sin(angle) * 3f);
                // Gives 100 to 9099, at most four digits for the eight-character buffer. Seed 2 at
                // 3 s: 15838 + 30 = 15868, remainder 6868, value 6968.
                SetValue(100 + (Seed * 7919 + (int)(Time.Time * 10)) % 9000);
            }
            Transform.Position += new Vector3(0, Time.DeltaTime * 1.5f, 0);
        }

        private void SetValue(int v)
        {
            if (v == value) return;
            value = v;
            // PERF: digits written by hand, no string per frame.
            var n = 0;
            var x = v;
            // Digits come out lowest first (6968 as 8, 6, 9, 6), hence the reversal below. The
            // do-while writes one digit even for 0.
            do { digits[n++] = (char)('0' + x % 10); x /= 10; } while (x > 0 && n < digits.Length);
            Array.Reverse(digits, 0, n);
            layout.Build(font, digits.AsSpan(0, n), new TextSettings { FontSize = 28, RichText = false });
        }

        private void DrawNumber(IGraphics2D g, Vector2 at, float pixelsPerUnit)
        {
            if (value < 0) return;
            var size = layout.Size;
            // Fades from opaque to clear over the one-second rise.
            var alpha = 1f - life;
            // The dark copy, shifted two pixels, is drawn first so that the yellow text lies on
            // top of it.
            TextRenderer.Draw(g, layout, at - size * 0.5f + new Vector2(2, 2), new Color(0, 0, 0, 0.5f), alpha, forceColor: true);
            TextRenderer.Draw(g, layout, at - size * 0.5f, new Color(1f, 0.9f, 0.3f), alpha);
        }
    }
}
