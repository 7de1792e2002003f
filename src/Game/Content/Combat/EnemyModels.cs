using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Content.Combat;

/// <summary>One model per monster kind: a silhouette of its own and a colour of its own, merged into one mesh.</summary>
public static class EnemyModels
{
    public enum Shape
    {
        Dummy, Rodent, Beetle, Mushroom, Crab, Scorpion, Lizard, Slime, Wolf, Yeti, Golem, Mage, Bull, Colossus, Drake, Queen,
    }

    public static readonly (string key, Shape shape)[] Kinds =
    [
        ("Enemy_Dummy", Shape.Dummy), ("Enemy_SandRat", Shape.Rodent), ("Enemy_Beetle", Shape.Beetle),
        ("Enemy_Shroom", Shape.Mushroom), ("Enemy_Crab", Shape.Crab), ("Enemy_Scorpion", Shape.Scorpion),
        ("Enemy_Lizard", Shape.Lizard), ("Enemy_LavaSlime", Shape.Slime), ("Enemy_FrostWolf", Shape.Wolf),
        ("Enemy_Yeti", Shape.Yeti), ("Enemy_Golemling", Shape.Golem), ("Enemy_IceMage", Shape.Mage),
        ("Enemy_Bull", Shape.Bull), ("Enemy_Colossus", Shape.Colossus), ("Enemy_FireDrake", Shape.Drake),
        ("Enemy_FrostQueen", Shape.Queen),
    ];

