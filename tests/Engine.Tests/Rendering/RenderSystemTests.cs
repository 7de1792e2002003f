/*
 * Draws small scenes through a rig with recording graphics and checks what the renderer submits,
 * in which order and at what cost. Each test adds objects to the rig's scene, runs one or more
 * frames, then reads the recorded draws through MeshNames or the counters in LastFrame. Records
 * start afresh with each frame, so a test that moves the camera reads only the new order. The last
 * test leaves recording off and compares memory use with a host that has no renderer.
 */
using Liyuan.Engine.Tests.Support;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// The camera stands ten units up and ten back, pitched 45 degrees down, so it looks straight
    /// at the origin along +z. Depths and screen positions expected in the tests follow from this
    /// pose.
    /// </summary>
    private sealed class Rig() : RenderTestRig(new NullGraphics { Recording = true }, new Vector3(0, 10, -10), MathUtil.Euler(45, 0, 0), worldOverlay: true)
    {
        // Object and default box share the name, which is the one the tests expect in the recorded
        // draws. A mesh passed in keeps its own name.
        public MeshRenderer Add(string name, Vector3 pos, Material mat, Mesh? mesh = null)
        {
            var o = Host.Scene.CreateObject(name);
            o.Transform.Position = pos;
            var m = mesh ?? new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build(name);
            return o.AddComponent(new MeshRenderer(m, mat));
        }

        // Lists the draws in the order they were submitted: a star marks a backdrop and a bar
        // marks a hand-off, the latter only on request. Other kinds of record are left out.
        public List<string> MeshNames(bool handOffs = false)
        {
            var names = new List<string>();
            foreach (var r in Graphics.Records)
            {
                if (r.Kind == DrawKind.Mesh) names.Add(r.Name!);
                else if (r.Kind == DrawKind.Backdrop) names.Add("*" + r.Name);
                else if (handOffs && r.Kind == DrawKind.HandOff) names.Add("|");
            }
            return names;
        }
    }

    [Fact]
    public void InactiveDisabledCulledAndMaskedOutRenderersAreNotDrawn()
    {
        var rig = new Rig();
        var mat = new Material();
        rig.Add("Visible", Vector3.Zero, mat);
        rig.Add("Inactive", Vector3.Zero, mat).GameObject.SetActive(false);
        rig.Add("Disabled", Vector3.Zero, mat).Enabled = false;
        // Thirty units behind the camera at the same height, so outside the view although its
        // layer and state would let it be drawn.
        rig.Add("Behind", new Vector3(0, 10, -40), mat);
        rig.Add("OtherLayer", Vector3.Zero, mat).GameObject.Layer = 11;
        // Clears only bit 11, so the default layer of the other boxes stays visible.
        rig.Camera.CullingMask = ~(1 << 11);
        var destroyed = rig.Add("Destroyed", Vector3.Zero, mat);
        rig.Host.Scene.Destroy(destroyed.GameObject, immediate: true);
        rig.Frame();
        Assert.Equal(new[] { "Visible" }, rig.MeshNames());
    }

    [Fact]
    public void BlendedMeshesComeAfterOpaqueOnesFarthestFirstAndByQueue()
    {
        var rig = new Rig();
        var glass = new Material { Blend = BlendMode.Transparent };
        rig.Add("NearGlass", new Vector3(0, 0, -2), glass);
        rig.Add("FarGlass", new Vector3(0, 0, 6), glass);
        rig.Add("Solid", new Vector3(0, 0, 3), new Material());
        rig.Add("Shadow", new Vector3(0, 0, -3), Material.ShadowBlob());
        rig.Frame();
        // Shadow is nearer to the camera than both glasses, so by distance alone it would come
        // last; its queue puts it ahead of them. Distance decides only between the two glasses,
        // which share a material.
        Assert.Equal(new[] { "Solid", "Shadow", "FarGlass", "NearGlass" }, rig.MeshNames());
    }

    [Theory]
    [InlineData(false, new[] { "Near", "Mid", "Far", "CoinBatch", "Wall", "Ground" })]
    // Handing off in parts: the surfaces first and out at once, then the rest of the opaque pass.
    [InlineData(true, new[] { "Wall", "Ground", "|", "Near", "Mid", "Far", "CoinBatch", "|" })]
    public void OpaqueMeshesGoNearestFirstWithBatchesBeforeAndLargeSurfacesAfter(bool inParts, string[] order)
    {
        var rig = new Rig();
        rig.Graphics.FlushesInParts = inParts;
        var mat = new Material();
        // Registered far to near, the ground first, as a scene builds them.
        var ground = new MeshBuilder().AddBox(new Vector3(60, 0.2f, 60), Matrix4x4.Identity, Color.White).Build("Ground");
        rig.Add("Ground", Vector3.Zero, mat, ground);
        rig.Add("Far", new Vector3(0, 0, 8), mat);
        rig.Add("Mid", new Vector3(0, 0, 3), mat);
        rig.Add("Near", new Vector3(0, 0, -4), mat);
        // A small mesh scaled up to a surface's size counts as one.
        rig.Add("Wall", new Vector3(0, 0, -5), mat).Transform.LocalScale = new Vector3(40, 40, 40);
        var coin = new MeshBuilder().AddCylinder(0.3f, 0.1f, Matrix4x4.Identity, Color.Yellow, 10).Build("Coin");
        var batch = new InstanceBatch(rig.Host.Scene, coin, mat, 8);
        batch.Add(Matrix4x4.Identity, Color.White);
        rig.Frame();
        Assert.Equal(order, rig.MeshNames(handOffs: true));
        // The camera moves to the other side: the order follows it.
        rig.Camera.Transform.Position = new Vector3(0, 10, 20);
        // Turned by 180 degrees the camera looks along -z from z = 20, which makes the box at z =
        // 8 the nearest and the one at z = -4 the farthest.
        rig.Camera.Transform.Rotation = MathUtil.Euler(45, 180, 0);
        // An instance added by hand lasts for one frame, so without this second Add the batch
        // would be missing from the new order.
        batch.Add(Matrix4x4.Identity, Color.White);
        rig.Frame();
        Assert.Equal(new[] { "Far", "Mid", "Near", "CoinBatch" }, rig.MeshNames().Where(n => n is not ("Wall" or "Ground")));
    }

    /// <summary>
    /// Deck stands higher and Cutout is see-through, so neither gets a star. Cutout is 50 wide and
    /// is ordered as a large surface, last in a single pass but first when handing off in parts;
    /// Deck, 6 wide, is sorted by distance among the boxes.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "*Ground", "*Field", "Near", "Deck", "Far", "Cutout" })]
    [InlineData(true, new[] { "*Ground", "*Field", "Cutout", "|", "Near", "Deck", "Far", "|" })]
    public void TheLowestSolidGroundsAreTheViewsBackdropAheadOfEverythingElse(bool inParts, string[] order)
    {
        var rig = new Rig();
        rig.Graphics.DrawsBackdrops = true;
        rig.Graphics.FlushesInParts = inParts;
        MeshRenderer Ground(string name, Vector3 pos, float size, Material mat)
        {
            var r = rig.Add(name, pos, mat, new MeshBuilder().AddPlane(size, size, Matrix4x4.Identity, Color.White).Build(name));
            // The cover spans the whole plane around its centre: size 60 gives -30 to 30 on both
            // axes.
            r.Covers = [new GroundCover(-size / 2, -size / 2, size / 2, size / 2)];
            return r;
        }
        rig.Add("Far", new Vector3(0, 0, 8), new Material());
        rig.Add("Near", new Vector3(0, 0, -4), new Material());
        Ground("Ground", Vector3.Zero, 60, new Material());
        // Centred at z = 50 and 40 wide, it runs from z = 30 to 70 and so begins where Ground
        // ends, at the same height. Both are backdrop, which shows that a view can have more than
        // one.
        Ground("Field", new Vector3(0, 0, 50), 40, new Material());
        // Higher than the others: the clip under the backdrop would not cut it, but it is drawn with depth.
        Ground("Deck", new Vector3(0, 2, 3), 6, new Material());
        // Dithered: not every pixel it spans is written.
        Ground("Cutout", new Vector3(0, 0.01f, 0), 50, new Material { SeeThrough = true });
        rig.Frame();
        Assert.Equal(order, rig.MeshNames(handOffs: true));

        // Seen from under the ground, it is nobody's backdrop.
        rig.Camera.Transform.Position = new Vector3(0, -6, -10);
        rig.Camera.Transform.Rotation = MathUtil.Euler(-30, 0, 0);
        rig.Frame();
        Assert.DoesNotContain(rig.MeshNames(), n => n.StartsWith('*'));
        // Losing the backdrop role must not lose the mesh: it is still drawn in the ordinary way.
        Assert.Contains("Ground", rig.MeshNames());
    }

    [Fact]
    public void ManyBatchedObjectsCostOneDrawCall()
    {
        var rig = new Rig();
        var coin = new MeshBuilder().AddCylinder(0.3f, 0.1f, Matrix4x4.Identity, Color.Yellow, 10).Build("Coin");
        var batch = new InstanceBatch(rig.Host.Scene, coin, new Material(), 64);
        for (var i = 0; i < 50; i++)
        {
            var o = rig.Host.Scene.CreateObject("c" + i);
            // Rows of ten: x runs from -5 to 4, and the integer division i / 10 gives z from 0 to
            // 4.
            o.Transform.Position = new Vector3(i % 10 - 5, 0, i / 10);
            o.AddComponent(new BatchedMeshRenderer(batch));
        }
        batch.Add(Matrix4x4.CreateTranslation(1, 0, 1), Color.White);
        rig.Frame();
        Assert.Equal(1, rig.Graphics.LastFrame.MeshDraws);
        // Fifty from the objects plus the one added by hand.
        Assert.Equal(51, batch.LastInstanceCount);
        Assert.Equal(51 * coin.TriangleCount, rig.Graphics.LastFrame.Triangles);
        // The instance vertices sit where the objects are.
        var p = batch.Mesh.Positions[coin.VertexCount * 7];
        // Each instance takes VertexCount vertices, so instance 7 starts at 7 x VertexCount. Its
        // object is at (7 % 10 - 5, 0, 7 / 10) = (2, 0, 0). This holds only while objects are
        // written in creation order and the instance added by hand does not come before them.
        Assert.Equal(coin.Positions[0] + new Vector3(7 % 10 - 5, 0, 0), p);
        // Frame-only instances are gone next frame.
        rig.Frame();
        Assert.Equal(50, batch.LastInstanceCount);
    }

    /// <summary>
    /// The capacity is fixed at 4: six adds neither grow the batch nor throw, but leave 4 drawn and
    /// 2 counted in Dropped.
    /// </summary>
    [Fact]
    public void BatchOverCapacityDropsTheRestAndCountsThem()
    {
        var rig = new Rig();
        var batch = new InstanceBatch(rig.Host.Scene, new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build(), new Material(), 4);
        for (var i = 0; i < 6; i++) batch.Add(Matrix4x4.Identity, Color.White);
        rig.Frame();
        Assert.Equal(4, batch.LastInstanceCount);
        Assert.Equal(2, batch.Dropped);
    }

    [Fact]
    public void RenderTargetCamerasDrawBeforeTheScreenAndOnlyTheirLayers()
    {
        var rig = new Rig();
        var mat = new Material();
        rig.Add("World", Vector3.Zero, mat);
        var previewObj = rig.Add("Preview", new Vector3(100, 0, 100), mat).GameObject;
        previewObj.Layer = 11;
        rig.Camera.CullingMask = ~(1 << 11);
        var pc = rig.Host.Scene.CreateObject("PreviewCam");
        pc.Transform.Position = new Vector3(100, 1, 96);
        // Having a target is what puts this camera first, despite its Depth of 10. The mask limits
        // it to layer 11, the very layer the main camera leaves out, so each box is drawn once.
        pc.AddComponent(new Camera { CullingMask = 1 << 11, TargetTexture = rig.Graphics.CreateRenderTarget(64, 64), Depth = 10 });
        rig.Frame();
        Assert.Equal(new[] { "Preview", "World" }, rig.MeshNames());
        Assert.Equal(2, rig.Graphics.LastFrame.Cameras);
        // A camera that draws into an image is not taken for the main one.
        Assert.Same(rig.Camera, Camera.FindMain(rig.Host.Scene));
    }

    /// <summary>
    /// ScreenClears counts separate clears by the device. A camera with SolidColor clears the
    /// screen as part of its view and needs none; with the other two flags the device has to do it,
    /// or the previous frame would show through.
    /// </summary>
    [Theory]
    [InlineData(CameraClearFlags.SolidColor, 0)]
    [InlineData(CameraClearFlags.DepthOnly, 1)]
    [InlineData(CameraClearFlags.Nothing, 1)]
    public void TheScreenIsClearedOnceAFrame(CameraClearFlags flags, int deviceClears)
    {
        var rig = new Rig();
        rig.Camera.ClearFlags = flags;
        rig.Frame();
        Assert.Equal(deviceClears, rig.Graphics.ScreenClears);
        rig.Camera.GameObject.SetActive(false);
        rig.Frame();
        // With no active camera nothing else clears the screen, so the device does it whatever the
        // flags were. The counter runs on across frames, hence the + 1.
        Assert.Equal(deviceClears + 1, rig.Graphics.ScreenClears);
    }

    [Fact]
    public void LinesTrailsAndBarsShareOneCallPerBlendMode()
    {
        var rig = new Rig();
        var line = rig.Host.Scene.CreateObject("Line").AddComponent(new LineRenderer());
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 1) });
        var bar = rig.Host.Scene.CreateObject("Bar").AddComponent(new Billboard { IsBar = true, Fill = 0.5f });
        var mover = rig.Host.Scene.CreateObject("Mover");
        var trail = mover.AddComponent(new TrailRenderer { Time = 1f, MinVertexDistance = 0.01f });
        for (var i = 0; i < 5; i++)
        {
            // Each move of 0.5 exceeds MinVertexDistance, so the trail gains one point a frame:
            // five points, four segments.
            mover.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            rig.Frame();
        }
        Assert.Equal(5, trail.PointCount);
        // 2 line segments + 2 bar quads + 4 trail segments, all transparent and untextured: one call.
        Assert.Equal(8, rig.Graphics.LastFrame.ImmediateQuads);
        Assert.Equal(1, rig.Graphics.LastFrame.DrawCalls);
        trail.Blend = BlendMode.Additive;
        rig.Frame();
        // The additive trail cannot share a call with the transparent line and bar, so there is
        // one call for each blend mode.
        Assert.Equal(2, rig.Graphics.LastFrame.DrawCalls);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        bar.Fill = 0f;
        line.Enabled = false;
        rig.Frame();
        // Only one quad of the bar is left: at Fill 0 its filled part is gone. The line is
        // disabled, and the cleared trail has too few points for a segment.
        Assert.Equal(1, rig.Graphics.LastFrame.ImmediateQuads);
    }

    [Fact]
    public void TrailPointsAgeOut()
    {
        var rig = new Rig();
        var mover = rig.Host.Scene.CreateObject("Mover");
        var trail = mover.AddComponent(new TrailRenderer { Time = 0.1f, MinVertexDistance = 0.01f });
        for (var i = 0; i < 3; i++)
        {
            mover.Transform.Position = new Vector3(i, 0, 0);
            rig.Frame();
        }
        Assert.Equal(3, trail.PointCount);
        // The mover stands still while these frames outlast the 0.1 s lifetime, so the old points
        // expire. One point remains for where the object is now, which is why the count ends at 1
        // and not 0.
        rig.Host.RunFrames(rig.Clock, 12);
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void OverlaysGetTheProjectedPointAndAreSkippedBehindTheCamera()
    {
        var rig = new Rig();
        Vector2? seen = null;
        var front = rig.Host.Scene.CreateObject("Front");
        front.AddComponent(new WorldOverlay((g, p, ppu) => seen = p));
        var behind = rig.Host.Scene.CreateObject("Behind");
        // Seen from the camera this is 10 up and 20 back, against the view direction, so it has no
        // valid screen point and its callback must not run.
        behind.Transform.Position = new Vector3(0, 20, -30);
        var calledBehind = false;
        var o = behind.AddComponent(new WorldOverlay((g, p, ppu) => calledBehind = true));
        rig.Frame();
        Assert.NotNull(seen);
        var expected = rig.Camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(expected.X, seen!.Value.X, 3);
        // The camera looks straight at the origin, which therefore lands in the middle of the 1280
        // x 720 screen.
        Assert.Equal(640f, seen.Value.X, 2);
        Assert.Equal(360f, seen.Value.Y, 2);
        Assert.False(calledBehind);
        Assert.False(o.IsOnScreen);
    }

    /// <summary>
    /// Gives the baseline of a host without systems. Ten frames run first, so that one-time
    /// allocations at start-up stay out of the measured twenty.
    /// </summary>
    private static long BareHostAllocation()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        host.RunFrames(clock, 10);
        return AllocationProbe.Least(() => host.RunFrames(clock, 20));
    }

    [Fact]
    public void SteadyFramesAllocateNothingBeyondTheBareLoop()
    {
        var bare = BareHostAllocation();
        var rig = new Rig();
        // Keeping draw records would add allocations that are not the renderer's.
        rig.Graphics.Recording = false;
        var glass = new Material { Blend = BlendMode.Transparent };
        // Every other box is glass, so both the opaque and the blended pass have something to
        // sort.
        for (var i = 0; i < 10; i++) rig.Add("b" + i, new Vector3(i - 5, 0, i % 3), i % 2 == 0 ? glass : new Material());
        var batch = new InstanceBatch(rig.Host.Scene, new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build(), new Material(), 32);
        for (var i = 0; i < 20; i++) rig.Host.Scene.CreateObject("c" + i).AddComponent(new BatchedMeshRenderer(batch));
        var line = rig.Host.Scene.CreateObject("Line").AddComponent(new LineRenderer());
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });
        rig.Host.Scene.CreateObject("Bar").AddComponent(new Billboard { IsBar = true });
        rig.Host.Scene.CreateObject("Trail").AddComponent(new TrailRenderer());
        rig.Host.Scene.CreateObject("Overlay").AddComponent(new WorldOverlay((g, p, s) => { }));
        rig.Host.RunFrames(rig.Clock, 10);
        // Frame counts match those of the baseline, ten to warm up and twenty measured, so the two
        // figures can be compared for equality: a single allocation per frame in any renderer
        // above would fail this.
        Assert.Equal(bare, AllocationProbe.Least(() => rig.Host.RunFrames(rig.Clock, 20)));
    }
}
