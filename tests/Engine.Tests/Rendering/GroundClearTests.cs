/*
 * Tests when a frame may skip clearing colour because opaque ground is known to cover the whole
 * view. A Rig supplies a camera looking down at the plane y = 0, Ground adds a mesh together with
 * the cover rectangles that describe it, and Clear renders a frame and returns the clear flags
 * used for its view. DepthOnly means the colour clear was dropped, SolidColor that it was kept.
 * The cases vary the covers, the material, the object's state and the camera in turn.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class GroundClearTests
{
    private sealed class Rig(float pitch = 45f) : RenderTestRig(new NullGraphics(), new Vector3(0, 20, -20), MathUtil.Euler(pitch, -15, 0))
    {
        // A flat ground of one plane per cover, each cover exactly the plane it stands for.
        public MeshRenderer Ground(Vector3 at, Material? material = null, params (float MinX, float MinZ, float MaxX, float MaxZ)[] cells)
        {
            // Each cell is given by its corners, while AddPlane takes a size and a centre. The
            // cell (3, -200, 200, 200) becomes a plane 197 by 400 centred on (101.5, 0, 0). Mesh
            // and covers must describe the same area, or a test would judge ground that is not
            // drawn.
            var b = new MeshBuilder();
            var covers = new GroundCover[cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                var (x0, z0, x1, z1) = cells[i];
                b.AddPlane(x1 - x0, z1 - z0, Matrix4x4.CreateTranslation((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f), Color.White, 2);
                covers[i] = new GroundCover(x0, z0, x1, z1);
            }
            var o = Host.Scene.CreateObject("Ground");
            // The covers stay in the object's own space, so moving or turning the object must move
            // what they cover.
            o.Transform.Position = at;
            return o.AddComponent(new MeshRenderer(b.Build("Ground"), material ?? Material.Opaque("Ground", Color.White)) { Covers = covers });
        }

        public CameraClearFlags Clear()
        {
            Frame();
            // Assert.Single also demands that the frame drew exactly one view. A second call on
            // the same rig works as well, so the list holds just the latest frame's clears.
            return Assert.Single(Graphics.ViewClears);
        }
    }

    // The camera 20 up and 20 back at a 45° pitch sees the plane y = 0 from about z = -15 to z = 30.
    [Theory]
    [InlineData("a ground wider than the view", CameraClearFlags.DepthOnly)]
    [InlineData("two halves meeting under the view", CameraClearFlags.DepthOnly)]
    [InlineData("four cells meeting under the view", CameraClearFlags.DepthOnly)]
    [InlineData("two halves with a gap of a tenth", CameraClearFlags.SolidColor)]
    [InlineData("a ground that stops short of the top", CameraClearFlags.SolidColor)]
    [InlineData("a ground that ends a hair inside the left edge", CameraClearFlags.SolidColor)]
    [InlineData("a ground that ends within the margin outside the left edge", CameraClearFlags.SolidColor)]
    [InlineData("no covers", CameraClearFlags.SolidColor)]
    public void TheClearGoesOnlyWhenTheCoversFillTheWholeView(string ground, CameraClearFlags expected)
    {
        var rig = new Rig();
        switch (ground)
        {
            case "a ground wider than the view": rig.Ground(Vector3.Zero, null, (-200, -200, 200, 200)); break;
            case "two halves meeting under the view": rig.Ground(Vector3.Zero, null, (-200, -200, 3, 200), (3, -200, 200, 200)); break;
            case "four cells meeting under the view":
                // The cells meet at (0, 5), inside the view, so no single cell fills it and the
                // covers have to be judged together.
                rig.Ground(Vector3.Zero, null, (-200, -200, 0, 5), (0, -200, 200, 5), (-200, 5, 0, 200), (0, 5, 200, 200));
                break;
            case "two halves with a gap of a tenth": rig.Ground(Vector3.Zero, null, (-200, -200, 3, 200), (3.1f, -200, 200, 200)); break;
            // The cover ends at z = 25 while the view reaches about z = 30, which leaves a bare
            // strip at the top of the screen.
            case "a ground that stops short of the top": rig.Ground(Vector3.Zero, null, (-200, -200, 200, 25)); break;
            case "a ground that ends a hair inside the left edge":
                // Just inside the view's left edge at the bottom corner: the footprint's corner lies left of it.
                var left = LeftmostVisibleX(rig.Camera);
                rig.Ground(Vector3.Zero, null, (left + 0.02f, -200, 200, 200));
                break;
            case "a ground that ends within the margin outside the left edge":
                // The corner pixels are on it, but rounding at the very edge could still leave one undrawn.
                rig.Ground(Vector3.Zero, null, (LeftmostVisibleX(rig.Camera) - 0.01f, -200, 200, 200));
                break;
            default:
                // The mesh still fills the view here; emptying the covers alone must bring the
                // clear back, so the decision rests on the covers and not on the triangles. A
                // label that matches no case above also lands here.
                var r = rig.Ground(Vector3.Zero, null, (-200, -200, 200, 200));
                r.Covers = [];
                break;
        }
        Assert.Equal(expected, rig.Clear());
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("on a layer the camera leaves out")]
    [InlineData("see-through")]
    [InlineData("transparent")]
    [InlineData("half-alpha colour")]
    [InlineData("textured")]
    [InlineData("turned about the vertical")]
    [InlineData("above the camera")]
    public void AGroundThatMightLeavePixelsUndrawnKeepsTheClear(string kind)
    {
        var rig = new Rig();
        // Kinds that are not about the material give null, and Ground then uses its opaque white
        // one. Those cases differ from a covering ground just by the change made in the second
        // switch.
        var material = kind switch
        {
            "see-through" => new Material("G", Color.White) { SeeThrough = true },
            "transparent" => new Material("G", Color.White, BlendMode.Transparent),
            "half-alpha colour" => Material.Opaque("G", new Color(1, 1, 1, 0.5f)),
            "textured" => new Material("G", Color.White) { Texture = new TextureHandle(7, 4, 4) },
            _ => null,
        };
        // A strip that fills the view as placed; turned a third of a right angle about the vertical it no longer does.
        (float, float, float, float) cover = kind == "turned about the vertical" ? (-200, -20, 200, 60) : (-200, -200, 200, 200);
        // At y = 30 the plane lies above the camera at y = 20, so rays going down never meet it,
        // however wide it is.
        var ground = rig.Ground(kind == "above the camera" ? new Vector3(0, 30, 0) : Vector3.Zero, material, cover);
        switch (kind)
        {
            case "inactive": ground.GameObject.SetActive(false); break;
            case "disabled": ground.Enabled = false; break;
            case "on a layer the camera leaves out":
                ground.GameObject.Layer = 9;
                // The mask keeps all bits but bit 9, so the camera skips this ground while its
                // covers still span the view.
                rig.Camera.CullingMask = ~(1 << 9);
                break;
            case "turned about the vertical": ground.Transform.Rotation = MathUtil.Euler(0, 30, 0); break;
        }
        Assert.Equal(CameraClearFlags.SolidColor, rig.Clear());
    }

    [Fact]
    public void ALookAboveTheHorizonKeepsTheClearAndACameraThatClearsOnlyDepthKeepsThat()
    {
        // At a pitch of 15 degrees the top of the view rises above the horizon, where no ground
        // plane can fill the pixels, not even one 4000 units wide.
        var up = new Rig(pitch: 15f);
        up.Ground(Vector3.Zero, null, (-2000, -2000, 2000, 2000));
        Assert.Equal(CameraClearFlags.SolidColor, up.Clear());

        var depthOnly = new Rig();
        depthOnly.Ground(Vector3.Zero, null, (-200, -200, 200, 200));
        // The flags set on the camera are the starting point: covering ground can take the colour
        // clear away, but a camera that never asked for one stays at DepthOnly.
        depthOnly.Camera.ClearFlags = CameraClearFlags.DepthOnly;
        Assert.Equal(CameraClearFlags.DepthOnly, depthOnly.Clear());
    }

    [Fact]
    public void AGroundMovedOutFromUnderTheViewBringsTheClearBack()
    {
        var rig = new Rig();
        var ground = rig.Ground(Vector3.Zero, null, (-100, -100, 100, 100));
        Assert.Equal(CameraClearFlags.DepthOnly, rig.Clear());
        // The covers now span z = 20 to 220, so the near part of the view, from about z = -15, is
        // bare. The second frame has to work the answer out again from the new position.
        ground.Transform.Position = new Vector3(0, 0, 120);
        Assert.Equal(CameraClearFlags.SolidColor, rig.Clear());
    }

    // The smallest x the view shows on the plane y = 0 (at its bottom-left corner, nearest the camera).
    private static float LeftmostVisibleX(Camera cam)
    {
        // Sets the size first, so that pixel y = 720 is the bottom edge and y = 0 the top.
        cam.SetScreenSize(1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(0, 720));
        // Solves Origin.Y + t * Direction.Y = 0 for the distance to the ground. The ray must point
        // downward for t to be positive, which holds for the tilted camera these cases use.
        var t = -ray.Origin.Y / ray.Direction.Y;
        var top = cam.ScreenPointToRay(new Vector2(0, 0));
        var tt = -top.Origin.Y / top.Direction.Y;
        // The view's left edge is a straight line on the ground, so its smallest x lies at one of
        // its two ends. Which end depends on the camera's yaw, hence the minimum.
        return MathF.Min(ray.GetPoint(t).X, top.GetPoint(tt).X);
    }
}
