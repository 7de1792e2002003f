/*
 * Drives a CharacterMover against colliders in a small scene and checks where its transform ends
 * up. Most tests build a scene with PhysicsScene, add obstacles and a mover, push it with a fixed
 * step through MoveRepeatedly and compare the position with one worked out from the obstacle's
 * near face and the mover's radius. No physics step is run: Move alone resolves contacts during
 * the call, so obstacles and settings must be in place before it. Unless a test says otherwise the
 * mover has radius 0.5 and stands on y 0 with its head at y 2.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Xunit;

namespace Liyuan.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The flags returned by the single calls are dropped, so callers judge the end position or
    /// read LastFlags.
    /// </summary>
    private static void MoveRepeatedly(CharacterMover m, Vector3 step, int times)
    {
        for (var i = 0; i < times; i++) m.Move(step);
    }

    [Fact]
    public void WallStopsTheMoverAtItsRadius()
    {
        var (scene, _) = PhysicsScene.Create();
        // The box is centred at x 2 and 1 wide, so its near face is at 1.5; less the radius of
        // 0.5, the mover must stop at 1.0.
        PhysicsScene.Box(scene, new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        // One step ends at x 0.2, well short of the wall, so it must report no contact. The 30
        // further steps would reach 6.2 if nothing stopped them.
        var first = m.Move(new Vector3(0.2f, 0, 0));
        Assert.Equal(CollisionFlags.None, first);
        MoveRepeatedly(m, new Vector3(0.2f, 0, 0), 30);
        Assert.Equal(1.0f, m.Transform.Position.X, 3);
        // The last of the repeated calls still presses against the wall, so its flags show a side
        // contact although the mover no longer advances.
        Assert.Equal(CollisionFlags.Sides, m.LastFlags);
    }

    /// <summary>
    /// Steps longer than the wall's 0.02 thickness, and even than the mover's width, would jump
    /// over it if only the end position were tested. Each row asks for at least 10 units of travel
    /// towards a wall at x 3.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 100)] // 10 m/s in 0.02 s ticks
    [InlineData(10f, 1)]    // the same distance in one call
    [InlineData(3f, 4)]
    public void ThinWallIsNeverTunnelledThrough(float step, int times)
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(3, 1, 0), new Vector3(0.02f, 2, 10));
        var m = PhysicsScene.Mover(scene, Vector3.Zero, radius: 0.3f);
        MoveRepeatedly(m, new Vector3(step, 0, 0), times);
        // Near face 2.99 less radius 0.3 gives a limit of 2.69, with 0.001 of tolerance. Only the
        // upper bound is checked, because the point here is that the wall is not passed.
        Assert.True(m.Transform.Position.X <= 3f - 0.01f - 0.3f + 1e-3f, $"mover at {m.Transform.Position}");
    }

    [Fact]
    public void MoverSlidesAlongAWallMetAt45Degrees()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(2, 1, 0), new Vector3(1, 2, 100));
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        // Each step is about 0.0707 on both X and Z. The wall takes away the X part once x reaches
        // 1.0, while Z should add up to about 7.07 over 100 steps.
        var step = Vector3.Normalize(new Vector3(1, 0, 1)) * 0.1f;
        MoveRepeatedly(m, step, 100);
        var p = m.Transform.Position;
        Assert.Equal(1.0f, p.X, 3);
        // The part along the wall is kept in full.
        Assert.Equal(100 * step.Z, p.Z, 2);
    }

    /// <summary>
    /// Covers a wall whose faces are not parallel to a world axis, so the contact has to be solved
    /// in the box's own orientation.
    /// </summary>
    [Fact]
    public void YawedWallHoldsTheMoverOnItsSide()
    {
        var (scene, _) = PhysicsScene.Create();
        var wall = PhysicsScene.Box(scene, new Vector3(0, 1, 4), new Vector3(20, 2, 0.5f), yawDegrees: 30f);
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        MoveRepeatedly(m, new Vector3(0, 0, 0.2f), 60);
        // Distances are taken along this axis. It is horizontal, so the height difference between
        // the mover's feet and the wall's centre does not count.
        var normal = wall.Transform.Forward; // the wall's thin axis
        var distance = MathF.Abs(Vector3.Dot(m.Transform.Position - wall.Transform.Position, normal));
        // Half the wall's thickness (0.25) plus the mover's radius (0.5) is the least allowed
        // distance from the wall's middle plane.
        Assert.True(distance >= 0.25f + 0.5f - 1e-3f, $"distance {distance}");
        // The absolute distance alone would also accept a mover that had gone through; the sign
        // shows which side it is on.
        Assert.True(Vector3.Dot(m.Transform.Position - wall.Transform.Position, normal) < 0, "still on the starting side");
        // The push is purely along Z, so any X movement comes from sliding on the wall. A normal
        // of about (0.5, 0, 0.866) turns it towards negative X.
        Assert.True(m.Transform.Position.X < -1f, "slid sideways along the slanted wall");
    }

    /// <summary>
    /// Sliding off one wall pushes into the other, so both limits must hold at once. The near faces
    /// are at x 1.5 and z 1.5, which leaves the centre at 1.0 on both axes.
    /// </summary>
    [Fact]
    public void InsideCornerStopsBothAxes()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        PhysicsScene.Box(scene, new Vector3(0, 1, 2), new Vector3(10, 2, 1));
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        MoveRepeatedly(m, new Vector3(0.15f, 0, 0.15f), 40);
        Assert.Equal(1f, m.Transform.Position.X, 3);
        Assert.Equal(1f, m.Transform.Position.Z, 3);
    }

    [Fact]
    public void OutsideCornerIsRoundedOff()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(2, 1, 2), new Vector3(2, 2, 2));
        // The box covers x 1 to 3 and z 1 to 3. At z 3.3 the mover's centre is outside that side
        // but nearer than its radius, so it clips the corner at about x 0.6 and must be nudged to
        // z 3.5 to get by.
        var m = PhysicsScene.Mover(scene, new Vector3(0, 0, 3.3f));
        MoveRepeatedly(m, new Vector3(0.1f, 0, 0), 60);
        // Pushed along the box's side, it passes the corner and goes on.
        var p = m.Transform.Position;
        Assert.True(p.X > 5f, $"mover at {p}");
        var box = WorldShapeDistance(new Vector2(p.X, p.Z), new Vector2(2, 2), 1f);
        Assert.True(box >= 0.5f - 1e-3f);
    }

    /// <summary>
    /// Distance on the ground plane from a point to an axis-aligned square; the Y of the vectors
    /// holds world Z. Negative parts are clamped to zero, so a point inside gives 0. For example
    /// (5, 3.5) against centre (2, 2) and half 1 leaves (2, 0.5), about 2.06.
    /// </summary>
    private static float WorldShapeDistance(Vector2 p, Vector2 center, float half)
    {
        var d = Vector2.Max(Vector2.Abs(p - center) - new Vector2(half), Vector2.Zero);
        return d.Length();
    }

    [Fact]
    public void HeightIsKeptAndVerticalMotionIgnored()
    {
        var (scene, _) = PhysicsScene.Create();
        var m = PhysicsScene.Mover(scene, new Vector3(0, 0.25f, 0));
        // The 5 on Y must be dropped, and the starting height of 0.25 stays as it was rather than
        // being reset to zero.
        m.Move(new Vector3(1, 5, -2));
        Assert.Equal(new Vector3(1, 0.25f, -2), m.Transform.Position);
    }

    /// <summary>
    /// Any one of these obstacles, if it counted, would keep the mover from reaching x 10, the full
    /// sum of 40 steps of 0.25.
    /// </summary>
    [Fact]
    public void TriggersDisabledCollidersOwnChildrenAndOtherHeightsDoNotBlock()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(2, 1, 0), new Vector3(1, 2, 10), trigger: true);
        PhysicsScene.Box(scene, new Vector3(4, 1, 0), new Vector3(1, 2, 10)).Enabled = false;
        PhysicsScene.Box(scene, new Vector3(6, 5, 0), new Vector3(1, 2, 10)); // above the capsule's head (0..2)
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        // The hit box is larger than the mover and travels with it as a child, so counting it
        // would mean a contact at each step.
        var hitBox = new GameObject("hitbox", m.Transform).AddComponent<BoxCollider>();
        hitBox.Size = new Vector3(2, 2, 2);
        MoveRepeatedly(m, new Vector3(0.25f, 0, 0), 40);
        Assert.Equal(10f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void LayerCollisionIgnoreLetsTheMoverPass()
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(2, 1, 0), new Vector3(1, 2, 10), layer: 4);
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        m.GameObject.Layer = 6;
        world.IgnoreLayerCollision(6, 4);
        // The pair was set as (6, 4) and is read as (4, 6), because the rule has no direction.
        Assert.True(world.GetIgnoreLayerCollision(4, 6));
        MoveRepeatedly(m, new Vector3(0.25f, 0, 0), 20);
        Assert.Equal(5f, m.Transform.Position.X, 3);
        world.IgnoreLayerCollision(6, 4, false);
        // The mover stands at x 5, beyond the wall, and must go back to the start to meet it again
        // now that the rule is lifted.
        m.Transform.Position = Vector3.Zero;
        MoveRepeatedly(m, new Vector3(0.25f, 0, 0), 20);
        Assert.Equal(1f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void MoversBlockEachOther()
    {
        var (scene, _) = PhysicsScene.Create();
        var a = PhysicsScene.Mover(scene, Vector3.Zero, name: "a");
        PhysicsScene.Mover(scene, new Vector3(3, 0, 0), name: "b");
        MoveRepeatedly(a, new Vector3(0.2f, 0, 0), 20);
        // Both radii count: 3 less 0.5 less 0.5 leaves 2, although the steps add up to 4.
        Assert.Equal(2f, a.Transform.Position.X, 3);
    }

    [Fact]
    public void MoverStartingInsideAWallIsPushedOut()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var m = PhysicsScene.Mover(scene, new Vector3(0.6f, 0, 0));
        // A zero step still resolves an existing overlap. From x 0.6 the nearest face is x 1, so
        // the way out leads to 1 plus the radius, 1.5.
        var flags = m.Move(Vector3.Zero);
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1.5f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void DisabledMoverMovesFreely()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        m.Enabled = false;
        // The wall spans x 1.5 to 2.5, so a single step to 4 crosses it completely and still
        // reports no contact.
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(4, 0, 0)));
        Assert.Equal(4f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void MoverUnderAParentMovesInWorldSpace()
    {
        var (scene, _) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(12, 1, 0), new Vector3(1, 2, 10));
        var parent = new GameObject(scene, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var m = PhysicsScene.Mover(scene, Vector3.Zero);
        // Passing false keeps the local position of zero, which puts the mover at world x 10.
        m.Transform.SetParent(parent.Transform, false);
        MoveRepeatedly(m, new Vector3(0.2f, 0, 0), 30);
        // The wall's near face is at 11.5, so 11 is the stop. Had the step been read in the
        // parent's space, the 90 degree turn would have sent it along Z and left x at 10.
        Assert.Equal(11f, m.Transform.Position.X, 3);
    }
}
