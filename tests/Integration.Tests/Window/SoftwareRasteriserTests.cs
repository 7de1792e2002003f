using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Time;
using Liyuan.Integration.Tests.App;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Liyuan.Integration.Tests.Window;

// The software rasteriser's shortcuts (flushing in parts, depth bands, the ground as a backdrop) must change no pixel. One raylib window per
// process: the collection keeps these tests away from the in-process window play-through.
[Collection(nameof(GameStatics))]
public sealed class SoftwareRasteriserTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-raster-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void FlushingTheDrawingInPartsGivesTheSamePixelsAsFlushingAtTheSwap()
    {
        using var rig = new Rig(dir, "flush");
        var graphics = rig.Graphics;

        // Flushed in parts (the ground drawn first and flushed, then the rest of the opaque pass, then the blended
        // shapes and the quads), then only at the swap with the ground drawn last: the same frame in both.
        graphics.FlushesInParts = true;
        var parts = rig.Shot("parts");
        Assert.Equal(3, graphics.HandOffsLastFrame);
        graphics.FlushesInParts = false;
        var whole = rig.Shot("whole");
        Assert.Equal(0, graphics.HandOffsLastFrame);

        var (colours, differing) = Compare(whole, parts);
        Assert.True(colours > 40, $"only {colours} colours: the scene was not drawn");
        Assert.Equal(0, differing);
    }

    [WindowFact]
    public void DrawingInDepthBandsGivesTheSamePixelsAsClearingTheDepthForEveryView()
    {
        using var rig = new Rig(dir, "bands");
        var (window, graphics, clock, host, end) = (rig.Window, rig.Graphics, rig.Clock, rig.Host, rig.End);
        var (drifters, overlay) = AddMovers(host.Scene);
        int[] shotFrames = [1, 4, 7, 12, 19];

        // Twenty frames of the same motion; the things that move leave their depth behind them in the buffer, and the
        // second screen camera (depth only) draws into the same frame's buffer.
        (List<PngImage> Shots, int DepthClears) Run(bool bands, string name)
        {
            graphics.DepthBands = bands;
            var shots = new List<PngImage>();
            var clears = 0;
            for (var f = 0; f < 20; f++)
            {
                for (var i = 0; i < drifters.Count; i++)
                {
                    var a = f * 1.1f + i * 0.9f;
                    drifters[i].Transform.Position = new Vector3(-7f + i * 2.8f + MathF.Sin(a) * 1.5f, 4f + i % 3, 14f + MathF.Cos(a) * 4f);
                }
                overlay.Transform.Position = new Vector3(MathF.Sin(f * 0.8f) * 2f, 4.5f, -4f + MathF.Cos(f * 0.8f));
                var path = Path.Combine(dir, $"{name}-{f}.png");
                if (Array.IndexOf(shotFrames, f) >= 0) end.RequestScreenshot(path);
                window.BeginFrame();
                clock.Advance(1 / 60.0);
                host.Frame();
                window.EndFrame();
                clears += graphics.DepthClearsLastFrame;
                if (Array.IndexOf(shotFrames, f) >= 0) shots.Add(PngImage.Load(path));
            }
            return (shots, clears);
        }

        var banded = Run(true, "banded");
        var cleared = Run(false, "cleared");
        for (var s = 0; s < shotFrames.Length; s++)
        {
            var (colours, differing) = Compare(cleared.Shots[s], banded.Shots[s]);
            Assert.True(colours > 40, $"frame {shotFrames[s]}: only {colours} colours: the scene was not drawn");
            Assert.True(differing == 0, $"frame {shotFrames[s]}: {differing} pixels differ from the frame drawn with depth clears");
        }
        // Two screen views a frame: every view clears without bands, one in eight with them.
        Assert.Equal(40, cleared.DepthClears);
        Assert.Equal(40 / RaylibGraphics.DepthBandCount, banded.DepthClears);
    }

    [WindowFact]
    public void TheGroundDrawnAsABackdropHidesWhatLiesUnderItAsTheDepthTestedGroundDoes()
    {
        using var rig = new Rig(dir, "backdrop");
        var graphics = rig.Graphics;
        var addPosts = AddSunkenThings(rig.Host.Scene);

        var before = graphics.BackdropDraws;
        graphics.DrawsBackdrops = true;
        var backdrop = rig.Shot("backdrop", addPosts);
        Assert.Equal(3, graphics.BackdropDraws - before);
        graphics.DrawsBackdrops = false;
        var tested = rig.Shot("tested", addPosts);
        Assert.Equal(3, graphics.BackdropDraws - before);

        var (colours, differing) = Compare(tested, backdrop);
        Assert.True(colours > 40, $"only {colours} colours: the scene was not drawn");
        // Where a thing meets the ground, the clip and the depth test may round its edge a pixel apart; anything
        // under the ground showing, or the ground's own layers out of order, would be thousands of pixels.
        Assert.True(differing <= 300, $"{differing} pixels differ from the frame with a depth-tested ground");

        // Without the ground, nothing cuts the world off: the ball and the ribbon under the ground's height show.
        rig.Host.Scene.Find("Ground")!.SetActive(false);
        graphics.DrawsBackdrops = true;
        var bare = rig.Shot("bare", addPosts);
        Assert.Equal(3, graphics.BackdropDraws - before);
        int Shown(PngImage shot, Func<(byte R, byte G, byte B, byte A), bool> match)
        {
            var n = 0;
            for (var y = 0; y < shot.Height; y++)
            {
                for (var x = 0; x < shot.Width; x++) n += match(shot[x, y]) ? 1 : 0;
            }
            return n;
        }
        bool Yellow((byte R, byte G, byte B, byte A) c) => c.R > 150 && c.G > 140 && c.B < 30;
        bool Magenta((byte R, byte G, byte B, byte A) c) => c.R > 230 && c.G < 25 && c.B > 230;
        Assert.True(Shown(bare, Yellow) > 500, "the ball under the ground's height is cut off with no ground in the view");
        Assert.True(Shown(bare, Magenta) > 500, "the ribbon under the ground's height is cut off with no ground in the view");
        Assert.True(Shown(backdrop, Yellow) < 20, "the ball under the ground shows through the backdrop");
        Assert.True(Shown(backdrop, Magenta) < 20, "the ribbon under the ground shows through the backdrop");
    }

    // The ground becomes a ground of covers with a plaza laid on it in the same mesh, and things reach under it: a
    // box sunk to its middle, a ball wholly under it, batched posts half under it and a ribbon of quads under it.
    private static Action AddSunkenThings(Scene scene)
    {
        var ground = scene.Find("Ground")!.GetComponent<MeshRenderer>()!;
        ground.Mesh = new MeshBuilder()
            .AddPlane(40, 40, Matrix4x4.Identity, new Color(0.45f, 0.62f, 0.35f))
            .AddDisc(3.5f, Matrix4x4.CreateTranslation(2f, 0.02f, 4f), new Color(0.85f, 0.82f, 0.76f), 32)
            .Build("Ground");
        ground.Covers = [new GroundCover(-20, -20, 20, 20)];
        var sunk = scene.CreateObject("Sunk");
        sunk.Transform.Position = new Vector3(2f, 0f, 4f);
        sunk.Transform.Rotation = MathUtil.Euler(0, 30, 0);
        sunk.AddComponent(new MeshRenderer(new MeshBuilder().AddBox(new Vector3(1.6f, 2f, 1.6f), Matrix4x4.Identity, Color.White).Build("Sunk"),
            new Material { Color = new Color(0.8f, 0.3f, 0.3f), Lit = true }));
        var under = scene.CreateObject("Under");
        under.Transform.Position = new Vector3(-2f, -1.2f, 1f);
        under.AddComponent(new MeshRenderer(new MeshBuilder().AddSphere(1f, Matrix4x4.Identity, Color.White, 16, 10).Build("Under"),
            new Material { Color = new Color(0.95f, 0.9f, 0.1f), Lit = true }));
        var post = new MeshBuilder().AddCylinder(0.25f, 1.6f, Matrix4x4.Identity, Color.White, 10).Build("Post");
        var posts = new InstanceBatch(scene, post, new Material { Color = new Color(0.3f, 0.3f, 0.8f), Lit = true }, 8);
        var ribbon = scene.CreateObject("Ribbon").AddComponent(new LineRenderer
        {
            StartWidth = 1.2f, EndWidth = 1.2f, StartColor = new Color(1f, 0.05f, 1f), EndColor = new Color(1f, 0.05f, 1f),
        });
        ribbon.SetPositions([new Vector3(-8, -0.7f, 1), new Vector3(8, -0.7f, 1)]);
        // Batched instances are given for each frame.
        return () =>
        {
            for (var i = 0; i < 6; i++) posts.Add(Matrix4x4.CreateTranslation(-6f + i * 2.4f, 0.1f, 6f), Color.White);
        };
    }

    // Boxes drifting in depth in front of the sky, and a ball drawn by a second screen camera that
    // clears only depth (layer 5, which the main camera leaves out).
    private static (List<GameObject> Drifters, GameObject Overlay) AddMovers(Scene scene)
    {
        var box = new MeshBuilder().AddBox(new Vector3(1.2f, 1.2f, 1.2f), Matrix4x4.Identity, Color.White).Build("Drifter");
        var drifters = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            var o = scene.CreateObject("Drifter" + i);
            o.AddComponent(new MeshRenderer(box, new Material { Color = new Color(0.9f - i * 0.12f, 0.35f + i * 0.1f, 0.3f), Lit = true }));
            drifters.Add(o);
        }
        // Lower, so the upper part of the view is sky.
        var main = scene.Find("Cam")!;
        main.Transform.Rotation = MathUtil.Euler(20, 0, 0);
        main.GetComponent<Camera>()!.CullingMask = ~(1 << 5);
        var second = scene.CreateObject("OverlayCam");
        second.Transform.Position = main.Transform.Position;
        second.Transform.Rotation = main.Transform.Rotation;
        second.AddComponent(new Camera { ClearFlags = CameraClearFlags.DepthOnly, Depth = 1, CullingMask = 1 << 5 });
        var overlay = scene.CreateObject("Overlay");
        overlay.Layer = 5;
        overlay.AddComponent(new MeshRenderer(new MeshBuilder().AddSphere(1.4f, Matrix4x4.Identity, Color.White, 16, 10).Build("Overlay"),
            new Material { Color = new Color(0.95f, 0.85f, 0.2f), Lit = true }));
        return (drifters, overlay);
    }

    // Colours in the first picture and pixels where the second differs from it.
    private static (int Colours, int Differing) Compare(PngImage a, PngImage b)
    {
        var colours = new HashSet<int>();
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                colours.Add(a[x, y].R << 16 | a[x, y].G << 8 | a[x, y].B);
                if (!a[x, y].Equals(b[x, y])) differing++;
            }
        }
        return (colours.Count, differing);
    }

    // A 640×360 window on its own display with the world drawing and the shared scene.
    private sealed class Rig : IDisposable
    {
        private readonly XvfbDisplay display;
        private readonly string dir;

        public Rig(string dir, string title)
        {
            this.dir = dir;
            if (!XvfbDisplay.CanProvide) Assert.Fail("CI=true but there is no DISPLAY and no Xvfb: install xvfb and libgl1-mesa-dri");
            Directory.CreateDirectory(dir);
            display = XvfbDisplay.Open(640, 360);
            Window = new GameWindow(640, 360, title, msaa: false, loggerFactory: NullLoggerFactory.Instance, uncapped: true);
            Graphics = new RaylibGraphics(NullLoggerFactory.Instance);
            Assert.True(Graphics.LitShaderReady, "the world shaders did not compile under this GL");
            Host = new EngineHost(Clock);
            Host.AddSystem(EnginePhase.DrawWorld, new RenderSystem(Graphics));
            End = new FrameEndSystem(Graphics);
            Host.AddSystem(EnginePhase.EndFrame, End);
            BuildScene(Host.Scene);
        }

        public GameWindow Window { get; }
        public RaylibGraphics Graphics { get; }
        public TestClock Clock { get; } = new();
        public EngineHost Host { get; }
        public FrameEndSystem End { get; }

        // Three frames of the still scene, the last one captured.
        public PngImage Shot(string name, Action? beforeFrame = null)
        {
            var path = Path.Combine(dir, name + ".png");
            for (var f = 0; f < 3; f++)
            {
                if (f == 2) End.RequestScreenshot(path);
                beforeFrame?.Invoke();
                Window.BeginFrame();
                Clock.Advance(1 / 60.0);
                Host.Frame();
                Window.EndFrame();
            }
            return PngImage.Load(path);
        }

        public void Dispose()
        {
            Graphics.Dispose();
            Window.Dispose();
            display.Dispose();
        }
    }

    // Overlapping opaque and see-through shapes and blended quads: any draw that went out of order or lost its state
    // at a flush changes pixels where they overlap.
    private static void BuildScene(Scene scene)
    {
        var cam = scene.CreateObject("Cam");
        cam.Transform.Position = new Vector3(0, 9, -11);
        cam.Transform.Rotation = MathUtil.Euler(40, 0, 0);
        cam.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.6f, 0.75f, 0.9f) });
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer(new MeshBuilder().AddPlane(40, 40, Matrix4x4.Identity, new Color(0.45f, 0.62f, 0.35f)).Build("Ground"),
            new Material { Lit = true }));
        var sphere = new MeshBuilder().AddSphere(0.6f, Matrix4x4.Identity, Color.White, 12, 8).Build("Ball");
        var box = new MeshBuilder().AddBox(new Vector3(0.9f, 1.4f, 0.9f), Matrix4x4.Identity, Color.White).Build("Box");
        for (var i = 0; i < 24; i++)
        {
            var o = scene.CreateObject("Thing" + i);
            // Clear of the ground: faces that meet within a depth step may swap at their meeting pixels between the
            // depth bands' slightly different roundings.
            o.Transform.Position = new Vector3(-6f + i % 6 * 2.3f, 0.75f, -3f + i / 6 * 2.1f);
            o.Transform.Rotation = MathUtil.Euler(0, i * 23, 0);
            var colour = new Color(0.2f + i % 5 * 0.15f, 0.3f + i % 3 * 0.2f, 0.9f - i % 4 * 0.18f);
            o.AddComponent(new MeshRenderer(i % 2 == 0 ? sphere : box, new Material { Color = colour, Lit = true }));
        }
        for (var i = 0; i < 6; i++)
        {
            var o = scene.CreateObject("Glass" + i);
            o.Transform.Position = new Vector3(-5f + i * 2f, 1.1f, -2f + i % 3);
            o.AddComponent(new MeshRenderer(sphere, new Material("Glass", new Color(1f, 0.4f, 0.2f, 0.45f), BlendMode.Transparent)));
        }
        var line = scene.CreateObject("Line").AddComponent(new LineRenderer { StartWidth = 0.4f, EndWidth = 0.4f, StartColor = new Color(1f, 1f, 0.3f, 0.6f), EndColor = new Color(0.3f, 1f, 1f, 0.6f) });
        line.SetPositions([new Vector3(-7, 1.5f, -4), new Vector3(0, 2.5f, 0), new Vector3(7, 1.5f, 4), new Vector3(7, 1f, -4)]);
    }
}
