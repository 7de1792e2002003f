/*
 * Supplies factories that assemble the buildings, the fog unlock marker and the world chest from
 * generated meshes, colliders and world canvases. Register is the way in: it hands CodeTemplates
 * one lambda per key, and objects are made when such a lambda runs. A building's createID indexes
 * Positions, yields its template key and picks its shape in BuildLook, so these three must stay in
 * step. Positions also feeds NearBuilding, which MapPieceBuilder asks while scattering props.
 * Finished objects end with a component (Building, AreaFogUnlockRoot or WorldChest) that is given
 * references to parts built before it.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>
/// The building templates "GN1".."GN7" (one per row of the building table, in its order) and the fog unlock marker
/// "AreaFogUnlockRoot". Each building is one merged low-poly mesh per look (unlocked in full colour, locked greyed
/// under scaffolding), a solid footprint, its name plate, its label canvas with the level lock and the unlock and
/// enter buttons, and the burst played on unlock.
/// </summary>
public static class BuildingTemplates
{
    /// <summary>
    /// Reads "unlock"; the constant after it reads "enter". Build puts them on the two buttons of a
    /// building's label canvas.
    /// </summary>
    public const string UnlockButtonText = "解锁";
    public const string EnterButtonText = "进入";

    /// <summary>Where each building stands, by its template's createID (the camp's six at home, the outpost in area 3).</summary>
    public static readonly Vector3[] Positions =
    [
        new(-12f, 0f, -24f), new(-13f, 0f, -13f), new(-13f, 0f, -2f), new(-11f, 0f, 4.5f),
        new(15f, 0f, -13f), new(14f, 0f, 3f), new(30f, 0f, -25f),
    ];

    /// <summary>Footprint half-size of the solid part.</summary>
    public const float FootprintHalf = 2.4f;

    /// <summary>Registers "GN1".. and the marker.</summary>
    public static void Register(GameContext context, CodeTemplates templates)
    {
        // The length of Positions decides how many buildings are registered. A new entry at the
        // end also needs a case in BuildLook, or it takes the small portal platform of the default
        // case.
        for (var i = 0; i < Positions.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one i for all its rounds, so a
            // captured i would read 7 once the loop is done and Positions[7] is out of range.
            var createID = i;
            templates.Register(TemplateKey(i), parent => Build(context, createID, parent));
        }
        // These two keys are owned by the managers that ask for the objects, so the names cannot
        // drift apart from the lookups.
        templates.Register(AreaManager.AreaFogUnlockRootKey, parent => BuildFogMarker(context, parent));
        templates.Register(PoolManager.WorldChestKey, parent => BuildWorldChest(context, parent));
    }

    /// <summary>
    /// The createID counts from 0 and the name from 1, so createID 0 gives "GN1" and 6 gives "GN7".
    /// The invariant culture keeps the number's text the same under any system locale.
    /// </summary>
    public static string TemplateKey(int createID) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, BuildingManager.TemplateFormat, createID + 1);

    /// <summary>True when a point of the ground lies on or next to a building (props keep clear).</summary>
    public static bool NearBuilding(Vector3 p, float margin)
    {
        // The test is a square around the centre, not a circle, and ignores height. With a margin
        // of 3.5 the limit is 2.4 + 3.5 = 5.9 on both axes: near the building at (-12, -24), the
        // point (-7, -20) is 5 and 4 away and counts as near, while (-6, -24) is 6 away on X and
        // does not. A point exactly on the limit is outside.
        for (var i = 0; i < Positions.Length; i++)
        {
            var d = p - Positions[i];
            if (MathF.Abs(d.X) < FootprintHalf + margin && MathF.Abs(d.Z) < FootprintHalf + margin) return true;
        }
        return false;
    }

    /// <summary>
    /// Assembles one building at its fixed position, under the parent or as a scene object when the
    /// parent is null. A single MeshBuilder serves the whole method, so it has to be cleared before
    /// the next mesh starts, or the earlier shapes would be merged into it.
    /// </summary>
    private static GameObject Build(GameContext context, int createID, Transform? parent)
    {
        var scene = context.Scene;
        var key = TemplateKey(createID);
        var go = parent != null ? new GameObject(key, parent) : scene.CreateObject(key);
        go.Transform.Position = Positions[createID];
        go.Tag = "Wall";
        // The box is 4.8 wide and deep and 3 high. Its centre at 1.5 puts the underside on the
        // ground. The size is the same for all looks, so even the open fence square of the
        // training ground is solid throughout.
        go.AddComponent(new BoxCollider { Size = new Vector3(FootprintHalf * 2f, 3f, FootprintHalf * 2f), Center = new Vector3(0, 1.5f, 0) });
        var b = new MeshBuilder();
        var open = new GameObject("Open", go.Transform);
        open.AddComponent(new MeshRenderer(BuildLook(b, createID, false).Build(key + "_open"), Material.Opaque(key + "_open", Color.White)));
        // Both looks are built up front as sibling objects, so a change of state needs just a
        // switch of active objects and no new mesh. The building starts with the unlocked look
        // showing and this one hidden.
        var close = new GameObject("Close", go.Transform);
        close.AddComponent(new MeshRenderer(BuildLook(b.Clear(), createID, true).Build(key + "_close"), Material.Opaque(key + "_close", Color.White)));
        close.SetActive(false);
        new GameObject("Shadow", go.Transform).AddComponent(new MeshRenderer(
            b.Clear().AddShadowBlob(FootprintHalf * 1.5f, Matrix4x4.CreateTranslation(0, 0.03f, 0)).Build(key + "_shadow"), Material.ShadowBlob()));

        // The unlock burst: a golden ring that grows and fades.
        var burst = new GameObject("UnlockEffect", go.Transform);
        // Two flat rings, a wide one near the ground and a narrower one at 1.6, share one mesh so
        // that a single renderer can drive both. The material is transparent because an opaque one
        // could not fade.
        var burstMesh = b.Clear()
            .AddTorus(2.6f, 0.12f, Matrix4x4.CreateTranslation(0, 0.3f, 0), Color.FromHex("#FFE27A"), 40, 6)
            .AddTorus(1.8f, 0.08f, Matrix4x4.CreateTranslation(0, 1.6f, 0), Color.FromHex("#FFF3B8"), 32, 6)
            .Build(key + "_burst");
        var burstRenderer = burst.AddComponent(new MeshRenderer(burstMesh, new Material(key + "_burst", new Color(1f, 1f, 1f, 0.9f), BlendMode.Transparent) { Lit = false }));
        var effect = burst.AddComponent(new WorldPulseEffect { meshRenderer = burstRenderer });
        // Stays hidden until something activates it; Building receives the effect component below.
        burst.SetActive(false);

        var (nameObj, nameRoot, nameNode) = WorldUIBuilder.Create(context, go.Transform, "Name", new Vector2(200, 40), Vector3.Zero);
        WorldUIBuilder.Plate(context, nameRoot, nameNode, "Plate", "", new Vector2(170, 38), Vector2.Zero, 22f);
        _ = nameObj;

        // The canvas hangs 4.6 above the building's origin. Both buttons are placed at the same
        // spot and size, so they would cover each other if shown together.
        var (canvasObj, root, rootNode) = WorldUIBuilder.Create(context, go.Transform, Building.CanvasName, new Vector2(220, 70), new Vector3(0, 4.6f, 0));
        var lockRoot = LockGroup(context, root, rootNode);
        WorldUIBuilder.Button(context, root, rootNode, "UnlockButton", UnlockButtonText, new Vector2(150, 56), Vector2.Zero, UIButtonKind.Accent);
        WorldUIBuilder.Button(context, root, rootNode, "EnterButton", EnterButtonText, new Vector2(150, 56), Vector2.Zero, UIButtonKind.Success);
        _ = lockRoot;
        // Switched off after its children are made, so a fresh building shows no lock or buttons
        // until the canvas is activated.
        canvasObj.SetActive(false);

        // Attached last, when the named children already exist. It is handed the two looks and the
        // effect but not the lock, the buttons or the name plate, so renaming those objects can
        // break whoever finds them by name.
        go.AddComponent(new Building { createID = createID, openObject = open, closeObject = close, unlockEffect = effect });
        return go;
    }

    // A dark plate with a padlock and the level text under "Lock".
    private static GameObject LockGroup(GameContext context, UIRect? root, Transform rootNode)
    {
        // Without a UI there is nothing to draw, but the empty objects keep the same names and
        // nesting, LockRoot with Lock beneath it, so a lookup by name works in both cases.
        if (root == null || context.UI == null)
        {
            var plain = new GameObject("LockRoot", rootNode);
            _ = new GameObject("Lock", plain.Transform);
            return plain;
        }
        var f = context.UIFactory;
        var plate = f.CreateImage(root, "LockRoot", new Vector2(150, 50), f.Style.Hud);
        // Half of the plate's height of 50, which rounds the ends into a pill.
        plate.CornerRadius = 25f;
        // The plate and its parts are decoration: with raycasts off they do not catch clicks meant
        // for a button.
        plate.RaycastTarget = false;
        plate.UIRect.Place(UIAnchor.Bottom, Vector2.Zero, new Vector2(150, 50));
        // The fill is fully transparent and just the outline shows, which makes a ring. The body,
        // made next, covers its lower part and leaves the arch of a padlock.
        var shackle = f.CreateImage(plate.UIRect, "Shackle", new Vector2(18, 20), new Color(0f, 0f, 0f, 0f));
        shackle.OutlineWidth = 3.5f;
        shackle.OutlineColor = Color.FromHex("#FFD54A");
        shackle.CornerRadius = 9f;
        shackle.RaycastTarget = false;
        shackle.UIRect.Place(UIAnchor.Left, new Vector2(24, 8), new Vector2(18, 20));
        var body = f.CreateImage(plate.UIRect, "Body", new Vector2(26, 20), Color.FromHex("#FFD54A"));
        body.CornerRadius = 4f;
        body.RaycastTarget = false;
        // Counted from their left edges, the body (20 + 26 / 2) and the shackle (24 + 18 / 2) are
        // both centred on 33, so a change to one width or offset needs a matching change to the
        // other.
        body.UIRect.Place(UIAnchor.Left, new Vector2(20, -4), new Vector2(26, 20));
        var lockRect = f.CreateRect(plate.UIRect, "Lock", new Vector2(90, 50));
        lockRect.Place(UIAnchor.Right, new Vector2(-14, 0), new Vector2(90, 50));
        var text = f.CreateLabel(lockRect, "Text", "", 24f, f.Style.TextLight);
        text.Wrap = false;
        text.Shadow = true;
        text.RaycastTarget = false;
        return plate.GameObject;
    }

    // ---- the fog unlock marker ----

    private static GameObject BuildFogMarker(GameContext context, Transform? parent)
    {
        var go = parent != null ? new GameObject(AreaManager.AreaFogUnlockRootKey, parent) : context.Scene.CreateObject(AreaManager.AreaFogUnlockRootKey);
        // The torus is made lying flat around the Y axis, so it gets a quarter turn about X to
        // stand upright as the bow of the lock, before the translation lifts it into place.
        var b = new MeshBuilder()
            .AddCylinder(1.1f, 0.3f, Matrix4x4.CreateTranslation(0, 0.15f, 0), Color.FromHex("#8D8778"), 16)
            .AddBox(new Vector3(0.9f, 2.0f, 0.5f), Matrix4x4.CreateTranslation(0, 1.3f, 0), Color.FromHex("#B3AC9A"))
            .AddBox(new Vector3(0.6f, 0.5f, 0.56f), Matrix4x4.CreateTranslation(0, 1.5f, 0), Color.FromHex("#FFC83D"))
            .AddTorus(0.2f, 0.07f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.85f, 0), Color.FromHex("#FFC83D"), 12, 5)
            .AddSphere(0.28f, Matrix4x4.CreateTranslation(0, 2.6f, 0), Color.FromHex("#FFE27A"), 10, 6);
        go.AddComponent(new MeshRenderer(b.Build("FogMarker"), new Material("FogMarker", Color.White) { Emissive = new Color(0.12f, 0.1f, 0.02f) }));
        new GameObject("Shadow", go.Transform).AddComponent(new MeshRenderer(
            new MeshBuilder().AddShadowBlob(1.4f, Matrix4x4.CreateTranslation(0, 0.03f, 0)).Build("FogMarkerShadow"), Material.ShadowBlob()));
        var (_, root, rootNode) = WorldUIBuilder.Create(context, go.Transform, "UnlockCanvas", new Vector2(230, 64), new Vector3(0, 3.4f, 0));
        var buttonObj = WorldUIBuilder.Button(context, root, rootNode, "UnlockButton", "", new Vector2(230, 60), Vector2.Zero, UIButtonKind.Accent);
        // The button component can be missing, so the label is looked up only when there is one.
        // AreaFogUnlockRoot then receives null for both fields.
        var button = buttonObj.GetComponent<UIButton>();
        var label = button != null ? UIFactory.LabelOf(button) : null;
        go.AddComponent(new AreaFogUnlockRoot { unlockButton = button, unlockText = label });
        return go;
    }

    // ---- the world chest ----

    /// <summary>Radius of the chest's trigger: walking this near opens its panel.</summary>
    public const float ChestTriggerRadius = 1.6f;

    /// <summary>
    /// Builds the chest as a fixed body plus a lid on its own hinge object, since the lid has to
    /// turn by itself. The front of the chest faces -Z.
    /// </summary>
    private static GameObject BuildWorldChest(GameContext context, Transform? parent)
    {
        var go = parent != null ? new GameObject(PoolManager.WorldChestKey, parent) : context.Scene.CreateObject(PoolManager.WorldChestKey);
        var wood = Color.FromHex("#A0622D");
        var gold = Color.FromHex("#F5C542");
        // The last shape is a sphere squashed to a height of 0.14 either side of its centre. It
        // sits at the body's top, 0.8, so its upper half forms a mound that the closed lid,
        // reaching from 0.8 to 1.16, hides.
        var body = new MeshBuilder()
            .AddBox(new Vector3(1.4f, 0.8f, 0.9f), Matrix4x4.CreateTranslation(0, 0.4f, 0), wood)
            .AddBox(new Vector3(1.46f, 0.12f, 0.96f), Matrix4x4.CreateTranslation(0, 0.1f, 0), gold)
            .AddBox(new Vector3(0.2f, 0.82f, 0.96f), Matrix4x4.CreateTranslation(0, 0.41f, 0), gold)
            .AddSphere(0.35f, Matrix4x4.CreateScale(1.5f, 0.4f, 1f) * Matrix4x4.CreateTranslation(0, 0.8f, 0), Color.FromHex("#FFE27A"), 10, 5);
        go.AddComponent(new MeshRenderer(body.Build("ChestBody"), new Material("ChestBody", Color.White) { Emissive = new Color(0.08f, 0.06f, 0.02f) }));
        // The lid turns about its back edge.
        var hinge = new GameObject("Lid", go.Transform);
        // The pivot lies on the body's top back edge: 0.8 is the body's height and 0.45 half its
        // depth. The lid's boxes are therefore shifted by -0.48, half the lid's depth, so that
        // they start at the pivot and reach forward. Moving one without the other would make the
        // lid swing about the wrong line.
        hinge.Transform.LocalPosition = new Vector3(0, 0.8f, 0.45f);
        var lid = new MeshBuilder()
            .AddBox(new Vector3(1.46f, 0.36f, 0.96f), Matrix4x4.CreateTranslation(0, 0.18f, -0.48f), Color.FromHex("#C07A3A"))
            .AddBox(new Vector3(0.2f, 0.38f, 0.98f), Matrix4x4.CreateTranslation(0, 0.18f, -0.48f), gold)
            .AddBox(new Vector3(0.3f, 0.3f, 0.1f), Matrix4x4.CreateTranslation(0, 0.05f, -0.98f), Color.FromHex("#FFE27A"));
        hinge.AddComponent(new MeshRenderer(lid.Build("ChestLid"), new Material("ChestLid", Color.White) { Emissive = new Color(0.08f, 0.06f, 0.02f) }));
        new GameObject("Shadow", go.Transform).AddComponent(new MeshRenderer(
            new MeshBuilder().AddShadowBlob(1.1f, Matrix4x4.CreateTranslation(0, 0.03f, 0)).Build("ChestShadow"), Material.ShadowBlob()));
        // A trigger reports contact without blocking the way. Its centre is 0.5 up, so at ground
        // level the reach is a little under the radius: the root of 1.6² - 0.5², about 1.52.
        go.AddComponent(new SphereCollider { Radius = ChestTriggerRadius, IsTrigger = true, Center = new Vector3(0, 0.5f, 0) });

        // The three clips turn the hinge about X, with t running from 0 to 1 through a state.
        // Closed clips the sine at zero: the lid tips by up to 4 degrees in the first half of the
        // loop, peaking at t = 0.25, and rests in the second half.
        var animator = go.AddComponent(new Animator());
        animator.AddState(WorldChest.ClosedState, 1.6f, loop: true,
            clip: new ProceduralClip().Rotation(hinge.Transform, t => new Vector3(-4f * MathF.Max(0f, MathF.Sin(t * MathF.PI * 2f)), 0, 0)));
        // Opening ends at -105 degrees, where closing begins, and closing ends at 0, where the
        // closed loop begins. Keep these end values equal, or the lid jumps at the change of
        // state.
        animator.AddState(WorldChest.OpeningState, 0.4f, clip: new ProceduralClip().Rotation(hinge.Transform, t => new Vector3(-105f * t, 0, 0)));
        animator.AddState(WorldChest.ClosingState, 0.4f, clip: new ProceduralClip().Rotation(hinge.Transform, t => new Vector3(-105f * (1f - t), 0, 0)));

        var (_, root, node) = WorldUIBuilder.Create(context, go.Transform, "TimeCanvas", new Vector2(110, 40), new Vector3(0, 2.0f, 0));
        var (_, label) = WorldUIBuilder.Plate(context, root, node, "Time", "", new Vector2(100, 36), Vector2.Zero, 22f);
        go.AddComponent(new PoolMember());
        go.AddComponent(new WorldChest { timeText = label, animator = animator });
        return go;
    }

    // ---- looks ----

    private static readonly Color Grey = Color.FromHex("#8F887C");

    /// <summary>
    /// A locked colour keeps 30 percent of itself and takes 70 percent from the grey, so the
    /// buildings stay faintly distinguishable. A channel of 1.0 against a grey of 0.5 would become
    /// 0.65.
    /// </summary>
    private static Color Tint(Color c, bool locked) => locked ? Color.Lerp(c, Grey, 0.7f) : c;

    /// <summary>
    /// Appends the shape for createID to the given builder and returns that same builder, so the
    /// caller can go straight on to Build. It does not clear first; that is the caller's duty.
    /// Shapes are laid out around the building's origin with the door or front toward -Z.
    /// </summary>
    private static MeshBuilder BuildLook(MeshBuilder b, int createID, bool locked)
    {
        // Colours taken through C follow the locked state. A direct Color.FromHex skips the
        // greying, which is right just for parts that exist in one state alone, such as the smoke,
        // the portal's orb and the scaffolding.
        Color C(string hex) => Tint(Color.FromHex(hex), locked);
        var wood = C("#A0703F");
        var stone = C("#C9C0AE");
        switch (createID)
        {
            case 0: // camp: a great tent with two small ones, a banner and a fire ring
                b.AddCone(2.2f, 3.2f, Matrix4x4.CreateTranslation(0, 0, 0), C("#E8A33C"), 8);
                b.AddBox(new Vector3(0.9f, 1.2f, 0.1f), Matrix4x4.CreateTranslation(0, 0.6f, -1.75f), C("#6B3F1F"));
                b.AddCone(1.1f, 1.7f, Matrix4x4.CreateTranslation(-2.0f, 0, 1.3f), C("#D9534F"), 7);
                b.AddCone(1.1f, 1.7f, Matrix4x4.CreateTranslation(2.0f, 0, 1.2f), C("#4A90E2"), 7);
                b.AddCylinder(0.07f, 4.6f, Matrix4x4.CreateTranslation(1.2f, 0, -1.2f), wood, 6);
                b.AddBox(new Vector3(1.1f, 0.7f, 0.05f), Matrix4x4.CreateTranslation(1.75f, 4.1f, -1.2f), C("#FFD54A"));
                b.AddTorus(0.55f, 0.12f, Matrix4x4.CreateTranslation(-1.3f, 0.1f, -2.0f), stone, 10, 5);
                break;
            case 1: // smithy: a stone house, a sloped roof, a chimney and an anvil out front
                b.AddBox(new Vector3(4.0f, 2.2f, 3.2f), Matrix4x4.CreateTranslation(0, 1.1f, 0.3f), stone);
                // A cone with four sides is a pyramid, and the eighth of a turn lines its eaves up
                // with the walls. A corner that starts on an axis at 3.1 lands at about 2.19 on
                // both X and Z, beyond the walls' half-sizes of 2.0 and 1.6.
                b.AddCone(3.1f, 1.6f, Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 2.2f, 0.3f), C("#7A4A36"), 4);
                b.AddBox(new Vector3(0.7f, 2.0f, 0.7f), Matrix4x4.CreateTranslation(1.2f, 3.2f, 0.9f), C("#6E675C"));
                b.AddBox(new Vector3(1.0f, 1.5f, 0.1f), Matrix4x4.CreateTranslation(-0.6f, 0.75f, -1.32f), C("#5A3A22"));
                b.AddBox(new Vector3(0.9f, 0.35f, 0.45f), Matrix4x4.CreateTranslation(1.2f, 0.75f, -1.9f), C("#4A4F57"));
                b.AddBox(new Vector3(0.4f, 0.6f, 0.35f), Matrix4x4.CreateTranslation(1.2f, 0.3f, -1.9f), C("#3A3F47"));
                // Smoke over the chimney marks a smithy in use, so the locked look goes without
                // it.
                if (!locked) b.AddSphere(0.35f, Matrix4x4.CreateTranslation(1.2f, 4.4f, 0.9f), Color.FromHex("#D8D8D8"), 8, 5);
                break;
            case 2: // pet house: a round hut with a dome and a paw sign
                b.AddCylinder(2.0f, 1.8f, Matrix4x4.CreateTranslation(0, 0, 0), C("#F2D7A6"), 14);
                // The matrices apply from left to right: the sphere is flattened first and then
                // raised. The other way round, the height of 1.8 would be scaled too and the dome
                // would sink to 1.26.
                b.AddSphere(2.15f, Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 1.8f, 0), C("#6CC3A0"), 14, 7);
                b.AddBox(new Vector3(0.9f, 1.3f, 0.1f), Matrix4x4.CreateTranslation(0, 0.65f, -2.0f), C("#8A5A36"));
                b.AddSphere(0.32f, Matrix4x4.CreateTranslation(0, 2.2f, -1.75f), C("#FF8FA3"), 8, 5);
                for (var k = -1; k <= 1; k++) b.AddSphere(0.14f, Matrix4x4.CreateTranslation(k * 0.3f, 2.6f, -1.6f), C("#FF8FA3"), 6, 4);
                break;
            case 3: // pet lottery: a slim tower with a glowing orb in a ring
                b.AddFrustum(1.6f, 1.0f, 3.0f, Matrix4x4.CreateTranslation(0, 0, 0), C("#9B7BD0"), 10);
                b.AddCylinder(1.2f, 0.3f, Matrix4x4.CreateTranslation(0, 3.0f, 0), C("#6F55A8"), 10);
                b.AddSphere(0.75f, Matrix4x4.CreateTranslation(0, 4.1f, 0), C("#7FE6FF"), 12, 8);
                b.AddTorus(1.0f, 0.08f, Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0, 4.1f, 0), C("#FFD54A"), 20, 5);
                b.AddBox(new Vector3(0.8f, 1.2f, 0.1f), Matrix4x4.CreateTranslation(0, 0.6f, -1.45f), C("#4B3570"));
                break;
            case 4: // training ground: a fence square, two dummies and a target
                // Stepping by 2 visits just -1 and 1, the two sides. Each round adds one rail
                // along X, one along Z and two corner posts, which closes the square.
                for (var s = -1; s <= 1; s += 2)
                {
                    b.AddBox(new Vector3(4.6f, 0.15f, 0.15f), Matrix4x4.CreateTranslation(0, 0.7f, s * 2.2f), wood);
                    b.AddBox(new Vector3(0.15f, 0.15f, 4.6f), Matrix4x4.CreateTranslation(s * 2.2f, 0.7f, 0), wood);
                    for (var t = -1; t <= 1; t += 2) b.AddBox(new Vector3(0.22f, 1.0f, 0.22f), Matrix4x4.CreateTranslation(s * 2.2f, 0.5f, t * 2.2f), wood);
                }
                for (var s = -1; s <= 1; s += 2)
                {
                    b.AddCylinder(0.12f, 1.6f, Matrix4x4.CreateTranslation(s * 0.9f, 0, 0.5f), wood, 6);
                    b.AddCapsule(0.35f, 0.9f, Matrix4x4.CreateTranslation(s * 0.9f, 1.4f, 0.5f), C("#E0C28A"), 8, 3);
                    b.AddSphere(0.28f, Matrix4x4.CreateTranslation(s * 0.9f, 2.15f, 0.5f), C("#E0C28A"), 8, 5);
                }
                b.AddCylinder(0.7f, 0.12f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.3f, 1.8f), C("#E85A4F"), 14);
                // The white centre is slightly thicker and nearer to the front than the red disc,
                // so its face stands out instead of lying in the same plane and flickering.
                b.AddCylinder(0.4f, 0.14f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.3f, 1.78f), C("#FFFFFF"), 12);
                break;
            default: // portal platforms: a round dais with an upright ring between two pillars
            {
                // Covers createID 5 and 6, the first one larger. Nearly all sizes derive from r,
                // so both keep their proportions: the ring's centre is at 0.5 + 2.3 * 0.75 = 2.225
                // for the large one and 1.85 for the small one.
                var big = createID == 5;
                var r = big ? 2.3f : 1.8f;
                b.AddCylinder(r, 0.4f, Matrix4x4.CreateTranslation(0, 0, 0), stone, 16);
                b.AddCylinder(r * 0.8f, 0.12f, Matrix4x4.CreateTranslation(0, 0.4f, 0), C("#7FD6E8"), 16);
                b.AddTorus(r * 0.7f, 0.2f, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.5f + r * 0.75f, 0), C("#5C7FD6"), 24, 6);
                // The pillar's centre is 0.4 plus half of its height, so its foot stays at 0.4 for
                // either radius.
                for (var s = -1; s <= 1; s += 2)
                    b.AddBox(new Vector3(0.4f, r * 1.7f, 0.4f), Matrix4x4.CreateTranslation(s * r * 0.85f, 0.4f + r * 0.85f, 0), C("#B3AC9A"));
                if (!locked) b.AddSphere(0.3f, Matrix4x4.CreateTranslation(0, 0.5f + r * 0.75f, 0), Color.FromHex("#BFF4FF"), 8, 5);
                break;
            }
        }
        if (locked)
        {
            // Scaffolding and boards: the building is not in use yet.
            var pole = Color.FromHex("#7A5A3A");
            // Four poles at the corners, 3.2 high and centred at 1.6 so that they stand on the
            // ground. The rails that follow close the front and the sides; the back has none.
            for (var sx = -1; sx <= 1; sx += 2)
            for (var sz = -1; sz <= 1; sz += 2)
                b.AddBox(new Vector3(0.14f, 3.2f, 0.14f), Matrix4x4.CreateTranslation(sx * 2.3f, 1.6f, sz * 2.3f), pole);
            b.AddBox(new Vector3(4.8f, 0.12f, 0.12f), Matrix4x4.CreateTranslation(0, 2.6f, -2.3f), pole);
            b.AddBox(new Vector3(4.8f, 0.12f, 0.12f), Matrix4x4.CreateTranslation(0, 1.2f, -2.3f), pole);
            b.AddBox(new Vector3(0.12f, 0.12f, 4.8f), Matrix4x4.CreateTranslation(-2.3f, 2.6f, 0), pole);
            b.AddBox(new Vector3(0.12f, 0.12f, 4.8f), Matrix4x4.CreateTranslation(2.3f, 2.6f, 0), pole);
            b.AddBox(new Vector3(3.2f, 0.5f, 0.08f), Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0, 1.8f, -2.38f), Color.FromHex("#C9A26B"));
            // Leans the opposite way to the board before it, forming a cross. The extra 0.04
            // toward the front keeps the two faces from sharing a plane where they overlap.
            b.AddBox(new Vector3(3.2f, 0.5f, 0.08f), Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0, 1.8f, -2.42f), Color.FromHex("#B38E5B"));
        }
        return b;
    }
}
