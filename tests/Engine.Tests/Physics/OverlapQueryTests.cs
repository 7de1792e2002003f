/*
 * Checks which colliders a PhysicsWorld returns for box and sphere overlap queries. The geometry
 * tests put a shape just inside and just outside the limit to pin down where contact begins; the
 * others cover filtering, result order, buffer size and how the world keeps up with changes to the
 * scene. Queries are made directly after the scene is changed, with no physics step between, so
 * their answers must reflect the current transforms, shapes and active states. Buffer queries
 * return the number of entries written, and only that many leading entries have meaning.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Xunit;

namespace Liyuan.Engine.Tests.Physics;

public class OverlapQueryTests
{
    /// <summary>
    /// Reused by several queries within a test, so entries beyond the returned count may be left
    /// from an earlier one. xUnit makes a new instance of the class per test case, so nothing
    /// carries over between tests.
    /// </summary>
    private readonly Collider[] buffer = new Collider[16];

    [Theory]
    [InlineData(1.49f, true)]
    [InlineData(1.51f, false)]
    [InlineData(-1.49f, true)]
    [InlineData(-1.51f, false)]
    public void BoxQueryMeetsBoxUpToItsFace(float x, bool expected)
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Box(scene, Vector3.Zero, new Vector3(2, 2, 2));
        // The collider takes a full size of 2 but the query takes half extents of 0.5. Contact
        // therefore ends at 1 + 0.5 = 1.5 on either side.
        var n = world.OverlapBox(new Vector3(x, 0, 0), new Vector3(0.5f), Quaternion.Identity, buffer);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Theory]
    [InlineData(0f, 1.5f, false)]   // axis-aligned: face at 1.0, gap 0.5
    [InlineData(45f, 1.5f, true)]   // yawed 45: corner at 1.414, gap 0.086 < 0.1
    [InlineData(45f, 1.55f, false)] // gap 0.136
    public void RotatedBoxColliderIsTestedAsOrientedBox(float yaw, float sphereX, bool expected)
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Box(scene, Vector3.Zero, new Vector3(2, 2, 2), yaw);
        // The sphere's radius of 0.1 is the gap that may still be bridged.
        var n = world.OverlapSphere(new Vector3(sphereX, 0, 0), 0.1f, buffer);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Fact]
    public void DiagonalBoxesWhoseBoundsOverlapButShapesDoNotAreApart()
    {
        var (scene, world) = PhysicsScene.Create();
        // Turned by 45 degrees, the unit box reaches about 0.707 along X and Z, so its bounds
        // start at 0.493 and overlap the query's, which end at 0.5. Along the diagonal the centres
        // are 1.697 apart and the shapes reach only 0.5 + 0.707 = 1.207.
        PhysicsScene.Box(scene, new Vector3(1.2f, 0, 1.2f), Vector3.One, 45f);
        Assert.Equal(0, world.OverlapBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity, buffer));
        // Turned the same way the two boxes face each other and touch.
        Assert.Equal(1, world.OverlapBox(new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f), MathUtil.Euler(0, 45, 0), buffer));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void QueryBoxRotationTurnsItsExtents(float yaw, bool expected)
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Sphere(scene, new Vector3(0, 0, 0.9f), 0.05f);
        // The box is long on X only. Unturned it reaches 0.1 along Z and misses the sphere, which
        // begins at 0.85; turned by 90 degrees its long side reaches 1.0.
        var n = world.OverlapBox(Vector3.Zero, new Vector3(1f, 0.1f, 0.1f), MathUtil.Euler(0, yaw, 0), buffer);
        Assert.Equal(expected ? 1 : 0, n);
    }

    [Fact]
    public void BoxColliderScalesWithItsParents()
    {
        var (scene, world) = PhysicsScene.Create();
        var parent = new GameObject(scene, "parent");
        // The child's own size stays 1, but the parent's scale stretches it to 4 on X, so its face
        // lies at 2. The two spheres of radius 0.05 end just inside and begin just outside that
        // face.
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<BoxCollider>().Size = Vector3.One;
        Assert.Equal(1, world.OverlapSphere(new Vector3(1.9f, 0, 0), 0.05f, buffer));
        Assert.Equal(0, world.OverlapSphere(new Vector3(2.1f, 0, 0), 0.05f, buffer));
    }

    [Theory]
    [InlineData(0f, 2.45f, true)]   // 0.95 above the top of the segment (1.5)
    [InlineData(0f, 2.55f, false)]
    [InlineData(0.99f, 1f, true)]   // beside the body
    [InlineData(1.01f, 1f, false)]
    public void SphereMeetsUprightCapsule(float x, float y, bool expected)
    {
        var (scene, world) = PhysicsScene.Create();
        // Height 2 includes the round caps, so the inner segment runs from y 0.5 to 1.5. Contact
        // begins when the sphere's centre is within 0.5 + 0.5 = 1 of that segment.
        PhysicsScene.Capsule(scene, new Vector3(0, 1, 0), 0.5f, 2f);
        Assert.Equal(expected ? 1 : 0, world.OverlapSphere(new Vector3(x, y, 0), 0.5f, buffer));
    }

    [Theory]
    [InlineData(0.8f, 2.3f, true)]  // box corner 0.42 from the cap's centre
    [InlineData(0.9f, 2.4f, false)] // 0.57: inside the capsule's bounds, outside its round cap
    public void BoxMeetsCapsuleCapByItsRoundness(float x, float y, bool expected)
    {
        var (scene, world) = PhysicsScene.Create();
        // The cap's centre is at (0, 1.5). A query centred at (0.8, 2.3) has its nearest corner at
        // (0.3, 1.8), which is 0.3 away on both axes; the second row makes that 0.4.
        PhysicsScene.Capsule(scene, new Vector3(0, 1, 0), 0.5f, 2f);
        Assert.Equal(expected ? 1 : 0, world.OverlapBox(new Vector3(x, y, 0), new Vector3(0.5f), Quaternion.Identity, buffer));
    }

    [Fact]
    public void LayerMaskSelectsLayers()
    {
        var (scene, world) = PhysicsScene.Create();
        var onThree = PhysicsScene.Sphere(scene, Vector3.Zero, 1f, layer: 3);
        var onFive = PhysicsScene.Sphere(scene, Vector3.Zero, 1f, layer: 5);
        // Without a mask both layers are searched.
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 1f, buffer));
        // One match is written to index 0 over the previous result, so the checks on the first
        // entry tell which layer was chosen.
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, buffer, LayerMask.FromLayers(5)));
        Assert.Same(onFive, buffer[0]);
        // A plain bit pattern is accepted as a mask too: bit 3 stands for layer 3.
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, buffer, 1 << 3));
        Assert.Same(onThree, buffer[0]);
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 1f, buffer, LayerMask.FromLayers(4, 6)));
    }

    [Fact]
    public void TriggersAreIncludedOnlyWhenAsked()
    {
        var (scene, world) = PhysicsScene.Create();
        var solid = PhysicsScene.Sphere(scene, Vector3.Zero, 1f);
        PhysicsScene.Sphere(scene, Vector3.Zero, 1f, trigger: true);
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 1f, buffer, includeTriggers: true));
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, buffer, includeTriggers: false));
        Assert.Same(solid, buffer[0]);
    }

    [Fact]
    public void InactiveDisabledAndDestroyedCollidersAreIgnored()
    {
        var (scene, world) = PhysicsScene.Create();
        var a = PhysicsScene.Sphere(scene, Vector3.Zero, 1f, name: "a");
        var b = PhysicsScene.Sphere(scene, Vector3.Zero, 1f, name: "b");
        var parent = new GameObject(scene, "parent");
        var c = PhysicsScene.Sphere(scene, Vector3.Zero, 1f, name: "c");
        // The collider itself stays active and enabled; only its parent will be switched off,
        // which must hide it as well.
        c.Transform.SetParent(parent.Transform);

        a.GameObject.SetActive(false);
        b.Enabled = false;
        parent.SetActive(false);
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        // The colliders are taken out of the world's count, not merely filtered from the result.
        Assert.Equal(0, world.ColliderCount);

        parent.SetActive(true);
        a.GameObject.SetActive(true);
        // Only a and c return. b was disabled on the component, so activating objects does not
        // bring it back.
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 0.5f, buffer));

        // Immediate destruction must show in the very next query, without a frame in between.
        scene.Destroy(a.GameObject, immediate: true);
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        Assert.Same(c, buffer[0]);
    }

    [Fact]
    public void ResultsComeOldestFirstAndStopAtTheBufferLength()
    {
        var (scene, world) = PhysicsScene.Create();
        var made = new List<Collider>();
        // The spheres are made from x 5 down to x 0, so creation order is the reverse of order
        // along X and the two cannot be confused.
        for (var i = 0; i < 6; i++) made.Add(PhysicsScene.Sphere(scene, new Vector3(5 - i, 0, 0), 0.6f, name: "s" + i));
        var all = new Collider[10];
        Assert.Equal(6, world.OverlapBox(new Vector3(2.5f, 0, 0), new Vector3(4, 1, 1), Quaternion.Identity, all));
        Assert.Equal(made, all.Take(6));

        var small = new Collider[3];
        // All six still match, but the count is that of the entries written, so a full buffer
        // cannot tell a caller whether more were found. The ones kept are the three oldest.
        Assert.Equal(3, world.OverlapBox(new Vector3(2.5f, 0, 0), new Vector3(4, 1, 1), Quaternion.Identity, small));
        Assert.Equal(made.Take(3), small);
    }

    [Fact]
    public void QueriesSeeTransformsMovedSinceTheLastStep()
    {
        var (scene, world) = PhysicsScene.Create();
        var parent = new GameObject(scene, "parent");
        var s = PhysicsScene.Sphere(scene, Vector3.Zero, 0.5f);
        s.Transform.SetParent(parent.Transform);
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 0.1f, buffer));

        // The sphere's own local position does not change, so the world has to notice the move
        // through the hierarchy.
        parent.Transform.Position = new Vector3(40, 0, 40); // several grid cells away, moved through the parent only
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, world.OverlapSphere(new Vector3(40, 0, 40), 0.1f, buffer));

        s.Radius = 3f; // a shape edit counts too
        // The query is 2.5 from the centre: out of reach for the old radius of 0.5, inside the new
        // one of 3.
        Assert.Equal(1, world.OverlapSphere(new Vector3(42.5f, 0, 40), 0.1f, buffer));
    }

    [Fact]
    public void CollidersMadeBeforeTheWorldJoinIt()
    {
        var scene = new Scene();
        PhysicsScene.Sphere(scene, Vector3.Zero, 1f);
        var hidden = PhysicsScene.Sphere(scene, Vector3.Zero, 1f);
        // An object hidden when the world is created is not found at first, but must join once it
        // is activated.
        hidden.GameObject.SetActive(false);
        var world = new PhysicsWorld(scene);
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        hidden.GameObject.SetActive(true);
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        Assert.Same(world, PhysicsWorld.Of(scene));
        // A scene holds one world at most, so a second one for the same scene is refused.
        Assert.Throws<InvalidOperationException>(() => new PhysicsWorld(scene));
    }

    [Fact]
    public void LargeCollidersAndLargeQueriesAreFound()
    {
        var (scene, world) = PhysicsScene.Create();
        var floor = PhysicsScene.Box(scene, new Vector3(0, -1, 0), new Vector3(500, 1, 500)); // far wider than the grid's per-entry limit
        PhysicsScene.Sphere(scene, new Vector3(180, 0, -170), 1f);
        // The floor's top is at y -0.5 and it reaches 250 along X and Z, so this point lies within
        // it far from its centre. The small sphere is nowhere near.
        Assert.Equal(1, world.OverlapSphere(new Vector3(200, -0.6f, 200), 0.2f, buffer));
        Assert.Same(floor, buffer[0]);
        // The small sphere is about 248 from the origin, so a radius of 300 covers it as well as
        // the floor.
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 300f, buffer));
    }

    [Fact]
    public void AllocatingFormsReturnExactlyTheMatches()
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Sphere(scene, Vector3.Zero, 1f);
        PhysicsScene.Sphere(scene, new Vector3(10, 0, 0), 1f);
        Assert.Single(world.OverlapSphere(Vector3.Zero, 1f));
        // The box spans x -1 to 11 and takes in both spheres. The array's length is the match
        // count, with no empty entries to skip.
        Assert.Equal(2, world.OverlapBox(new Vector3(5, 0, 0), new Vector3(6, 1, 1), Quaternion.Identity).Length);
        // The radii add up to 1.6, so a centre distance of 1.5 overlaps and 1.7 does not.
        Assert.True(world.CheckSphere(new Vector3(10, 0, 1.5f), 0.6f));
        Assert.False(world.CheckSphere(new Vector3(10, 0, 1.7f), 0.6f));
    }

    [Fact]
    public void LayerNamesBuildMasks()
    {
        var (_, world) = PhysicsScene.Create();
        world.SetLayerName(6, "Player");
        world.SetLayerName(12, "Wall");
        // An unknown name adds no bit and does not fail, so a misspelt layer silently narrows the
        // mask.
        Assert.Equal((1 << 6) | (1 << 12), world.GetMask("Player", "Wall", "Nope"));
        // Layer lookups signal an unknown name with -1, which must not be used as a shift count.
        Assert.Equal(-1, world.NameToLayer("Nope"));
        Assert.True(new LayerMask(64).Contains(6));
        Assert.False(new LayerMask(64).Contains(7));
        // 64 is bit 6 and adding layer 3 sets bit 3, worth 8, while the existing bit stays.
        Assert.Equal(64 | 8, (int)new LayerMask(64).With(3));
    }
}
