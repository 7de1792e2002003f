/*
 * Runs a host with recording graphics and checks where the world is drawn: at scale 1 straight to
 * the screen, below it into an image that is then stretched over the window. The constructor sets
 * up one scene with two cameras and a box, and xUnit builds it anew for each test. The tests set
 * RenderScale or AutomaticScale, run frames on the shared clock, then read ViewTargets, Records
 * and WorldTarget. A frame has to run after a change before the image is checked.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class RenderScaleTests
{
    private readonly TestClock clock = new();
    private readonly EngineHost host;
    private readonly NullGraphics graphics = new(1280, 720) { Recording = true };
    private readonly RenderSystem renderer;
    private readonly RenderTarget previewTarget;

    public RenderScaleTests()
    {
        host = new EngineHost(clock);
        renderer = new RenderSystem(graphics);
        host.AddSystem(EnginePhase.DrawWorld, renderer);
        host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(graphics));
        var cam = host.Scene.CreateObject("Cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.Rotation = MathUtil.Euler(45, 0, 0);
        cam.AddComponent(new Camera());
        // A camera with its own image (a preview) keeps drawing into it whatever the scale.
        previewTarget = graphics.CreateRenderTarget(256, 256);
        host.Scene.CreateObject("PreviewCam").AddComponent(new Camera { TargetTexture = previewTarget });
        var box = host.Scene.CreateObject("Box");
        box.AddComponent(new MeshRenderer(new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build("Box"), new Material()));
    }

    /// <summary>
    /// Matches on the id of the current WorldTarget, so call it before a later frame replaces or
    /// frees that image.
    /// </summary>
    private List<DrawRecord> WorldImageDraws() =>
        graphics.Records.Where(r => r.Kind == DrawKind.Texture && r.TextureId == renderer.WorldTarget?.Texture.Id).ToList();

    [Fact]
    public void AtFullScaleTheWorldGoesStraightToTheScreen()
    {
        host.RunFrames(clock, 1);
        // Null stands for the screen; the camera with its own image draws ahead of it.
        Assert.Equal([previewTarget, null], graphics.ViewTargets);
        Assert.Null(renderer.WorldTarget);
        Assert.DoesNotContain(graphics.Records, r => r.Kind == DrawKind.Texture);
    }

    /// <summary>
    /// Width and height are the 1280 x 720 window times the scale: 0.75 gives 960 x 540. The 0.3
    /// case gives the same size as 0.5, because the scale is held at a floor of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 640, 360)]
    [InlineData(0.75f, 960, 540)]
    [InlineData(0.3f, 640, 360)]
    public void BelowFullScaleTheWorldIsDrawnSmallAndStretchedOverTheWindow(float scale, int width, int height)
    {
        renderer.RenderScale = scale;
        host.RunFrames(clock, 1);
        var target = renderer.WorldTarget;
        Assert.NotNull(target);
        Assert.Equal((width, height), (target.Width, target.Height));
        Assert.Equal([previewTarget, target], graphics.ViewTargets);
        // The image goes over the whole window once, after the world and before anything else.
        var draw = Assert.Single(WorldImageDraws());
        Assert.Equal(new Rect(0, 0, 1280, 720), draw.Rect);
        var records = graphics.Records.ToList();
        Assert.Equal(DrawKind.Mesh, records[records.IndexOf(draw) - 1].Kind);
    }

    [Fact]
    public void TheImageFollowsTheWindowSizeAndTheScaleAndIsFreedAtFullScale()
    {
        renderer.RenderScale = 0.5f;
        host.RunFrames(clock, 1);
        var first = renderer.WorldTarget!;
        host.RunFrames(clock, 1);
        Assert.Same(first, renderer.WorldTarget);

        graphics.ScreenSize = new Vector2(1024, 768);
        host.RunFrames(clock, 1);
        var resized = renderer.WorldTarget!;
        Assert.True(first.IsDestroyed);
        // Half of 1024 x 768; an image of the old size cannot be reused, so it must be destroyed
        // or it would leak.
        Assert.Equal((512, 384), (resized.Width, resized.Height));
        Assert.Equal(new Rect(0, 0, 1024, 768), Assert.Single(WorldImageDraws()).Rect);

        renderer.RenderScale = 1f;
        host.RunFrames(clock, 1);
        Assert.True(resized.IsDestroyed);
        Assert.Null(renderer.WorldTarget);
        Assert.Equal([previewTarget, null], graphics.ViewTargets);
        Assert.False(previewTarget.IsDestroyed);
    }

    [Fact]
    public void TheAutomaticModeLowersTheScaleOnLongFramesAndAFixedScaleEndsIt()
    {
        renderer.AutomaticScale = true;
        host.RunFrames(clock, RenderScaleController.WindowFrames, 1f / 60f);
        Assert.Null(renderer.WorldTarget);
        host.RunFrames(clock, RenderScaleController.WindowFrames, 0.025f);
        Assert.Equal(0.875f, renderer.RenderScale);
        // The scale has already dropped, but the image gets its new size only when a frame is
        // drawn with it: 1280 x 0.875 = 1120 and 720 x 0.875 = 630.
        host.RunFrames(clock, 1, 0.025f);
        Assert.Equal((1120, 630), (renderer.WorldTarget!.Width, renderer.WorldTarget.Height));

        renderer.RenderScale = 0.75f;
        Assert.False(renderer.AutomaticScale);
        // Three windows of 25 ms frames would move the scale if the controller were still in
        // charge.
        host.RunFrames(clock, 3 * RenderScaleController.WindowFrames, 0.025f);
        Assert.Equal(0.75f, renderer.RenderScale);
    }
}