    public static GameObject Build(Scene scene, Transform? parent, string key, Shape shape, CombatLooks looks)
    {
        var o = scene.CreateObject(key, parent);
        var body = scene.CreateObject("Body", o.Transform);
        if (!looks.EnemyMeshes.TryGetValue((int)shape, out var mesh)) looks.EnemyMeshes[(int)shape] = mesh = BuildMesh(shape);
        body.AddComponent(new MeshRenderer(mesh, looks.Body));
        var animator = o.AddComponent<Animator>();
        animator.AddState("idle", 1.2f, loop: true, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Idle));
        animator.AddState("Attack", 0.35f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Lunge));
        animator.AddState("hit", 0.2f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Flinch));
        animator.AddState("death", 0.6f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Fall));
        animator.AddParameter("isMove", AnimatorParameterType.Bool);
        animator.AddParameter("isDeath", AnimatorParameterType.Bool);
        return o;
    }

    private static Mesh BuildMesh(Shape shape)
    {
        var b = new MeshBuilder();
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
        static Color C(string hex) => Color.FromHex(hex);
        var eye = C("#FFFFFF");
        void Eyes(float y, float z, float spread)
        {
            b.AddSphere(0.07f, T(-spread, y, z), eye, 6, 4).AddSphere(0.07f, T(spread, y, z), eye, 6, 4);
        }
        switch (shape)
        {
            case Shape.Dummy:
                b.AddCylinder(0.3f, 1.1f, T(0, 0.55f, 0), C("#C89A60")).AddSphere(0.3f, T(0, 1.35f, 0), C("#E0B878"))
                 .AddBox(new Vector3(1.1f, 0.15f, 0.15f), T(0, 0.95f, 0), C("#A07848"));
                break;
            case Shape.Rodent:
                b.AddSphere(0.45f, S(1f, 0.8f, 1.4f) * T(0, 0.45f, 0), C("#C8A070")).AddSphere(0.25f, T(0, 0.6f, 0.55f), C("#D8B488"))
                 .AddCone(0.1f, 0.25f, T(-0.15f, 0.85f, 0.5f), C("#E8A0A0")).AddCone(0.1f, 0.25f, T(0.15f, 0.85f, 0.5f), C("#E8A0A0"))
                 .AddCylinder(0.04f, 0.7f, Matrix4x4.CreateRotationX(1.2f) * T(0, 0.35f, -0.75f), C("#A08060"));
                Eyes(0.68f, 0.75f, 0.1f);
                break;
            case Shape.Beetle:
                b.AddSphere(0.55f, S(1f, 0.6f, 1.2f) * T(0, 0.45f, 0), C("#3A9A50")).AddSphere(0.28f, T(0, 0.45f, 0.6f), C("#2A6A38"))
                 .AddCone(0.08f, 0.4f, Matrix4x4.CreateRotationX(1.1f) * T(0, 0.6f, 0.85f), C("#1A4A28"));
                Eyes(0.55f, 0.82f, 0.12f);
                break;
            case Shape.Mushroom:
                b.AddCylinder(0.25f, 0.7f, T(0, 0.35f, 0), C("#F0E6D0")).AddSphere(0.6f, S(1f, 0.55f, 1f) * T(0, 0.85f, 0), C("#E04848"))
                 .AddSphere(0.1f, T(0.25f, 1.1f, 0.2f), eye, 6, 4).AddSphere(0.08f, T(-0.3f, 1.05f, -0.1f), eye, 6, 4);
                Eyes(0.5f, 0.24f, 0.09f);
                break;
            case Shape.Crab:
                b.AddSphere(0.55f, S(1.3f, 0.5f, 1f) * T(0, 0.4f, 0), C("#E07840")).AddSphere(0.22f, T(-0.7f, 0.45f, 0.45f), C("#F09050"))
                 .AddSphere(0.22f, T(0.7f, 0.45f, 0.45f), C("#F09050"));
                Eyes(0.7f, 0.4f, 0.15f);
                break;
            case Shape.Scorpion:
                b.AddSphere(0.45f, S(1f, 0.5f, 1.4f) * T(0, 0.35f, 0), C("#8A5AA8")).AddCapsule(0.1f, 1f, Matrix4x4.CreateRotationX(-0.6f) * T(0, 0.8f, -0.6f), C("#7A4A98"))
                 .AddCone(0.12f, 0.3f, T(0, 1.25f, -0.35f), C("#E0D040"));
                Eyes(0.45f, 0.6f, 0.12f);
                break;
            case Shape.Lizard:
                b.AddCapsule(0.3f, 1.6f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.35f, 0), C("#D0603A")).AddSphere(0.3f, T(0, 0.45f, 0.8f), C("#E07048"))
                 .AddCone(0.15f, 0.8f, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * T(0, 0.3f, -0.8f), C("#B0502A"));
                Eyes(0.6f, 1f, 0.14f);
                break;
            case Shape.Slime:
                b.AddSphere(0.6f, S(1f, 0.75f, 1f) * T(0, 0.45f, 0), C("#FF7A20")).AddSphere(0.3f, T(0.2f, 0.75f, 0.1f), C("#FFB040"));
                Eyes(0.6f, 0.52f, 0.15f);
                break;
            case Shape.Wolf:
                b.AddCapsule(0.3f, 1.3f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.7f, 0), C("#A8D8F0")).AddSphere(0.28f, T(0, 0.95f, 0.7f), C("#C8E8FF"))
                 .AddCone(0.12f, 0.5f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.9f, 1f), C("#C8E8FF"));
                for (var i = 0; i < 4; i++) b.AddCylinder(0.08f, 0.55f, T(i < 2 ? -0.2f : 0.2f, 0.28f, i % 2 == 0 ? 0.4f : -0.4f), C("#88B8D0"));
                Eyes(1.05f, 0.92f, 0.12f);
                break;
            case Shape.Yeti:
                b.AddCapsule(0.5f, 1.5f, T(0, 0.75f, 0), C("#F0F4FF")).AddSphere(0.35f, T(0, 1.55f, 0.1f), C("#E0E8F8"))
                 .AddCapsule(0.16f, 0.9f, T(-0.6f, 0.8f, 0), C("#D8E0F0")).AddCapsule(0.16f, 0.9f, T(0.6f, 0.8f, 0), C("#D8E0F0"));
                Eyes(1.6f, 0.42f, 0.12f);
                break;
            case Shape.Golem:
                b.AddBox(new Vector3(0.9f, 0.9f, 0.7f), T(0, 0.75f, 0), C("#8C8C94")).AddBox(new Vector3(0.5f, 0.4f, 0.45f), T(0, 1.4f, 0.05f), C("#A0A0A8"))
                 .AddBox(new Vector3(0.3f, 0.8f, 0.3f), T(-0.65f, 0.7f, 0), C("#7C7C84")).AddBox(new Vector3(0.3f, 0.8f, 0.3f), T(0.65f, 0.7f, 0), C("#7C7C84"));
                Eyes(1.45f, 0.28f, 0.12f);
                break;
            case Shape.Mage:
                b.AddCone(0.5f, 1.4f, T(0, 0f, 0), C("#5A7AE8")).AddSphere(0.28f, T(0, 1.5f, 0), C("#C8D8FF"))
                 .AddCone(0.32f, 0.6f, T(0, 1.7f, 0), C("#3A5AC8")).AddCylinder(0.04f, 1.6f, T(0.55f, 0.8f, 0.1f), C("#8A6A40"))
                 .AddSphere(0.14f, T(0.55f, 1.65f, 0.1f), C("#80F0FF"));
                Eyes(1.52f, 0.25f, 0.1f);
                break;
            case Shape.Bull:
                b.AddSphere(0.6f, S(1f, 0.85f, 1.4f) * T(0, 0.75f, 0), C("#7A4A30")).AddSphere(0.35f, T(0, 0.85f, 0.85f), C("#8A5A40"))
                 .AddCone(0.08f, 0.4f, Matrix4x4.CreateRotationZ(1.1f) * T(-0.35f, 1.15f, 0.85f), C("#F0E8D0"))
                 .AddCone(0.08f, 0.4f, Matrix4x4.CreateRotationZ(-1.1f) * T(0.35f, 1.15f, 0.85f), C("#F0E8D0"));
                Eyes(0.95f, 1.15f, 0.15f);
                break;
            case Shape.Colossus:
                b.AddBox(new Vector3(1f, 1f, 0.8f), T(0, 0.8f, 0), C("#B89A68")).AddSphere(0.35f, T(0, 1.55f, 0), C("#C8AA78"))
                 .AddBox(new Vector3(0.35f, 1f, 0.35f), T(-0.7f, 0.75f, 0), C("#A08050")).AddBox(new Vector3(0.35f, 1f, 0.35f), T(0.7f, 0.75f, 0), C("#A08050"))
                 .AddSphere(0.12f, T(0, 1.0f, 0.42f), C("#40E0FF"), 8, 5);
                Eyes(1.6f, 0.3f, 0.12f);
                break;
            case Shape.Drake:
                b.AddSphere(0.55f, S(1f, 0.8f, 1.5f) * T(0, 0.8f, 0), C("#D83020")).AddSphere(0.3f, T(0, 1.25f, 0.8f), C("#E84830"))
                 .AddBox(new Vector3(1.4f, 0.06f, 0.6f), Matrix4x4.CreateRotationZ(0.3f) * T(-0.8f, 1.1f, 0), C("#F0A030"))
                 .AddBox(new Vector3(1.4f, 0.06f, 0.6f), Matrix4x4.CreateRotationZ(-0.3f) * T(0.8f, 1.1f, 0), C("#F0A030"))
                 .AddCone(0.2f, 0.9f, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * T(0, 0.7f, -0.8f), C("#B02818"));
                Eyes(1.35f, 1.05f, 0.13f);
                break;
            case Shape.Queen:
                b.AddCone(0.55f, 1.5f, T(0, 0f, 0), C("#90E0FF")).AddSphere(0.3f, T(0, 1.6f, 0), C("#E0F8FF"))
                 .AddCone(0.08f, 0.35f, T(-0.15f, 1.85f, 0), C("#60C8FF")).AddCone(0.1f, 0.45f, T(0, 1.88f, 0), C("#60C8FF"))
                 .AddCone(0.08f, 0.35f, T(0.15f, 1.85f, 0), C("#60C8FF"));
                Eyes(1.63f, 0.27f, 0.1f);
                break;
        }
        return b.Build("Enemy" + shape);
    }
}
