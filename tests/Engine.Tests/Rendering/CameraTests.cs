/*
 * Tests the camera's mapping between world points, pixels and rays, and its sphere culling. Make
 * builds a fresh scene holding one camera with a 40 degree field of view and a 1280 by 720 screen,
 * so the expected pixels follow from that size. Screen y grows downward, and the Z of a screen
 * point is its depth, negative behind the camera.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera Make(Vector3 pos, Vector3 euler)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Cam");
        o.Transform.Position = pos;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent(new Camera { FieldOfView = 40 });
        c.SetScreenSize(1280, 720);
        return c;
    }

    [Fact]
    public void PlusXIsRightAndPlusZIsUpTheScreenForTheGameCamera()
    {
        var cam = Make(new Vector3(0, 18, -18), new Vector3(45, 0, 0));
        var center = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, center.X, 2);
        Assert.Equal(360, center.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 2)).Y < 360);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 0)).Y < 360);
        Assert.True(center.Z > 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 30, -40)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1279f, 0f)]
    [InlineData(300f, 500f)]
    [InlineData(640f, 719f)]
    public void ScreenPointToRayHitsTheGroundWhereWorldToScreenPutsIt(float x, float y)
    {
        // The yaw and the off-centre position keep x and y errors from cancelling, as they could
        // with a camera looking straight along an axis.
        var cam = Make(new Vector3(3, 20, -20), new Vector3(45, -15, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.True(ray.IntersectHorizontalPlane(0f, out var hit));
        var back = cam.WorldToScreenPoint(hit);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void SphereInViewRejectsWhatIsOutsideTheFrustum()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.SphereInView(new Vector3(0, 0, 10), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, -10), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(50, 0, 10), 0.5f));
        Assert.True(cam.SphereInView(new Vector3(50, 0, 10), 60f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, 10000), 1f));
        // Just outside the top edge but big enough to reach in.
        var top = MathF.Tan(20f * MathUtil.Deg2Rad) * 10f;
        // The field of view is vertical, so the top edge at depth 10 is tan(20°) * 10, about 3.64.
        // That edge slants: a centre 1.2 above it is 1.2 * cos(20°), about 1.13, from the plane
        // and misses with radius 1, while 0.5 above is about 0.47 away and reaches in.
        Assert.False(cam.SphereInView(new Vector3(0, top + 1.2f, 10), 1f));
        Assert.True(cam.SphereInView(new Vector3(0, top + 0.5f, 10), 1f));
    }

    [Fact]
    public void TargetCameraUsesTheTargetSize()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        // The target's 200 by 100 takes over from the screen size set in Make, which moves the
        // centre to (100, 50).
        cam.TargetTexture = new NullGraphics().CreateRenderTarget(200, 100);
        Assert.Equal(200, cam.PixelWidth);
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(new Vector3(100, 50, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void LabelTiltFacesTheGameCamera()
    {
        var cam = Make(new Vector3(0, 10, -10), new Vector3(45, -15, 0));
        var labelNormal = Vector3.Transform(-Vector3.UnitZ, Billboard.LabelRotation);
        // A dot product above 0.9999 allows less than one degree between the two directions.
        Assert.True(Vector3.Dot(labelNormal, -cam.Transform.Forward) > 0.9999f);
    }
}
