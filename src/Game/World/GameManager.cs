using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tweening;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.World;

/// <summary>
/// Holds the play scene together: the camera that follows the player, the player's floating health bar, target
/// marker and range ring, the counted pause of screens and ads, the tutorial's guide objects, and the texts many
/// screens share.
/// </summary>
public sealed partial class GameManager : ManagerBase
{
    public const string Tag_Player = "Player";
    public const string Tag_Enemy = "Enemy";
    public const string Tag_Wall = "Wall";
    public const string Tag_HPPool = "HPPool";
    public const string String_SliderFormat = "{0}/{1}";
    public const string GuideDoorAsset = "GuideDoor";

    /// <summary>Display names of item qualities 0 to 10.</summary>
    public static readonly string[] String_QualityNames = ["破", "粗糙", "普通", "精良", "优秀", "稀有", "极品", "完美", "史诗", "传奇", "神话"];

    /// <summary>Where the target marker waits while there is no target.</summary>
    public static readonly Vector3 TargetMarkParkPosition = new(100f, 100f, 100f);

    /// <summary>The fixed facing of world labels.</summary>
    public static readonly Quaternion LabelRotation = MathUtil.Euler(45f, -15f, 0f);

    public Camera? mainCamera;
    /// <summary>The character preview of the bag and skin screens.</summary>
    public CharacterRenderCamera? characterRenderCamera;
    public Player? player;
    public Transform? pat_0, pat_1;
    public Transform? playerTargetMark;
    /// <summary>The node carrying the player's health bar.</summary>
    public Transform? playerHPRoot;
    /// <summary>The bar's canvas: gets the label facing.</summary>
    public Transform? playerHPCanvas;
    /// <summary>The bar: fill 0 to 1.</summary>
    public Billboard? playerHPSlider;
    /// <summary>The health number shown on the bar.</summary>
    public string playerHPText = "";
    /// <summary>The ring around the player; its first child is scaled to the attack range.</summary>
    public Transform? playerAttackRangeTr;
    /// <summary>Shown during the first forced-guide steps.</summary>
    public GameObject? guideRoot;

    public float rangeRotetaSpeed = 5f;
    public float cameraFocusMoveTime = 0.5f;
    public Ease cameraFoucusMoveEase = Ease.Linear;
    public float transmitEffectDelay = 0.5f;
    /// <summary>Colours of qualities 0 to 10: grey, white, green, blue, purple, orange, red, gold.</summary>
    public Color[] Color_QualityColors = DefaultQualityColors();

    public bool gamePause;
    public int pauseCount;
    public bool cameraPortaling;
    public Vector3 cameraOffset;
    public Vector3 cameraFollowTarget;
    public GameObject? guideDoor;
    public Vector3 transmitTargetPosition;

    /// <summary>Runs just before the player is initialised (the scene registers the body models there).</summary>
    public CallBack? beforePlayerInit;

    /// <summary>The player character's node, when the character is not a <see cref="Player"/> (tests).</summary>
    public Transform? playerTransform;

    private bool loaded;
    private Subject<bool> fightingOnChange = new();
    private IDisposable? cameraFollowDB;
    private readonly CompositeDisposable subscriptions = new();
    private ILogger logger = NullLogger.Instance;
    private TaskServices? taskServices;
    private AreaManager? areaManager;

    /// <summary>The counted pause: each true needs its false before the game runs again.</summary>
    public bool GamePause
    {
        get => gamePause;
        set
        {
            if (value)
            {
                pauseCount++;
                gamePause = true;
                player?.StopAction();
                return;
            }
            pauseCount--;
            if (pauseCount <= 0)
            {
                pauseCount = 0;
                gamePause = false;
            }
        }
    }

    public bool CameraPortaling => cameraPortaling;

    /// <summary>The player's fighting state (true when a fight starts); named for the main screen's portal button.</summary>
    public Observable<bool> SubAreaOnChangeed() => fightingOnChange;

    private Transform? PlayerNode => player != null ? player.Transform : playerTransform;

