/*
 * Assembles the travel objects from code-built meshes. BuildPortal joins a mesh, a world button
 * and an OnecePortal component that holds references to that button; BuildTransmitEffect nests the
 * glowing parts under named nodes and drives them from one Animator on the root. Both return their
 * object inactive, so nothing shows until other code activates it.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>
/// The scene's travel objects: the one-shot portal pair (a glowing ring on a dais with its world button) and the travel
/// effect (a column of light with rings whose state "Action" plays forwards on arrival and backwards on leaving, its
/// node "Return/Group/Light" the flash at its heart).
/// </summary>
internal static class TravelObjects
{
    /// <summary>
    /// Label of the portal built with isOrigin false; the origin portal gets HomeButtonText.
    /// </summary>
    public const string FieldButtonText = "回城";
    public const string HomeButtonText = "返回";

    public static OnecePortal BuildPortal(GameContext context, Transform parent, bool isOrigin)
    {
        var go = new GameObject(isOrigin ? "OnecePortalOrigin" : "OnecePortal", parent);
        // Matrices here apply left to right, so the ring is stood upright first and then lifted.
        // In the reverse order the lift of 1.45 would be turned too and end up as z 1.45 at ground
        // level.
        var b = new MeshBuilder()
            .AddCylinder(1.5f, 0.2f, Matrix4x4.Identity, Color.FromHex("#B3AC9A"), 18)
            .AddDisc(1.2f, Matrix4x4.CreateTranslation(0, 0.22f, 0), isOrigin ? Color.FromHex("#8FE3FF") : Color.FromHex("#FFD27F"), 18)
            .AddTorus(1.1f, 0.14f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.45f, 0), isOrigin ? Color.FromHex("#4FA3E8") : Color.FromHex("#F0A030"), 24, 6);
        go.AddComponent(new MeshRenderer(b.Build(go.Name), new Material(go.Name, Color.White) { Emissive = new Color(0.18f, 0.16f, 0.1f) }));
        // The ring reaches about 1.45 + 1.1 + 0.14 = 2.69, so a canvas at 3.2 is centred above it.
        var (_, root, node) = WorldUIBuilder.Create(context, go.Transform, "TransmitCanvas", new Vector2(150, 60), new Vector3(0, 3.2f, 0));
        var buttonObj = WorldUIBuilder.Button(context, root, node, "TransmitButton", isOrigin ? HomeButtonText : FieldButtonText, new Vector2(140, 56), Vector2.Zero, UIButtonKind.Primary);
        var portal = go.AddComponent(new OnecePortal
        {
            isOrigin = isOrigin,
            transmitButton = buttonObj.GetComponent<UIButton>(),
            transmitButtonObject = buttonObj,
        });
        go.SetActive(false);
        return portal;
    }

    public static Transform BuildTransmitEffect(Transform parent)
    {
        var root = new GameObject("TransmitEffect", parent);
        var ret = new GameObject("Return", root.Transform);
        var group = new GameObject("Group", ret.Transform);
        // Kept in a variable because the clip below writes its Alpha while playing; it is
        // transparent from the start since that alpha never exceeds 0.55.
        var columnMat = new Material("TransmitColumn", new Color(0.7f, 0.9f, 1f, 0.55f), BlendMode.Transparent) { Lit = false };
        var column = new GameObject("Column", group.Transform);
        column.AddComponent(new MeshRenderer(new MeshBuilder().AddCylinder(1.0f, 6f, Matrix4x4.Identity, Color.White, 16).Build("TransmitColumn"), columnMat));
        var rings = new GameObject("Rings", group.Transform);
        rings.AddComponent(new MeshRenderer(new MeshBuilder()
            .AddTorus(1.4f, 0.08f, Matrix4x4.CreateTranslation(0, 0.3f, 0), Color.FromHex("#BFF4FF"), 28, 5)
            .AddTorus(1.1f, 0.06f, Matrix4x4.CreateTranslation(0, 1.8f, 0), Color.FromHex("#FFFFFF"), 24, 5)
            .Build("TransmitRings"), new Material("TransmitRings", Color.White) { Lit = false }));
        var light = new GameObject("Light", group.Transform);
        light.AddComponent(new MeshRenderer(new MeshBuilder().AddSphere(0.6f, Matrix4x4.CreateTranslation(0, 1.2f, 0), Color.White, 10, 6).Build("TransmitLight"),
            new Material("TransmitLight", Color.White) { Lit = false }));
        var animator = root.AddComponent(new Animator());
        animator.AddState("Idle", 1f, loop: true);
        // From t 0 to 1 the column grows from 0.2 wide and 0.1 high to full size while its alpha
        // falls from 0.55 to 0.55 * 0.4 = 0.22; the rings rise 3.5 units and shrink to half.
        // Played backwards, the column collapses and the rings sink.
        var action = new ProceduralClip()
            .Scale(column.Transform, t => new Vector3(0.2f + 0.8f * t, 0.1f + 0.9f * t, 0.2f + 0.8f * t))
            .Value(v => columnMat.Alpha = v, t => 0.55f * (1f - t * t * 0.6f), 0.55f)
            .Position(rings.Transform, t => new Vector3(0, 3.5f * t, 0))
            .Scale(rings.Transform, t => new Vector3(1f - 0.5f * t));
        // State and parameter names come from GameManager's constants, so both sides stay in step
        // if one is renamed.
        animator.AddState(GameManager.TransmitActionState, 0.8f, clip: action).WithSpeedParameter(GameManager.TransmitSpeedParameter);
        // Starts the speed at 1, so the action plays forwards at normal pace until the parameter
        // is set otherwise.
        animator.SetFloat(GameManager.TransmitSpeedParameter, 1f);
        root.SetActive(false);
        return root.Transform;
    }
}
