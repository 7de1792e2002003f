using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Combat;

/// <summary>
/// The character preview of the bag and skin screens: its own copy of the body (the applied or a previewed skin) and
/// of the held weapon, on a layer only its camera draws, rendered into the screen's target only while a screen that
/// shows it is open. The copy turns slowly, or follows a horizontal drag.
/// </summary>
public sealed class CharacterRenderCamera : Behaviour
{
    /// <summary>The layer the preview lives on; the main camera leaves it out.</summary>
    public const int PreviewLayer = 11;

    /// <summary>Degrees per second the copy turns by itself.</summary>
    public float turnSpeed = 24f;

    /// <summary>Degrees the copy turns per pixel of drag.</summary>
    public float dragDegreesPerPixel = 0.6f;

    /// <summary>Seconds after a drag before the slow turn resumes.</summary>
    public float dragPause = 1.5f;

    public Camera characterRenderCamera = null!;
    /// <summary>Node "Root": parent of the body copy, turned by the preview.</summary>
    public Transform modelRoot = null!;
    public GameObject? model;
    public Transform? weaponRoot;
    public GameObject? weapon;
    public Animator? characterAnimator;
    public UserDataServices? userDataServices;
    public ItemServices? itemServices;
    public GameManager? gameManager;

    private ILogger logger = NullLogger.Instance;
    private string? loadingModelKey;
    private int modelVersion;
    private int weaponVersion;
    private float yaw;
    private float sinceDrag = float.MaxValue;
    private bool drawThisFrame;

    /// <summary>Body copies made (tests: selecting the shown skin again makes none).</summary>
    public int ModelLoads { get; private set; }

    /// <summary>True while a screen shows the preview (it then draws every other frame).</summary>
    public bool IsRendering => GameObject.ActiveSelf && characterRenderCamera.TargetTexture != null;

