/*
 * Checks Transform's parent and child maths, its path lookup and sibling order, and the MathUtil
 * rotation helpers. Each test builds what it needs itself, so no state passes between them. The
 * expected numbers rest on one convention: angles are in degrees, +Z is forward, positive yaw
 * turns +Z toward +X and positive pitch turns it down.
 */
using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The strict comparison also fails on NaN, since NaN &lt; eps is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseFollowsParentTranslationRotationAndScale()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local +Z to world +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The inverse undoes the steps in reverse order: the offset (2, 0, 0) turns back to (0, 0,
        // 2), then scale 2 halves it to (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
    }

    [Theory]
    [InlineData(45f, -15f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(300f, 15f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var e = MathUtil.ToEuler(q);
        // The rotations are compared, not the angles, because different triples can mean the same
        // turn, such as pitch 300 and pitch -60.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(e)) < 0.01f, $"{e}");
    }

    [Fact]
    public void PitchLooksDownAndYawTurnsTowardPositiveX()
    {
        var down = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(45, 0, 0));
        // Pitch 45 gives about (0, -0.707, 0.707), just past both limits.
        Assert.True(down.Y < -0.7f && down.Z > 0.7f);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
    }

    [Fact]
    public void WorldPositionStaysWhenReparented()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        a.Transform.Position = new Vector3(5, 1, 2);
        var b = scene.CreateObject("b");
        b.Transform.Position = new Vector3(-3, 0, 4);
        b.Transform.EulerAngles = new Vector3(0, 45, 0);
        a.Transform.SetParent(b.Transform, true);
        Near(new Vector3(5, 1, 2), a.Transform.Position);
        // Position is in world space, so b's yaw of 45 does not bend this step, and a moves from x
        // 5 to x 6 with it.
        b.Transform.Position += new Vector3(1, 0, 0);
        Near(new Vector3(6, 1, 2), a.Transform.Position);
    }

    [Fact]
    public void FindByPathMatchesEachSegmentAndReportsMissing()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        var lockRoot = scene.CreateObject("LockRoot", root.Transform);
        var lk = scene.CreateObject("Lock", lockRoot.Transform);
        // Both lookups below must also pass through an inactive object.
        lockRoot.SetActive(false);
        Assert.Same(lk.Transform, root.Transform.Find("LockRoot/Lock"));
        Assert.Null(root.Transform.Find("LockRoot/Missing"));
        // A segment matches direct children only, so a grandchild's bare name finds nothing.
        Assert.Null(root.Transform.Find("Lock"));
        Assert.Same(lk, scene.Find("Root/LockRoot/Lock"));
    }

    [Fact]
    public void LookRotationAndRotateTowardsLimitTurn()
    {
        var target = MathUtil.LookRotation(new Vector3(1, 0, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, target));
        var step = MathUtil.RotateTowards(Quaternion.Identity, target, 30f);
        Assert.InRange(MathUtil.Angle(Quaternion.Identity, step), 29.9f, 30.1f);
        // About 60 degrees remain and 360 are allowed, so the turn must stop exactly on the
        // target.
        Assert.Equal(target, MathUtil.RotateTowards(step, target, 360f));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var scene = new Scene();
        var p = scene.CreateObject("p");
        var a = scene.CreateObject("a", p.Transform);
        var b = scene.CreateObject("b", p.Transform);
        a.Transform.SetAsLastSibling();
        Assert.Same(b.Transform, p.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }
}
