/*
 * Builds the pets' looks and the moving object that carries one. Register ties each model key to
 * Build, which puts a body mesh, a ring and a shadow under one root and gives the body its idle
 * and attack motion. BuildMesh shapes each body from coloured primitives, and the result is kept
 * in a static cache that all scenes share. BuildCompanion makes the mover with an empty model
 * root; it builds no look itself, so the model has to be loaded under that root afterwards.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Content.Combat;

/// <summary>
/// One model per pet kind, by the pet's model key ("icom"): a small, round silhouette of its own in the colours of
/// its head picture, merged into one mesh, standing on a ring in the pets' shot colour so that a companion never
/// reads as a monster.
/// </summary>
public static class PetModels
{
    /// <summary>
    /// A new member needs a row in Kinds to be registered and a case in BuildMesh, or it comes out
    /// with the dragon's body.
    /// </summary>
    public enum Shape { Bunny, Fox, Turtle, Owl, Deer, Dragon }

    public static readonly (string key, Shape shape)[] Kinds =
    [
        ("Pet_Bunny", Shape.Bunny), ("Pet_Fox", Shape.Fox), ("Pet_Turtle", Shape.Turtle), ("Pet_Owl", Shape.Owl),
        ("Pet_Deer", Shape.Deer), ("Pet_Dragon", Shape.Dragon),
    ];

    /// <summary>Registers every pet model under its key.</summary>
    public static void Register(Scene scene, Liyuan.Game.Framework.CodeTemplates templates, CombatLooks looks)
    {
        // The lambda runs for each copy, long after this loop; key and shape are fresh variables
        // in each pass, so each builder keeps its own pair.
        foreach (var (key, shape) in Kinds) templates.Register(key, p => Build(scene, p, key, shape, looks));
    }

    /// <summary>
    /// Builds the companion of equip slot <paramref name="petIndex"/> (not pooled): a mover on the pet layer, which
    /// collides only with the world, and an empty model root the pet's model loads under.
    /// </summary>
    public static Liyuan.Game.Pets.PlayerPat BuildCompanion(Scene scene, int petIndex)
    {
        var root = scene.CreateObject("Pat_" + petIndex);
        root.Layer = Liyuan.Game.Combat.CombatLayers.Pet;
        // The centre sits at half the height, which puts the foot of the shape at the root's
        // origin, the level the models stand on.
        var mover = root.AddComponent(new Liyuan.Engine.Physics.CharacterMover { Radius = 0.3f, Height = 1f, Center = new Vector3(0f, 0.5f, 0f) });
        // The scale goes on this child and not on the root, so the mover's radius and height stay
        // as given above while the model grows.
        var model = scene.CreateObject("ModelRoot", root.Transform);
        // Pets are built small and round; at the camera's height they need this size to read beside the hero.
        model.Transform.LocalScale = new Vector3(CompanionScale);
        // Without a physics world the companion is still built and only the layer rules are
        // skipped. The rules belong to the world, so a second companion merely sets the same pairs
        // again.
        if (Liyuan.Engine.Physics.PhysicsWorld.Of(scene) is { } world)
        {
            // Pet is in its own list, so companions pass through each other too. A new layer that
            // pets should walk through has to be added here.
            foreach (var other in new[] { Liyuan.Game.Combat.CombatLayers.Player, Liyuan.Game.Combat.CombatLayers.Enemy,
                         Liyuan.Game.Combat.CombatLayers.EnemyContact, Liyuan.Game.Combat.CombatLayers.Pet })
                world.IgnoreLayerCollision(Liyuan.Game.Combat.CombatLayers.Pet, other);
        }
        return root.AddComponent(new Liyuan.Game.Pets.PlayerPat
        {
            petIndex = petIndex,
            characterController = mover,
            biologyType = Liyuan.Game.Combat.BiologyType.Pet,
            modelRoot = model.Transform,
        });
    }

    /// <summary>Scale of a companion's model root.</summary>
    public const float CompanionScale = 1.4f;

    /// <summary>
    /// Keyed by shape and not by model key, so two keys with one shape would share a mesh. Read and
    /// write it only under its lock.
    /// </summary>
    private static readonly Dictionary<Shape, Mesh> Meshes = new();
    /// <summary>
    /// Shared by all shapes. It is set once and never put back to null, so Build can use it after
    /// leaving the lock.
    /// </summary>
    private static Mesh? ring;

    public static GameObject Build(Scene scene, Transform? parent, string key, Shape shape, CombatLooks looks)
    {
        var o = scene.CreateObject(key, parent);
        // Only this node is handed to the motion clips. The ring and the shadow are its siblings,
        // so they stay put while the body moves.
        var body = scene.CreateObject("Body", o.Transform);
        Mesh mesh;
        lock (Meshes)
        {
            // The mesh is built inside the lock, so a second caller waits and takes the finished
            // one instead of building it again.
            if (!Meshes.TryGetValue(shape, out mesh!)) Meshes[shape] = mesh = BuildMesh(shape);
            ring ??= new MeshBuilder().AddTorus(0.5f, 0.035f, Matrix4x4.CreateTranslation(0f, 0.04f, 0f), Color.FromHex("#5CE0FF"), 20, 4).Build("PetRing");
        }
        body.AddComponent(new MeshRenderer(mesh, looks.Body));
        var mark = scene.CreateObject("Ring", o.Transform);
        mark.AddComponent(new MeshRenderer(ring, looks.Unlit));
        var shadow = scene.CreateObject("Shadow", o.Transform);
        shadow.Transform.LocalScale = new Vector3(0.7f);
        shadow.AddComponent(new MeshRenderer(looks.Shadow, looks.ShadowMaterial));
        var animator = o.AddComponent<Animator>();
        animator.AddState("idle", 0.9f, loop: true, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Idle));
        animator.AddState("Attack", 0.3f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Lunge));
        animator.AddParameter("isMove", AnimatorParameterType.Bool);
        animator.Play("idle", 0f);
        return o;
    }

    // Pets stand beside the player, so they get a few more facets than the monster crowd; there are two at most.
    private const int Seg = 12, Rings = 7, EyeSeg = 6, EyeRings = 4, ConeSeg = 8;

    private static Mesh BuildMesh(Shape shape)
    {
        var b = new MeshBuilder();
        // Vectors are rows in System.Numerics, so a product applies from left to right: S * RX * T
        // scales, then turns, then moves. With T first, the offset itself would be scaled and
        // turned, and the part would land elsewhere.
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
        static Matrix4x4 RX(float deg) => Matrix4x4.CreateRotationX(deg * MathF.PI / 180f);
        static Matrix4x4 RZ(float deg) => Matrix4x4.CreateRotationZ(deg * MathF.PI / 180f);
        static Color C(string hex) => Color.FromHex(hex);
        var ink = C("#2B2735");
        // Adds to the same builder as the body, so eyes become part of the one mesh. spread is
        // half the distance between the eyes, and z must lie near the front of the head or the
        // balls sink into it.
        void Eyes(float y, float z, float spread, float r = 0.055f)
        {
            b.AddSphere(r, T(-spread, y, z), ink, EyeSeg, EyeRings).AddSphere(r, T(spread, y, z), ink, EyeSeg, EyeRings);
            // The glint is shifted by (0.3, 0.4, 0.7) r, about 0.86 r in length; with its own 0.4
            // r it reaches 1.26 r and so shows outside the ink ball. Both shift towards +X, as if
            // lit from one side.
            b.AddSphere(r * 0.4f, T(-spread + r * 0.3f, y + r * 0.4f, z + r * 0.7f), C("#FFFFFF"), 4, 3)
             .AddSphere(r * 0.4f, T(spread + r * 0.3f, y + r * 0.4f, z + r * 0.7f), C("#FFFFFF"), 4, 3);
        }
        switch (shape)
        {
            case Shape.Bunny:
                // The body is squashed to 0.32 * 0.9 = 0.288 half height around y 0.32, so it ends
                // just above the ground at 0.032. Each pink inner ear is thinner than its ear but
                // set 0.05 further forward, so its front at z 0.165 clears the ear's 0.15.
                b.AddSphere(0.32f, S(1f, 0.9f, 1.1f) * T(0, 0.32f, 0), C("#F7F3EE"), Seg, Rings)
                 .AddSphere(0.25f, T(0, 0.68f, 0.16f), C("#FFFFFF"), Seg, Rings)
                 .AddCapsule(0.07f, 0.46f, RZ(8) * T(-0.1f, 1.05f, 0.08f), C("#F7F3EE"), 8, 2)
                 .AddCapsule(0.07f, 0.46f, RZ(-8) * T(0.1f, 1.05f, 0.08f), C("#F7F3EE"), 8, 2)
                 .AddCapsule(0.035f, 0.3f, RZ(8) * T(-0.1f, 1.06f, 0.13f), C("#F4A6B8"), 6, 2)
                 .AddCapsule(0.035f, 0.3f, RZ(-8) * T(0.1f, 1.06f, 0.13f), C("#F4A6B8"), 6, 2)
                 .AddSphere(0.1f, T(0, 0.3f, -0.36f), C("#FFFFFF"), 8, 5)
                 .AddSphere(0.04f, T(0, 0.64f, 0.41f), C("#F4A6B8"), 6, 4);
                Eyes(0.74f, 0.36f, 0.1f);
                break;
            case Shape.Fox:
                // A turn of +90 degrees about X takes +Y to +Z, which points the snout forward.
                // The nose at z 0.74 is the snout's 0.52 plus its 0.22 length, so move them
                // together.
                b.AddSphere(0.3f, S(0.9f, 0.85f, 1.3f) * T(0, 0.38f, 0), C("#F08A3C"), Seg, Rings)
                 .AddSphere(0.24f, T(0, 0.68f, 0.34f), C("#F08A3C"), Seg, Rings)
                 .AddCone(0.12f, 0.22f, RX(90) * T(0, 0.62f, 0.52f), C("#F7F3EE"), ConeSeg)
                 .AddSphere(0.035f, T(0, 0.62f, 0.74f), ink, 6, 4)
                 .AddCone(0.09f, 0.22f, T(-0.14f, 0.86f, 0.32f), C("#F08A3C"), 4)
                 .AddCone(0.09f, 0.22f, T(0.14f, 0.86f, 0.32f), C("#F08A3C"), 4)
                 .AddSphere(0.14f, S(1f, 1f, 2.6f) * RX(-25) * T(0, 0.5f, -0.55f), C("#F08A3C"), Seg, Rings)
                 .AddSphere(0.11f, T(0, 0.66f, -0.86f), C("#F7F3EE"), 8, 5);
                Eyes(0.74f, 0.52f, 0.1f, 0.045f);
                break;
            case Shape.Turtle:
                // The shell's half height is 0.45 * 0.55 = 0.2475 around y 0.26, which leaves it
                // 0.0125 above the ground; a larger radius would push it through.
                b.AddSphere(0.45f, S(1f, 0.55f, 1.1f) * T(0, 0.26f, 0), C("#5FAE5A"), Seg, Rings)
                 .AddSphere(0.2f, S(1f, 0.5f, 1f) * T(0, 0.5f, 0), C("#3C7A3A"), Seg, Rings)
                 .AddCylinder(0.46f, 0.08f, T(0, 0.16f, 0), C("#C8D98A"), Seg)
                 .AddSphere(0.17f, T(0, 0.32f, 0.54f), C("#C8D98A"), Seg, Rings)
                 .AddCylinder(0.09f, 0.2f, T(-0.28f, 0.08f, 0.28f), C("#C8D98A"), 8).AddCylinder(0.09f, 0.2f, T(0.28f, 0.08f, 0.28f), C("#C8D98A"), 8)
                 .AddCylinder(0.09f, 0.2f, T(-0.28f, 0.08f, -0.28f), C("#C8D98A"), 8).AddCylinder(0.09f, 0.2f, T(0.28f, 0.08f, -0.28f), C("#C8D98A"), 8);
                Eyes(0.38f, 0.67f, 0.07f, 0.04f);
                break;
            case Shape.Owl:
                // The beak's 110 degrees point it forward and a little down. The white eye discs
                // reach z 0.37 and the pupils added below reach 0.39, so the pupils stay visible;
                // shift both when moving the face.
                b.AddSphere(0.34f, S(1f, 1.15f, 0.95f) * T(0, 0.62f, 0), C("#6C7FD8"), Seg, Rings)
                 .AddSphere(0.2f, S(1f, 1.2f, 0.6f) * T(0, 0.52f, 0.2f), C("#B9C6FF"), Seg, Rings)
                 .AddSphere(0.11f, T(-0.12f, 0.78f, 0.26f), C("#FFFFFF"), 8, 5).AddSphere(0.11f, T(0.12f, 0.78f, 0.26f), C("#FFFFFF"), 8, 5)
                 .AddCone(0.05f, 0.1f, RX(110) * T(0, 0.68f, 0.34f), C("#FFC940"), 6)
                 .AddCone(0.07f, 0.2f, RZ(20) * T(-0.2f, 1.02f, 0), C("#6C7FD8"), 4).AddCone(0.07f, 0.2f, RZ(-20) * T(0.2f, 1.02f, 0), C("#6C7FD8"), 4)
                 .AddSphere(0.16f, S(0.35f, 1f, 0.9f) * T(-0.35f, 0.6f, -0.02f), C("#5566C0"), 8, 5)
                 .AddSphere(0.16f, S(0.35f, 1f, 0.9f) * T(0.35f, 0.6f, -0.02f), C("#5566C0"), 8, 5)
                 .AddCylinder(0.03f, 0.2f, T(-0.08f, 0.12f, 0.05f), C("#FFC940"), 6).AddCylinder(0.03f, 0.2f, T(0.08f, 0.12f, 0.05f), C("#FFC940"), 6);
                Eyes(0.79f, 0.34f, 0.12f, 0.05f);
                break;
            case Shape.Deer:
                // A positive turn about Z leans a part towards -X, so the left antler takes +25
                // and the right -25 to spread outwards; the side tines do the same at 60.
                b.AddSphere(0.28f, S(0.9f, 0.85f, 1.4f) * T(0, 0.55f, 0), C("#BFE3F2"), Seg, Rings)
                 .AddCylinder(0.05f, 0.36f, T(-0.14f, 0.18f, 0.22f), C("#8FBFD6"), 6).AddCylinder(0.05f, 0.36f, T(0.14f, 0.18f, 0.22f), C("#8FBFD6"), 6)
                 .AddCylinder(0.05f, 0.36f, T(-0.14f, 0.18f, -0.22f), C("#8FBFD6"), 6).AddCylinder(0.05f, 0.36f, T(0.14f, 0.18f, -0.22f), C("#8FBFD6"), 6)
                 .AddCapsule(0.09f, 0.3f, RX(30) * T(0, 0.8f, 0.3f), C("#BFE3F2"), 8, 2)
                 .AddSphere(0.18f, S(1f, 0.95f, 1.2f) * T(0, 1.0f, 0.42f), C("#D8F0FA"), Seg, Rings)
                 .AddCone(0.04f, 0.34f, RZ(25) * T(-0.14f, 1.26f, 0.38f), C("#6FC7EA"), 6).AddCone(0.04f, 0.34f, RZ(-25) * T(0.14f, 1.26f, 0.38f), C("#6FC7EA"), 6)
                 .AddCone(0.03f, 0.2f, RZ(60) * T(-0.26f, 1.3f, 0.38f), C("#6FC7EA"), 6).AddCone(0.03f, 0.2f, RZ(-60) * T(0.26f, 1.3f, 0.38f), C("#6FC7EA"), 6)
                 .AddSphere(0.04f, T(0, 0.96f, 0.63f), ink, 6, 4);
                Eyes(1.05f, 0.55f, 0.09f, 0.04f);
                break;
            // Takes the dragon and any value without a case of its own, so mesh is never left
            // empty.
            default:
                // Negative turns about X send a cone's tip backwards: -20 tilts the horns back,
                // and -100 lays the tail out behind, slightly downwards.
                b.AddSphere(0.32f, S(1f, 0.9f, 1.2f) * T(0, 0.4f, 0), C("#FF9F43"), Seg, Rings)
                 .AddSphere(0.2f, S(1f, 1.1f, 0.6f) * T(0, 0.36f, 0.22f), C("#FFE3A8"), Seg, Rings)
                 .AddSphere(0.27f, T(0, 0.82f, 0.24f), C("#FF9F43"), Seg, Rings)
                 .AddSphere(0.14f, S(1f, 0.8f, 1f) * T(0, 0.74f, 0.46f), C("#FFB866"), 8, 5)
                 .AddCone(0.06f, 0.22f, RX(-20) * T(-0.13f, 1.06f, 0.16f), C("#E0483A"), 6).AddCone(0.06f, 0.22f, RX(-20) * T(0.13f, 1.06f, 0.16f), C("#E0483A"), 6)
                 .AddBox(new Vector3(0.5f, 0.04f, 0.3f), RZ(25) * T(-0.36f, 0.62f, -0.08f), C("#E0483A"))
                 .AddBox(new Vector3(0.5f, 0.04f, 0.3f), RZ(-25) * T(0.36f, 0.62f, -0.08f), C("#E0483A"))
                 .AddCone(0.12f, 0.5f, RX(-100) * T(0, 0.3f, -0.36f), C("#FF9F43"), ConeSeg);
                Eyes(0.88f, 0.46f, 0.11f, 0.05f);
                break;
        }
        return b.Build("Pet_" + shape);
    }
}