    /// <summary>Finds "Root", takes the references and loads the applied skin's body; the preview starts hidden.</summary>
    public void Init()
    {
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(CharacterRenderCamera));
        modelRoot = Transform.Find("Root") ?? modelRoot;
        userDataServices = GameLanuncher.Of(Scene)?.TryGetService<UserDataServices>();
        itemServices = GameLanuncher.Of(Scene)?.TryGetService<ItemServices>();
        gameManager = GameLanuncher.Of(Scene)?.TryGetManager<GameManager>();
        SetCharacterRender(false, null);
        if (userDataServices != null) UpdateCharacterModel(userDataServices.CurrentApplySkin);
    }

    /// <summary>Shows the preview drawing into <paramref name="targetTexture"/>, or hides it (false, no target).</summary>
    public void SetCharacterRender(bool active, RenderTarget? targetTexture)
    {
        characterRenderCamera.TargetTexture = active ? targetTexture : null;
        characterRenderCamera.Enabled = active && targetTexture != null;
        // The first frame of a new target is always drawn: the target holds nothing yet.
        drawThisFrame = false;
        GameObject.SetActive(active && targetTexture != null);
        if (!active) sinceDrag = float.MaxValue;
    }

    /// <summary>Shows the body of skin <paramref name="skin_id"/>; the body already shown is kept.</summary>
    public void UpdateCharacterModel(int skin_id)
    {
        if (itemServices == null) return;
        var key = itemServices.GetSkinConfig(skin_id).mod ?? "";
        if (model != null && model.Name == key) return;
        if (loadingModelKey == key) return;
        if (model != null)
        {
            Scene.Destroy(model);
            model = null;
            weapon = null;
            weaponRoot = null;
            characterAnimator = null;
        }
        if (key.Length == 0) return;
        loadingModelKey = key;
        var version = ++modelVersion;
        ModelLoads++;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, modelRoot, loaded =>
        {
            if (version != modelVersion || IsDestroyed)
            {
                if (loaded != null) loaded.Scene.Destroy(loaded);
                return;
            }
            loadingModelKey = null;
            if (loaded == null)
            {
                logger.LogError("加载预览角色模型失败: {Key}", key);
                return;
            }
            model = loaded;
            loaded.Name = key;
            loaded.Transform.LocalPosition = Vector3.Zero;
            // Faces the preview camera, which looks along +z from in front of it.
            loaded.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
            SetLayerRecursively(loaded.Transform, PreviewLayer);
            weaponRoot = loaded.Transform.Find(Player.WeaponSlotPath);
            characterAnimator = loaded.GetComponentInChildren<Animator>();
            characterAnimator?.Play("idle");
            UpdateCharacterWeapon();
        });
    }

    /// <summary>Copies the weapon the player holds into the body copy's hand (nothing when none is held).</summary>
    public void UpdateCharacterWeapon()
    {
        ClearCharacterWeapon();
        var held = gameManager?.player?.WeaponModel;
        if (held == null || weaponRoot == null) return;
        var key = held.Name;
        var version = weaponVersion;
        var root = weaponRoot;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, root, loaded =>
        {
            if (loaded == null) return;
            if (version != weaponVersion || IsDestroyed || root != weaponRoot)
            {
                loaded.Scene.Destroy(loaded);
                return;
            }
            weapon = loaded;
            loaded.Name = key;
            loaded.Transform.LocalPosition = Vector3.Zero;
            loaded.Transform.LocalRotation = Quaternion.Identity;
            loaded.Layer = PreviewLayer;
        });
    }

    /// <summary>Drops the weapon copy (and any copy still on its way).</summary>
    public void ClearCharacterWeapon()
    {
        weaponVersion++;
        if (weapon != null) Scene.Destroy(weapon);
        weapon = null;
    }

    /// <summary>Turns the copy by a horizontal drag of <paramref name="pixels"/>; the slow turn waits a moment after.</summary>
    public void Drag(float pixels)
    {
        yaw -= pixels * dragDegreesPerPixel;
        sinceDrag = 0f;
        ApplyYaw();
    }

    /// <summary>The copy's turn in degrees.</summary>
    public float Yaw => yaw;

    protected override void Update()
    {
        // PERF: the preview is drawn every other frame (30 a second is smooth for a slow turn); a software renderer
        // must finish the target before the screen can show it, which stalls the frame that draws it.
        drawThisFrame = !drawThisFrame;
        characterRenderCamera.Enabled = characterRenderCamera.TargetTexture != null && drawThisFrame;
        // The screens showing the preview pause the game, so the turn runs on real frame time.
        var dt = Time.UnscaledDeltaTime;
        if (sinceDrag < dragPause)
        {
            sinceDrag += dt;
            return;
        }
        yaw += turnSpeed * dt;
        if (yaw >= 360f) yaw -= 360f;
        ApplyYaw();
    }

    private void ApplyYaw() => modelRoot.LocalRotation = MathUtil.Euler(0f, yaw, 0f);

    private static void SetLayerRecursively(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i), layer);
    }

    /// <summary>
    /// Builds the preview far from the world (where the main camera never looks): the object with its camera and the
    /// "Root" node, hidden until a screen shows it.
    /// </summary>
    public static CharacterRenderCamera Build(Scene scene, Vector3 position)
    {
        var o = scene.CreateObject(nameof(CharacterRenderCamera));
        o.Layer = PreviewLayer;
        o.Transform.Position = position;
        var root = scene.CreateObject("Root", o.Transform);
        root.Layer = PreviewLayer;
        var camObject = scene.CreateObject("Camera", o.Transform);
        camObject.Layer = PreviewLayer;
        camObject.Transform.LocalPosition = new Vector3(0f, 1.05f, -5.2f);
        camObject.Transform.LocalRotation = MathUtil.Euler(2f, 0f, 0f);
        var cam = camObject.AddComponent(new Camera
        {
            FieldOfView = 32f,
            NearClip = 0.5f,
            FarClip = 20f,
            CullingMask = 1 << PreviewLayer,
            BackgroundColor = Color.FromHex("#34405A"),
            Enabled = false,
        });
        var preview = o.AddComponent(new CharacterRenderCamera { characterRenderCamera = cam, modelRoot = root.Transform });
        o.SetActive(false);
        return preview;
    }
}
