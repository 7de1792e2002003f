/*
 * Assembles monster objects from code: a root with an Animator and a child body drawn through an
 * instance batch. Prepare and Build both go through BodyBatch, which takes the mesh from the cache
 * in CombatLooks or has BuildMesh make it from coloured primitives. Build therefore also works for
 * a shape that was not prepared, but then pays for the mesh on the spot. The animator's clips are
 * CreatureMotion instances bound to the body node, so animation never writes to the root.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Content.Combat;

/// <summary>One model per monster kind: a silhouette of its own and a colour of its own, merged into one mesh.</summary>
public static class EnemyModels
{
    /// <summary>
    /// The integer value is the key into CombatLooks.EnemyMeshes, and the member name becomes part
    /// of the mesh name. A new member needs a case in BuildMesh, and an entry in Kinds if Prepare
    /// is to cover it.
    /// </summary>
    public enum Shape
    {
        LostGolem, GrassSlime, Beetle, DuneWolf, RockGolem, Scorpion, Lizard, LavaSlime, FrostWolf, Yeti, Mushroom, Mage, Crab,
        Colossus, Drake, Queen,
    }

    /// <summary>
    /// The key cannot be derived from the shape's name: Enemy_GiantShroom uses Mushroom and
    /// Enemy_FireDrake uses Drake, so each pair is spelled out.
    /// </summary>
    public static readonly (string key, Shape shape)[] Kinds =
    [
        ("Enemy_LostGolem", Shape.LostGolem), ("Enemy_GrassSlime", Shape.GrassSlime), ("Enemy_Beetle", Shape.Beetle),
        ("Enemy_DuneWolf", Shape.DuneWolf), ("Enemy_RockGolem", Shape.RockGolem), ("Enemy_Scorpion", Shape.Scorpion),
        ("Enemy_Lizard", Shape.Lizard), ("Enemy_LavaSlime", Shape.LavaSlime), ("Enemy_FrostWolf", Shape.FrostWolf),
        ("Enemy_Yeti", Shape.Yeti), ("Enemy_GiantShroom", Shape.Mushroom), ("Enemy_IceMage", Shape.Mage),
        ("Enemy_GiantCrab", Shape.Crab), ("Enemy_Colossus", Shape.Colossus), ("Enemy_FireDrake", Shape.Drake),
        ("Enemy_FrostQueen", Shape.Queen),
    ];

    /// <summary>Copies of one monster kind drawn at once; an area holds a handful, the crowded probe fight a few dozen.</summary>
    public const int BatchCapacity = 128;

    /// <summary>
    /// Builds every kind's mesh and batch now. PERF: a batch holds its whole capacity of vertices (over a megabyte),
    /// so building it when the first monster of a kind appears would stall that frame of the fight.
    /// </summary>
    public static void Prepare(Scene scene, CombatLooks looks)
    {
        // The returned batch is not needed here; the call matters for what it leaves behind, such
        // as the mesh in looks.EnemyMeshes.
        foreach (var (_, shape) in Kinds) BodyBatch(scene, shape, looks);
    }

    /// <summary>
    /// Build and Prepare must ask for a batch with the same arguments, so both come through here
    /// rather than calling looks.Batch themselves.
    /// </summary>
    private static InstanceBatch BodyBatch(Scene scene, Shape shape, CombatLooks looks)
    {
        // A mesh is built on the first request for its shape and reused for as long as this looks
        // object keeps it.
        if (!looks.EnemyMeshes.TryGetValue((int)shape, out var mesh)) looks.EnemyMeshes[(int)shape] = mesh = BuildMesh(shape);
        return looks.Batch(scene, mesh, looks.Body, BatchCapacity);
    }

    /// <summary>
    /// Two nodes are needed because CreatureMotion overwrites the body's local position, rotation
    /// and scale outright: the place in the world belongs on the root, where no clip erases it. The
    /// key only names the root; the shape alone picks the mesh.
    /// </summary>
    public static GameObject Build(Scene scene, Transform? parent, string key, Shape shape, CombatLooks looks)
    {
        var o = scene.CreateObject(key, parent);
        var body = scene.CreateObject("Body", o.Transform);
        // PERF: every copy of a monster kind is drawn by one batch.
        body.AddComponent(new BatchedMeshRenderer(BodyBatch(scene, shape, looks)));
        var animator = o.AddComponent<Animator>();
        // The idle sine is 0 at both ends of its 1.2 seconds, so the loop has no visible jump.
        animator.AddState("idle", 1.2f, loop: true, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Idle));
        animator.AddState("Attack", 0.35f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Lunge));
        animator.AddState("hit", 0.2f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Flinch));
        // Fall reaches its full angle at two thirds of the clip, about 0.4 of the 0.6 seconds, and
        // the body lies still for the rest.
        animator.AddState("death", 0.6f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Fall));
        animator.AddParameter("isMove", AnimatorParameterType.Bool);
        animator.AddParameter("isDeath", AnimatorParameterType.Bool);
        return o;
    }

    // PERF: monsters come by the dozen and a software rasteriser pays for every triangle it sets up, so round parts
    // use few facets; at the camera's distance ten-sided bodies still read round, and the look stays low-poly.
    private const int SphereSegments = 10, SphereRings = 6, CapsuleCapRings = 3, RoundSegments = 10, ConeSegments = 8;

    // Eyes are a few pixels across: a coarse ball is all they need, and every monster has two.
    private const int EyeSegments = 4, EyeRings = 3;

    /// <summary>
    /// Models stand near y = 0 and face +Z, the direction in which Lunge pushes the body; a new
    /// shape must follow both or it will float or attack sideways. Boxes and cylinders are placed
    /// by their middle, cones by their base. Colour is given per part, which lets a many-coloured
    /// monster remain one mesh.
    /// </summary>
    private static Mesh BuildMesh(Shape shape)
    {
        var b = new MeshBuilder();
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
        static Color C(string hex) => Color.FromHex(hex);
        var eye = C("#FFFFFF");
        // Adds a mirrored pair of white eyes. The spread is the distance of each eye from the
        // middle, so 0.14 puts them 0.28 apart.
        void Eyes(float y, float z, float spread)
        {
            b.AddSphere(0.07f, T(-spread, y, z), eye, EyeSegments, EyeRings).AddSphere(0.07f, T(spread, y, z), eye, EyeSegments, EyeRings);
        }
        // There is no default case: a shape without one would reach Build with no parts added.
        switch (shape)
        {
            case Shape.LostGolem:
                b.AddBox(new Vector3(0.7f, 0.8f, 0.55f), T(0, 0.7f, 0), C("#7E8A78")).AddBox(new Vector3(0.42f, 0.36f, 0.4f), T(0, 1.3f, 0.02f), C("#929E8A"))
                 .AddBox(new Vector3(0.22f, 0.7f, 0.22f), T(-0.5f, 0.62f, 0), C("#6E7A68")).AddBox(new Vector3(0.22f, 0.7f, 0.22f), T(0.5f, 0.62f, 0), C("#6E7A68"))
                 .AddSphere(0.18f, S(1.4f, 0.5f, 1.2f) * T(0.1f, 1.5f, 0), C("#5FA84A"), SphereSegments, SphereRings);
                // Eyes() paints only white, so these tinted ones are added by hand. The head's
                // front face is at 0.02 + 0.4 / 2 = 0.22, which leaves each eye half sunk in it.
                b.AddSphere(0.07f, T(-0.1f, 1.33f, 0.22f), C("#9CF0FF"), EyeSegments, EyeRings).AddSphere(0.07f, T(0.1f, 1.33f, 0.22f), C("#9CF0FF"), EyeSegments, EyeRings);
                break;
            case Shape.GrassSlime:
                // Matrices apply from left to right, so the sphere is flattened first and then
                // lifted. Its half height is 0.55 * 0.75 = 0.4125, and with the centre at 0.42 it
                // just clears the ground. In the other order the lift would shrink to 0.315 and
                // the slime would sink.
                b.AddSphere(0.55f, S(1f, 0.75f, 1f) * T(0, 0.42f, 0), C("#6BD34A"), SphereSegments, SphereRings).AddSphere(0.25f, T(0.18f, 0.7f, 0.1f), C("#A6F07A"), SphereSegments, SphereRings)
                 .AddCone(0.08f, 0.3f, T(0, 0.82f, 0), C("#3E9A2A"), ConeSegments);
                Eyes(0.55f, 0.48f, 0.14f);
                break;
            case Shape.Beetle:
                // A positive turn about X tips +Y towards +Z, so the horn leans forward by 1.1
                // radians, about 63 degrees. Turning before moving keeps its base at the given
                // point.
                b.AddSphere(0.55f, S(1f, 0.6f, 1.2f) * T(0, 0.45f, 0), C("#3A9A50"), SphereSegments, SphereRings).AddSphere(0.28f, T(0, 0.45f, 0.6f), C("#2A6A38"), SphereSegments, SphereRings)
                 .AddCone(0.08f, 0.4f, Matrix4x4.CreateRotationX(1.1f) * T(0, 0.6f, 0.85f), C("#1A4A28"), ConeSegments);
                Eyes(0.55f, 0.82f, 0.12f);
                break;
            case Shape.Mushroom:
                // The two small balls on the cap borrow the eye colour but are spots; the real
                // eyes sit on the stalk, whose radius is 0.25.
                b.AddCylinder(0.25f, 0.7f, T(0, 0.35f, 0), C("#F0E6D0"), RoundSegments).AddSphere(0.6f, S(1f, 0.55f, 1f) * T(0, 0.85f, 0), C("#E04848"), SphereSegments, SphereRings)
                 .AddSphere(0.1f, T(0.25f, 1.1f, 0.2f), eye, 6, 4).AddSphere(0.08f, T(-0.3f, 1.05f, -0.1f), eye, 6, 4);
                Eyes(0.5f, 0.24f, 0.09f);
                break;
            case Shape.Crab:
                b.AddSphere(0.55f, S(1.3f, 0.5f, 1f) * T(0, 0.4f, 0), C("#E07840"), SphereSegments, SphereRings).AddSphere(0.22f, T(-0.7f, 0.45f, 0.45f), C("#F09050"), SphereSegments, SphereRings)
                 .AddSphere(0.22f, T(0.7f, 0.45f, 0.45f), C("#F09050"), SphereSegments, SphereRings);
                Eyes(0.7f, 0.4f, 0.15f);
                break;
            case Shape.Scorpion:
                b.AddSphere(0.45f, S(1f, 0.5f, 1.4f) * T(0, 0.35f, 0), C("#8A5AA8"), SphereSegments, SphereRings).AddCapsule(0.1f, 1f, Matrix4x4.CreateRotationX(-0.6f) * T(0, 0.8f, -0.6f), C("#7A4A98"), SphereSegments, CapsuleCapRings)
                 .AddCone(0.12f, 0.3f, T(0, 1.25f, -0.35f), C("#E0D040"), ConeSegments);
                Eyes(0.45f, 0.6f, 0.12f);
                break;
            case Shape.Lizard:
                // The cone is turned by minus 90 degrees so that the tail points backwards, from z
                // = -0.8 to -1.6. The wolves' snout uses plus 90 to point forwards.
                b.AddCapsule(0.3f, 1.6f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.35f, 0), C("#D0603A"), SphereSegments, CapsuleCapRings).AddSphere(0.3f, T(0, 0.45f, 0.8f), C("#E07048"), SphereSegments, SphereRings)
                 .AddCone(0.15f, 0.8f, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * T(0, 0.3f, -0.8f), C("#B0502A"), ConeSegments);
                Eyes(0.6f, 1f, 0.14f);
                break;
            case Shape.LavaSlime:
                // Half height and centre are both 0.45, so this slime rests exactly on y = 0.
                b.AddSphere(0.6f, S(1f, 0.75f, 1f) * T(0, 0.45f, 0), C("#FF7A20"), SphereSegments, SphereRings).AddSphere(0.3f, T(0.2f, 0.75f, 0.1f), C("#FFB040"), SphereSegments, SphereRings);
                Eyes(0.6f, 0.52f, 0.15f);
                break;
            case Shape.FrostWolf:
            case Shape.DuneWolf:
                // The two wolves differ in colour only; a change to any size or position below
                // alters both.
                var frost = shape == Shape.FrostWolf;
                b.AddCapsule(0.3f, 1.3f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.7f, 0), C(frost ? "#A8D8F0" : "#B08858"), SphereSegments, CapsuleCapRings)
                 .AddSphere(0.28f, T(0, 0.95f, 0.7f), C(frost ? "#C8E8FF" : "#C49A68"), SphereSegments, SphereRings)
                 .AddCone(0.12f, 0.5f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.9f, 1f), C(frost ? "#C8E8FF" : "#C49A68"), ConeSegments)
                 .AddCone(0.08f, 0.22f, T(-0.12f, 1.2f, 0.68f), C(frost ? "#88B8D0" : "#8A6840"), ConeSegments)
                 .AddCone(0.08f, 0.22f, T(0.12f, 1.2f, 0.68f), C(frost ? "#88B8D0" : "#8A6840"), ConeSegments);
                // Bit by bit, i picks the corner: 0 and 1 are at x = -0.2, 2 and 3 at 0.2, while
                // even values go to the front and odd ones to the back.
                for (var i = 0; i < 4; i++) b.AddCylinder(0.08f, 0.55f, T(i < 2 ? -0.2f : 0.2f, 0.28f, i % 2 == 0 ? 0.4f : -0.4f), C(frost ? "#88B8D0" : "#8A6840"), RoundSegments);
                Eyes(1.05f, 0.92f, 0.12f);
                break;
            case Shape.Yeti:
                b.AddCapsule(0.5f, 1.5f, T(0, 0.75f, 0), C("#F0F4FF"), SphereSegments, CapsuleCapRings).AddSphere(0.35f, T(0, 1.55f, 0.1f), C("#E0E8F8"), SphereSegments, SphereRings)
                 .AddCapsule(0.16f, 0.9f, T(-0.6f, 0.8f, 0), C("#D8E0F0"), SphereSegments, CapsuleCapRings).AddCapsule(0.16f, 0.9f, T(0.6f, 0.8f, 0), C("#D8E0F0"), SphereSegments, CapsuleCapRings);
                Eyes(1.6f, 0.42f, 0.12f);
                break;
            case Shape.RockGolem:
                // The torso ends at 0.75 + 0.45 = 1.2, exactly where the head begins (1.4 - 0.2);
                // resizing one means moving the other.
                b.AddBox(new Vector3(0.9f, 0.9f, 0.7f), T(0, 0.75f, 0), C("#8C8C94")).AddBox(new Vector3(0.5f, 0.4f, 0.45f), T(0, 1.4f, 0.05f), C("#A0A0A8"))
                 .AddBox(new Vector3(0.3f, 0.8f, 0.3f), T(-0.65f, 0.7f, 0), C("#7C7C84")).AddBox(new Vector3(0.3f, 0.8f, 0.3f), T(0.65f, 0.7f, 0), C("#7C7C84"));
                Eyes(1.45f, 0.28f, 0.12f);
                break;
            case Shape.Mage:
                // The robe's cone starts at y = 0 and its tip at 1.4 is hidden inside the head,
                // which reaches down to 1.22. The staff is centred at 0.8, half its length, so it
                // too starts at the ground.
                b.AddCone(0.5f, 1.4f, T(0, 0f, 0), C("#5A7AE8"), ConeSegments).AddSphere(0.28f, T(0, 1.5f, 0), C("#C8D8FF"), SphereSegments, SphereRings)
                 .AddCone(0.32f, 0.6f, T(0, 1.7f, 0), C("#3A5AC8"), ConeSegments).AddCylinder(0.04f, 1.6f, T(0.55f, 0.8f, 0.1f), C("#8A6A40"), RoundSegments)
                 .AddSphere(0.14f, T(0.55f, 1.65f, 0.1f), C("#80F0FF"), SphereSegments, SphereRings);
                Eyes(1.52f, 0.25f, 0.1f);
                break;
            case Shape.Colossus:
                // The small bright ball is centred just beyond the chest's front face at z = 0.4,
                // so about half of it shows.
                b.AddBox(new Vector3(1f, 1f, 0.8f), T(0, 0.8f, 0), C("#B89A68")).AddSphere(0.35f, T(0, 1.55f, 0), C("#C8AA78"), SphereSegments, SphereRings)
                 .AddBox(new Vector3(0.35f, 1f, 0.35f), T(-0.7f, 0.75f, 0), C("#A08050")).AddBox(new Vector3(0.35f, 1f, 0.35f), T(0.7f, 0.75f, 0), C("#A08050"))
                 .AddSphere(0.12f, T(0, 1.0f, 0.42f), C("#40E0FF"), 8, 5);
                Eyes(1.6f, 0.3f, 0.12f);
                break;
            case Shape.Drake:
                // The wings take opposite turns about Z to mirror each other. Each outer tip hangs
                // about 0.7 * sin(0.3) = 0.21 below the wing's middle.
                b.AddSphere(0.55f, S(1f, 0.8f, 1.5f) * T(0, 0.8f, 0), C("#D83020"), SphereSegments, SphereRings).AddSphere(0.3f, T(0, 1.25f, 0.8f), C("#E84830"), SphereSegments, SphereRings)
                 .AddBox(new Vector3(1.4f, 0.06f, 0.6f), Matrix4x4.CreateRotationZ(0.3f) * T(-0.8f, 1.1f, 0), C("#F0A030"))
                 .AddBox(new Vector3(1.4f, 0.06f, 0.6f), Matrix4x4.CreateRotationZ(-0.3f) * T(0.8f, 1.1f, 0), C("#F0A030"))
                 .AddCone(0.2f, 0.9f, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * T(0, 0.7f, -0.8f), C("#B02818"), ConeSegments);
                Eyes(1.35f, 1.05f, 0.13f);
                break;
            case Shape.Queen:
                // The three crown cones start just inside the head's surface so that no gap shows;
                // the middle one is larger and rises to 2.33 against 2.2.
                b.AddCone(0.55f, 1.5f, T(0, 0f, 0), C("#90E0FF"), ConeSegments).AddSphere(0.3f, T(0, 1.6f, 0), C("#E0F8FF"), SphereSegments, SphereRings)
                 .AddCone(0.08f, 0.35f, T(-0.15f, 1.85f, 0), C("#60C8FF"), ConeSegments).AddCone(0.1f, 0.45f, T(0, 1.88f, 0), C("#60C8FF"), ConeSegments)
                 .AddCone(0.08f, 0.35f, T(0.15f, 1.85f, 0), C("#60C8FF"), ConeSegments);
                Eyes(1.63f, 0.27f, 0.1f);
                break;
        }
        // The name has no underscore, as in EnemyBeetle, so it is not the same string as the key
        // Enemy_Beetle.
        return b.Build("Enemy" + shape);
    }
}
