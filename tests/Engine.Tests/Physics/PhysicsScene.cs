/*
 * Builds the scenes, colliders and movers that the physics tests work on. Create comes first,
 * since the other methods need its scene or that of an engine host; they then place an object, add
 * one component and return that component, so a test can go on to change it or reach its
 * GameObject.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;

namespace Liyuan.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsScene
{
    public static (Scene Scene, PhysicsWorld World) Create()
    {
        var scene = new Scene();
        // The world attaches itself to the scene when constructed, so objects added to the scene
        // afterwards are found by its queries.
        return (scene, new PhysicsWorld(scene));
    }

    /// <summary>
    /// Position is the box's centre and size its full edge lengths, so a box at x 2 with width 1
    /// spans 1.5 to 2.5.
    /// </summary>
    public static BoxCollider Box(Scene scene, Vector3 position, Vector3 size, float yawDegrees = 0f, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(scene, name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Scene scene, Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(scene, name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Position is the middle of the capsule, unlike in Mover, where it is the foot.
    /// </summary>
    public static CapsuleCollider Capsule(Scene scene, Vector3 position, float radius, float height, int layer = 0, string name = "capsule")
    {
        var go = new GameObject(scene, name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    public static CharacterMover Mover(Scene scene, Vector3 position, float radius = 0.5f, float height = 2f, string name = "mover")
    {
        var go = new GameObject(scene, name);
        go.Transform.Position = position;
        var m = go.AddComponent<CharacterMover>();
        m.Radius = radius;
        m.Height = height;
        // Raising the centre by half the height puts the transform at the feet: height 2 at y 0
        // spans 0 to 2.
        m.Center = new Vector3(0, height / 2f, 0);
        return m;
    }
}