    public override void Init()
    {
        logger = GameLanuncher.Ins.Context.CreateLogger(nameof(GameManager));
        fightingOnChange = new Subject<bool>();
        mainCamera ??= Camera.FindMain(Scene);
        if (mainCamera != null) cameraOffset = mainCamera.Transform.Position;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(GuideDoorAsset, null, OnGuideDoorLoaded);
    }

    public override void OnStart()
    {
        var launcher = GameLanuncher.Ins;
        taskServices = launcher.TryGetService<TaskServices>(out var t) ? t : null;
        areaManager = launcher.TryGetManager<AreaManager>(out var a) ? a : null;
        player ??= Scene.FindObjectOfType<Player>();
        StartGuideRoot();
        InitTravel();
        InitPets();
        if (player != null)
        {
            beforePlayerInit?.Invoke();
            player.Init();
        }
        // After the player: the body models are registered just before it starts.
        characterRenderCamera?.Init();
        cameraFollowDB = Observable.EveryUpdate(launcher.Context.Host.FrameProvider)
            .Subscribe(this, static (_, self) => self.CameraFollow(self.Time.DeltaTime));
        loaded = true;
    }

    protected override void Update()
    {
        if (loaded) UpdatePlayerHPPosRot(Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        DisposeTravel();
        cameraFollowDB?.Dispose();
        subscriptions.Dispose();
        fightingOnChange.Dispose();
    }

    // ---- camera ----

    private static readonly Vector3 SeeThroughLift = new(0f, 1f, 0f);

    /// <summary>Eases the camera toward the player plus its start offset by clamp(dt × 5, 0, 1) of the way.</summary>
    public void CameraFollow(float dt)
    {
        if (!loaded || mainCamera == null) return;
        var node = PlayerNode;
        if (node == null) return;
        var p = node.Position;
        // Walls and props in the line of sight thin out around the hero's chest.
        mainCamera.SeeThroughFocus = p + SeeThroughLift;
        if (cameraPortaling) return;
        cameraFollowTarget = new Vector3(p.X, 0f, p.Z) + cameraOffset;
        var cam = mainCamera.Transform;
        var k = Math.Clamp(dt * 5f, 0f, 1f);
        cam.Position += (cameraFollowTarget - cam.Position) * k;
    }

    // ---- player bar, marker, ring ----

    /// <summary>Keeps the bar facing the camera tilt, the bar and ring at the player, and turns the ring.</summary>
    public void UpdatePlayerHPPosRot(float dt)
    {
        var node = PlayerNode;
        if (node == null) return;
        if (playerHPCanvas != null) playerHPCanvas.Rotation = LabelRotation;
        var p = node.Position;
        if (playerHPRoot != null) playerHPRoot.Position = p;
        if (playerAttackRangeTr != null)
        {
            playerAttackRangeTr.Position = p;
            playerAttackRangeTr.Rotation = MathUtil.Euler(0f, rangeRotetaSpeed * dt, 0f) * playerAttackRangeTr.Rotation;
        }
    }

    /// <summary>Marker under the target, scaled by its size; parked without a target.</summary>
    public void SetPlayerTargetMark(EnemyBase? target)
    {
        if (playerTargetMark == null) return;
        if (target != null)
        {
            playerTargetMark.Position = target.Transform.Position;
            playerTargetMark.LocalScale = new Vector3(target.ModelMultiple);
        }
        else
        {
            playerTargetMark.Position = TargetMarkParkPosition;
        }
    }

    /// <summary>The ring's first child takes the player's attack range on every axis.</summary>
    public void UpdatePlayerAttackRange()
    {
        if (playerAttackRangeTr == null || playerAttackRangeTr.ChildCount == 0 || player == null) return;
        playerAttackRangeTr.GetChild(0).LocalScale = new Vector3(player.attackRange);
    }

    /// <summary>Bar = value / max clamped to 0..1; text = the short number of the value rounded up.</summary>
    public void UpdatePlayerHPInfo(float value, float maxvalue)
    {
        var fill = maxvalue > 0f ? Math.Clamp(value / maxvalue, 0f, 1f) : 0f;
        if (float.IsNaN(fill)) fill = 0f;
        if (playerHPSlider != null) playerHPSlider.Fill = fill;
        playerHPFill = fill;
        playerHPText = GameLanuncher.Ins.ConvertToUniversalStr((long)MathF.Ceiling(value));
    }

    // ---- character preview ----

    /// <summary>Shows the preview drawing into <paramref name="targetTexture"/> (true) or hides it (false, no target).</summary>
    public void SetCharacterRenderCameraActive(bool active, RenderTarget? targetTexture) =>
        characterRenderCamera?.SetCharacterRender(active, targetTexture);

    /// <summary>The player's weapon model has loaded: the preview copies it.</summary>
    public void UpdateCharacterRenderWeapon() => characterRenderCamera?.UpdateCharacterWeapon();

    /// <summary>The player dropped its weapon model: the preview drops its copy.</summary>
    public void ClearCharacterRenderWeapon() => characterRenderCamera?.ClearCharacterWeapon();

    /// <summary>The bar's fill as last set.</summary>
    public float playerHPFill = 1f;

    /// <summary>Both companions reload their pets, after every stat assembly of the player.</summary>
    public void UpdatePet()
    {
        Pat(pat_0)?.UpdateModle();
        Pat(pat_1)?.UpdateModle();
    }

    // The companions are set up before the player, whose first stat assembly refreshes them.
    private void InitPets()
    {
        Pat(pat_0)?.Init();
        Pat(pat_1)?.Init();
    }

    private static Pets.PlayerPat? Pat(Transform? node) => node != null && !node.GameObject.IsDestroyed ? node.GameObject.GetComponent<Pets.PlayerPat>() : null;

    public void OnPlayerDeath() { }

    /// <summary>A revive that does not keep the fight gives the enemies around full health again.</summary>
    public void OnPlayerRebirth(bool isKeepFighting)
    {
        if (!isKeepFighting) areaManager?.ResetAreaEnemyHP();
    }

    /// <summary>Places the player and ends its fight count.</summary>
    public void SetPlayerPosition(Vector3 position)
    {
        var node = PlayerNode;
        if (node == null) return;
        node.Position = position;
        if (player != null) player.fightingCount = 0;
    }

    /// <summary>Called by the player when its fighting state changes.</summary>
    public void PlayerFightingChange(bool value) => fightingOnChange.OnNext(value);

    // ---- tutorial objects ----

    /// <summary>While the forced guide runs the guide objects follow its steps; otherwise they are hidden.</summary>
    public void StartGuideRoot()
    {
        if (taskServices != null && taskServices.IsForcedGuideing)
        {
            UpdateGuideRoot();
            subscriptions.Add(taskServices.SubForcedGuideOnChangeed().Subscribe(this, static (_, self) => self.UpdateGuideRoot()));
            return;
        }
        guideRoot?.SetActive(false);
        guideDoor?.SetActive(false);
    }

    /// <summary>The guide object shows below step 2, the door below step 9, both only while the forced guide runs.</summary>
    public void UpdateGuideRoot()
    {
        var running = taskServices != null && taskServices.IsForcedGuideing;
        var step = taskServices?.ForcedGuideIndex ?? int.MaxValue;
        guideRoot?.SetActive(running && step < 2);
        guideDoor?.SetActive(running && step < 9);
    }

    private void OnGuideDoorLoaded(GameObject? door)
    {
        if (door == null)
        {
            logger.LogError("引导门加载失败: {Key}", GuideDoorAsset);
            return;
        }
        guideDoor = door;
        if (!GameLanuncher.Ins.allProgramLoadDone) return;
        var running = taskServices != null && taskServices.IsForcedGuideing;
        door.SetActive(running && taskServices!.ForcedGuideIndex < 9);
        if (running) UpdateGuideRoot();
        else door.SetActive(false);
    }

    /// <summary>The quality colours a scene starts with.</summary>
    public static Color[] DefaultQualityColors() =>
    [
        Color.FromHex("#8E8E8E"), Color.FromHex("#D9D9D9"), Color.FromHex("#F4F4F4"), Color.FromHex("#5BC45B"),
        Color.FromHex("#4A90E2"), Color.FromHex("#9B59D0"), Color.FromHex("#C86DD7"), Color.FromHex("#F39C33"),
        Color.FromHex("#E85A3C"), Color.FromHex("#D6303A"), Color.FromHex("#F5C542"),
    ];
}
